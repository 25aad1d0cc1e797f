/// <summary>
/// The car's input stage. Once per frame it takes the input manager's shared record while the player drives the
/// car, lets the lanes of the scene pull the steering toward the nearest lane, clamps the six driving values into its
/// own fields and shapes them (automatic reverse, no throttle while shifting, pedals swapped in reverse,
/// counter-steering, a slip limiter and a speed curve). The car controller copies those fields each physics step.
/// It also carries out the input manager's commands (engine, aids, gears, lights, trailer, recorder) for its car.
/// </summary>
public class VEX_Input : VEX_Component
{
    /// <summary>
    /// Filled on first use by the VEXInputManager property and looked up again whenever it compares
    /// equal to null, so read the property, not this field.
    /// </summary>
    private VEX_InputManager? _VEXInputManager;
    /// <summary>
    /// While true, Update skips PlayerInputs: the record in inputs stays the one given to
    /// OverrideInputs, and the lane assist leaves it alone.
    /// </summary>
    public bool overridePlayerInputs;
    /// <summary>
    /// While true, Update skips VehicleControlledInputs, so the six fields hold just the clamped
    /// record, without automatic reverse, pedal swap, counter-steering, slip limit or speed curve.
    /// </summary>
    public bool overrideExternalInputs;
    /// <summary>The raw record of this frame; while the player drives the car it is the input manager's own record.</summary>
    public VEX_Inputs inputs = new();
    public float throttleInput;
    public float steerInput;
    public float brakeInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    /// <summary>Steering factor by speed in km/h; a behaviour preset may put its curve of steer angles in degrees here.</summary>
    public AnimationCurve steeringCurve = new(new Keyframe(0f, 1f), new Keyframe(100f, 0.2f), new Keyframe(200f, 0.15f));
    public bool steeringLimiter = true;
    public bool counterSteering = true;
    public float counterSteerFactor = 0.5f;
    public bool autoReverse = true;
    public bool inverseThrottleBrakeOnReverse = true;
    public bool cutThrottleWhenShifting = true;
    public bool applyBrakeOnDisable;
    public bool applyHandBrakeOnDisable;
    /// <summary>
    /// The car's control flags as last seen. Update compares them with the present ones to notice
    /// that control was given or taken, and then starts from an empty record.
    /// </summary>
    public bool oldCanControl;
    public bool oldExternalControl;

    // What the lane assist last added to a record and what it left there, so that a record nobody rewrote since
    // (the input manager overridden by outside code) gets this frame's correction instead of a growing sum.
    private VEX_Inputs? assistRecord;
    /// <summary>
    /// Each value is kept twice: what the record held before the assist and what it held after.
    /// UndoStaleAssist recognises an untouched record by the second and restores the first.
    /// </summary>
    private float assistSteerBefore, assistSteerLeft, assistThrottleBefore, assistThrottleLeft;

    public VEX_InputManager VEXInputManager
    {
        get
        {
            if (_VEXInputManager == null) _VEXInputManager = VEX_Singleton<VEX_InputManager>.Instance;
            return _VEXInputManager;
        }
    }

    /// <summary>
    /// A second name for overridePlayerInputs; both read and write the same flag.
    /// </summary>
    public bool overrideInternalInputs
    {
        get => overridePlayerInputs;
        set => overridePlayerInputs = value;
    }

    /// <summary>From now on the car is driven from <paramref name="overridedInputs"/> (a computer driver, a replay).</summary>
    public void OverrideInputs(VEX_Inputs overridedInputs)
    {
        if (overridedInputs == null)
        {
            Debug.LogWarning("VEX_Input.OverrideInputs was given no record; the car is driven from an empty one.", this);
            overridedInputs = new VEX_Inputs();
        }
        // The record is kept by reference, not copied, so whatever the caller writes into it later
        // reaches the car at the next Update. A driver can pass its record once and go on changing
        // it.
        inputs = overridedInputs;
        overridePlayerInputs = true;
    }

    /// <summary>
    /// Only the flag changes. The last record stays in place until PlayerInputs takes the
    /// manager's, which needs a car that the player controls.
    /// </summary>
    public void DisableOverrideInputs() => overridePlayerInputs = false;

    public void ResetInputs()
    {
        // A new record is put in place instead of zeroing the old one, because inputs may be the
        // input manager's shared record and clearing that would also change it for its other
        // readers. While the player drives, the next Update takes the manager's record again.
        inputs = new VEX_Inputs();
        throttleInput = steerInput = brakeInput = handbrakeInput = clutchInput = nosInput = 0f;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        var car = CarController;
        if (car != null)
        {
            // Taking the present flags here keeps the first Update after enabling from seeing a
            // change that happened while the component was off, which would throw away the record.
            oldCanControl = car.canControl;
            oldExternalControl = car.externalControl;
        }
        // These events belong to the manager class, not to one instance, so a command reaches each
        // enabled VEX_Input and Controllable decides which car obeys. A handler added here needs
        // its matching removal in OnDisable.
        VEX_InputManager.OnStartEngine += VEX_InputManager_OnStartEngine;
        VEX_InputManager.OnStopEngine += VEX_InputManager_OnStopEngine;
        VEX_InputManager.OnSteeringHelper += VEX_InputManager_OnSteeringHelper;
        VEX_InputManager.OnTractionHelper += VEX_InputManager_OnTractionHelper;
        VEX_InputManager.OnAngularDragHelper += VEX_InputManager_OnAngularDragHelper;
        VEX_InputManager.OnABS += VEX_InputManager_OnABS;
        VEX_InputManager.OnESP += VEX_InputManager_OnESP;
        VEX_InputManager.OnTCS += VEX_InputManager_OnTCS;
        VEX_InputManager.OnGearShiftedUp += VEX_InputManager_OnGearShiftedUp;
        VEX_InputManager.OnGearShiftedDown += VEX_InputManager_OnGearShiftedDown;
        VEX_InputManager.OnGearShiftedTo += VEX_InputManager_OnGearShiftedTo;
        VEX_InputManager.OnGearShiftedToN += VEX_InputManager_OnGearShiftedToN;
        VEX_InputManager.OnGearToggle += VEX_InputManager_OnGearToggle;
        VEX_InputManager.OnAutomaticGear += VEX_InputManager_OnAutomaticGearChanged;
        VEX_InputManager.OnPressedLowBeamLights += VEX_InputManager_OnPressedLowBeamLights;
        VEX_InputManager.OnPressedHighBeamLights += VEX_InputManager_OnPressedHighBeamLights;
        VEX_InputManager.OnPressedLeftIndicatorLights += VEX_InputManager_OnPressedLeftIndicatorLights;
        VEX_InputManager.OnPressedRightIndicatorLights += VEX_InputManager_OnPressedRightIndicatorLights;
        VEX_InputManager.OnPressedIndicatorLights += VEX_InputManager_OnPressedIndicatorLights;
        VEX_InputManager.OnTrailerDetach += VEX_InputManager_OnTrailerDetach;
        VEX_InputManager.OnRecord += TKV_InputManager_OnRecord;
        VEX_InputManager.OnReplay += TKV_InputManager_OnReplay;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // Mirrors the list in OnEnable line for line. A handler left subscribed would go on
        // changing the car while the component is disabled, and would be added a second time at
        // the next enabling, so that one press toggles twice.
        VEX_InputManager.OnStartEngine -= VEX_InputManager_OnStartEngine;
        VEX_InputManager.OnStopEngine -= VEX_InputManager_OnStopEngine;
        VEX_InputManager.OnSteeringHelper -= VEX_InputManager_OnSteeringHelper;
        VEX_InputManager.OnTractionHelper -= VEX_InputManager_OnTractionHelper;
        VEX_InputManager.OnAngularDragHelper -= VEX_InputManager_OnAngularDragHelper;
        VEX_InputManager.OnABS -= VEX_InputManager_OnABS;
        VEX_InputManager.OnESP -= VEX_InputManager_OnESP;
        VEX_InputManager.OnTCS -= VEX_InputManager_OnTCS;
        VEX_InputManager.OnGearShiftedUp -= VEX_InputManager_OnGearShiftedUp;
        VEX_InputManager.OnGearShiftedDown -= VEX_InputManager_OnGearShiftedDown;
        VEX_InputManager.OnGearShiftedTo -= VEX_InputManager_OnGearShiftedTo;
        VEX_InputManager.OnGearShiftedToN -= VEX_InputManager_OnGearShiftedToN;
        VEX_InputManager.OnGearToggle -= VEX_InputManager_OnGearToggle;
        VEX_InputManager.OnAutomaticGear -= VEX_InputManager_OnAutomaticGearChanged;
        VEX_InputManager.OnPressedLowBeamLights -= VEX_InputManager_OnPressedLowBeamLights;
        VEX_InputManager.OnPressedHighBeamLights -= VEX_InputManager_OnPressedHighBeamLights;
        VEX_InputManager.OnPressedLeftIndicatorLights -= VEX_InputManager_OnPressedLeftIndicatorLights;
        VEX_InputManager.OnPressedRightIndicatorLights -= VEX_InputManager_OnPressedRightIndicatorLights;
        VEX_InputManager.OnPressedIndicatorLights -= VEX_InputManager_OnPressedIndicatorLights;
        VEX_InputManager.OnTrailerDetach -= VEX_InputManager_OnTrailerDetach;
        VEX_InputManager.OnRecord -= TKV_InputManager_OnRecord;
        VEX_InputManager.OnReplay -= TKV_InputManager_OnReplay;
    }

    public override void Update()
    {
        var car = CarController;
        if (car == null) return;
        // A change of control drops the old record so that the last pedal and steering values do
        // not carry over to the new driver. This also applies while overridden: a record given to
        // OverrideInputs is let go here and has to be passed in again.
        if (car.canControl != oldCanControl || car.externalControl != oldExternalControl) inputs = new VEX_Inputs();
        oldCanControl = car.canControl;
        oldExternalControl = car.externalControl;

        if (!overridePlayerInputs) PlayerInputs();

        // Without a record the fields keep their last values. The clamped copies go into the
        // fields and the record itself stays raw, so a throttle of 0.8 raised to 1.3 by the lane
        // assist arrives here as 1.
        if (inputs != null)
        {
            throttleInput = Mathf.Clamp01(inputs.throttleInput);
            brakeInput = Mathf.Clamp01(inputs.brakeInput);
            clutchInput = Mathf.Clamp01(inputs.clutchInput);
            handbrakeInput = Mathf.Clamp01(inputs.handbrakeInput);
            nosInput = Mathf.Clamp01(inputs.nosInput);
            steerInput = Mathf.Clamp(inputs.steerInput, -1f, 1f);
        }

        // Has to follow the clamping, since it works on the fields just written.
        if (!overrideExternalInputs) VehicleControlledInputs();
    }

    /// <summary>Takes the player's record and lets the nearest lane correct it.</summary>
    public void PlayerInputs()
    {
        var car = CarController;
        if (car == null) return;
        // Comes before the control check, so that last frame's correction is also taken out of the
        // manager's record when the player has just lost control of the car.
        UndoStaleAssist();
        if (!car.canControl || car.externalControl) return;
        var record = VEXInputManager.inputs;
        // This shares the manager's record rather than copying it, so what LaneAssist adds next is
        // written into the manager's own object. If the manager has no record, the present one is
        // kept.
        if (record != null) inputs = record;
        LaneAssist(car);
    }

    private void LaneAssist(VEX_CarController car)
    {
        float speed = car.speed;
        // The speed is turned into metres per second and taken as a share of 100 m/s: at 90 km/h
        // that is 25 m/s, so 5 + 15 * 0.25 = 8.75 ahead. Standing still or reversing gives the
        // minimum of 5.
        float lookAhead = Mathf.Clamp(5f + 15f * Mathf.Clamp01(speed / 3.6f / 100f), 5f, 20f);
        var position = transform.position;
        // The lane is chosen by the car's own position, while the direction below is read at a
        // point ahead of the car, so that steering starts before a bend is reached.
        var lane = FindClosestLane(position);
        if (lane == null) return;

        var forward = transform.forward;
        lane.FindClosestPointOnPath(position + forward * lookAhead, out var direction);
        // A direction of almost no length gives no usable angle. Leaving here, before anything is
        // written or remembered, keeps the record as the player gave it.
        if (direction.sqrMagnitude < 0.0001f) return;

        float steerBefore = inputs.steerInput, throttleBefore = inputs.throttleInput;
        float lock_ = SteerLockDegrees(car, MathF.Abs(speed));
        // Without a front axle, or with no steering left at this speed, there is no angle to scale the correction by.
        if (lock_ > 1e-4f)
        {
            // The angle is divided by the lock left at this speed, which makes up for
            // VehicleControlledInputs multiplying by the same factor later. With a 40 degree axle
            // and a factor of 0.2 the lock is 8 degrees; a lane 4 degrees off adds 0.5, and 0.5 *
            // 0.2 * 40 turns the wheels by those 4 degrees, if no other shaping step acts.
            float angle = Vector3.SignedAngle(Flat(forward), Flat(direction), Vector3.up);
            inputs.steerInput += Mathf.Clamp(angle / lock_, -1f, 1f);
        }

        // The signed speed is tested, so reversing at any speed counts as slow here. The sum may
        // pass 1; Update clamps it when it copies the record.
        if (speed < 25f)
        {
            inputs.throttleInput += 0.5f;
            inputs.brakeInput = 0f;
            inputs.handbrakeInput = 0f;
        }

        // Remembered only after both corrections are done, because the values left behind must be
        // the final sums for UndoStaleAssist to recognise them.
        assistRecord = inputs;
        assistSteerBefore = steerBefore;
        assistSteerLeft = inputs.steerInput;
        assistThrottleBefore = throttleBefore;
        assistThrottleLeft = inputs.throttleInput;
    }

    // While outside code writes the manager's record, a value still holding exactly what the assist left in it was not
    // rewritten since: give it back what it held before. The manager itself rewrites its record every frame, so then
    // a value equal to last frame's sum is the player's own.
    private void UndoStaleAssist()
    {
        // This is the record the assist last wrote to, which need not be the one now in inputs,
        // for example after ResetInputs.
        var record = assistRecord;
        if (record == null) return;
        // Forgotten before anything else is decided, so one correction is undone at most once.
        assistRecord = null;
        if (!VEXInputManager.overrideInputs) return;
        // The exact comparison is intended, since an untouched float is still the same number. If
        // steering was 0.1 and the assist left 0.4, it returns to 0.1, and a new correction of
        // 0.25 gives 0.35 instead of 0.65. Steering and throttle are tested apart, as outside code
        // may rewrite just one of them.
        if (record.steerInput == assistSteerLeft) record.steerInput = assistSteerBefore;
        if (record.throttleInput == assistThrottleLeft) record.throttleInput = assistThrottleBefore;
    }

    /// <summary>
    /// Dropping the height before normalising makes the angle a pure heading, so a climbing road or
    /// a pitching car does not count as being off course.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new Vector3(v.X, 0f, v.Z).normalized;

    /// <summary>The lane of the scene's lane manager whose closest point is nearest; null without lanes.</summary>
    public QM_Lane? FindClosestLane(Vector3 position) => QM_LaneManager.FindClosestLane(QM_LaneManager.Instance, position);

    /// <summary>Shapes the clamped values for driving.</summary>
    public void VehicleControlledInputs()
    {
        var car = CarController;
        if (car == null) return;
        float speed = car.speed;
        var gearbox = car.Gearbox;
        // Both pedals are taken from the record because the steps below overwrite the fields; the
        // swap in reverse needs the values as the driver gave them. A missing record counts as
        // released pedals.
        float recordBrake = inputs?.brakeInput ?? 0f;
        float recordThrottle = inputs?.throttleInput ?? 0f;
        // Only the plain Automatic type counts. Automatic_DNRP, where the driver selects the
        // direction, gets neither automatic reverse nor the pedal swap.
        bool automatic = gearbox != null && gearbox.transmissionType == VEX_Gearbox.TransmissionType.Automatic;

        if (automatic && autoReverse)
        {
            // Negative speeds pass this test too, so holding the brake keeps the car in reverse:
            // the branch is taken, the inner check prevents a second shift, and the way back to
            // forward is not reached. At speed -2, brake 0.8 stays in reverse while 0.5 shifts to
            // gear 0; at -10 with brake 0.5 the car remains in reverse until it has slowed to -3.
            // During a shift neither branch acts.
            if (speed <= 3f && recordBrake >= 0.75f && !car.shiftingNow)
            {
                if (!car.reversingNow) gearbox!.ShiftReverse();
            }
            else if (speed >= -3f && car.reversingNow && !car.shiftingNow)
            {
                gearbox!.ShiftToGear(0);
            }
        }

        if (cutThrottleWhenShifting && car.shiftingNow) throttleInput = 0f;

        // In reverse the brake pedal drives the car backwards and the throttle pedal slows it: a
        // record with brake 0.8 and throttle 0 gives throttle 0.8 and brake 0. A car without a
        // gearbox is treated like an automatic.
        if (inverseThrottleBrakeOnReverse && car.reversingNow && (gearbox == null || automatic))
        {
            throttleInput = recordBrake;
            brakeInput = recordThrottle;
        }

        if (counterSteering)
        {
            float slip = 0f;
            var front = car.FrontAxle;
            if (front != null) slip = (SidewaysSlip(front.leftWheelCollider) + SidewaysSlip(front.rightWheelCollider)) * 0.5f;
            // The correction follows the sign of the front wheels' mean slip and is scaled by the
            // steering still unused, so the sum cannot leave -1 to 1. With steering 0.6, slip 0.4
            // and factor 0.5 it adds 0.2 * 0.4 = 0.08, giving 0.68.
            steerInput += Mathf.Clamp(slip * counterSteerFactor, -1f, 1f) * (1f - MathF.Abs(steerInput));
        }

        if (steeringLimiter && MathF.Abs(speed) >= 15f)
        {
            float sum = 0f;
            int count = 0;
            foreach (var wheel in car.AllWheelColliders)
            {
                if (wheel == null) continue;
                var engineWheel = wheel.WheelCollider;
                // Wheels that are not turned say nothing about steering grip and would dilute the
                // mean. With all wheels straight the count is 0, the mean is 0 and no limit
                // applies.
                if (engineWheel == null || MathF.Abs(engineWheel.steerAngle) < 0.05f) continue;
                sum += wheel.wheelSlipAmountSideways;
                count++;
            }
            float mean = count > 0 ? sum / count : 0f;
            // The more the steered wheels slide, the less steering is left on the side opposite to
            // the slip's sign; the side counter-steering pushes toward stays free. A mean of -0.3
            // allows -1 to 0.7, a mean of 0.3 allows -0.7 to 1, and a mean of 1 or more leaves
            // nothing on the limited side.
            float limit = 1f - MathF.Min(MathF.Abs(mean), 1f);
            if (mean < 0f) steerInput = Mathf.Clamp(steerInput, -1f, limit);
            else if (mean > 0f) steerInput = Mathf.Clamp(steerInput, -limit, 1f);
        }

        // Comes last so that it scales the driver's steering and both corrections together; the
        // steps above reckon in shares of full input, not in what is left at this speed.
        if (steeringCurve != null) steerInput *= SteeringFactor(car, MathF.Abs(speed));
    }

    /// <summary>
    /// A missing wheel counts as not slipping, so with one front wheel the mean is half of that
    /// wheel's slip.
    /// </summary>
    private static float SidewaysSlip(VEX_WheelCollider? wheel) => wheel != null ? wheel.wheelSlipAmountSideways : 0f;

    /// <summary>
    /// The share of full steering left at this speed. The stage's own curve gives it directly; a behaviour preset's
    /// curve gives the steer angle in degrees (values above 1), which is read against the front axle's full lock, so
    /// that a preset never multiplies the steering beyond full lock.
    /// </summary>
    public float SteeringFactor(VEX_CarController car, float absSpeed)
    {
        if (steeringCurve == null) return 1f;
        float value = steeringCurve.Evaluate(absSpeed);
        // The value alone tells the two kinds of curve apart, so a curve in degrees is read as one
        // only while it stays above 1.
        if (value <= 1f) return value;
        var front = car.FrontAxle;
        // Without a front axle or a positive lock there is nothing to measure degrees against, and
        // the division below would fail to give a share, so the steering is left unscaled.
        if (front == null || front.maxSteerAngle <= 0f) return 1f;
        // With a lock of 40 degrees, a curve value of 20 gives 0.5, and 64 is held at 1.
        return Mathf.Clamp01(value / front.maxSteerAngle);
    }

    /// <summary>The front wheels' usable steer angle at this speed in degrees: what a full steering input turns them by.</summary>
    private float SteerLockDegrees(VEX_CarController car, float absSpeed)
    {
        var front = car.FrontAxle;
        // LaneAssist takes 0 as a sign that there is no steering to work with and leaves the
        // steering alone.
        if (front == null) return 0f;
        return front.maxSteerAngle * SteeringFactor(car, absSpeed);
    }

    // ---- commands from the input manager

    private bool Controllable(out VEX_CarController car)
    {
        // The car is handed out even when it is null or not the player's, so callers may use it
        // only after a true result. An override of the inputs is not considered here, so commands
        // still reach a player's car that is being driven from another record.
        car = CarController!;
        return car != null && car.canControl && !car.externalControl;
    }

    private void Inform(string text)
    {
        // Messages are shown only with the input debugger setting on; the commands themselves do
        // not depend on it.
        if (VEXSettings.useInputDebugger) VEX_Events.Event_OnVEXUIInformer(text);
    }

    private static string OnOff(bool value) => value ? "True" : "False";

    private void VEX_InputManager_OnStartEngine()
    {
        if (!Controllable(out var car) || car.Engine is not { } engine) return;
        // The text is chosen before the switch, because it depends on whether the engine was
        // running. This command is a toggle: on a running engine it stops it.
        Inform(engine.engineRunning ? "Killing Engine" : "Starting Engine");
        if (engine.engineRunning) engine.engineRunning = false;
        else engine.StartEngine();
    }

    private void VEX_InputManager_OnStopEngine()
    {
        if (!Controllable(out var car) || car.Engine is not { } engine) return;
        // Unlike the start command this one only ever switches off, so repeating it changes
        // nothing.
        engine.engineRunning = false;
        Inform("Stopped Engine");
    }

    private void VEX_InputManager_OnSteeringHelper()
    {
        // The six driving aid commands share this pattern: a car that is not the player's or has
        // no stability add-on is left alone without a message; otherwise the flag is flipped
        // first, so that the message tells the new state.
        if (!Controllable(out var car) || car.Stability is not { } s) return;
        s.steeringHelper = !s.steeringHelper;
        Inform("Switched Steering Helper To " + OnOff(s.steeringHelper));
    }

    private void VEX_InputManager_OnTractionHelper()
    {
        if (!Controllable(out var car) || car.Stability is not { } s) return;
        s.tractionHelper = !s.tractionHelper;
        Inform("Switched Traction Helper To " + OnOff(s.tractionHelper));
    }

    private void VEX_InputManager_OnAngularDragHelper()
    {
        if (!Controllable(out var car) || car.Stability is not { } s) return;
        s.angularDragHelper = !s.angularDragHelper;
        Inform("Switched Angular Drag Helper To " + OnOff(s.angularDragHelper));
    }

    private void VEX_InputManager_OnABS()
    {
        if (!Controllable(out var car) || car.Stability is not { } s) return;
        s.ABS = !s.ABS;
        Inform("Switched ABS To " + OnOff(s.ABS));
    }

    private void VEX_InputManager_OnESP()
    {
        if (!Controllable(out var car) || car.Stability is not { } s) return;
        s.ESP = !s.ESP;
        Inform("Switched ESP To " + OnOff(s.ESP));
    }

    private void VEX_InputManager_OnTCS()
    {
        if (!Controllable(out var car) || car.Stability is not { } s) return;
        s.TCS = !s.TCS;
        Inform("Switched TCS To " + OnOff(s.TCS));
    }

    private void VEX_InputManager_OnGearShiftedUp()
    {
        if (!Controllable(out var car) || car.Gearbox is not { } gearbox) return;
        // A request made during a running shift is dropped, not queued; the same holds for
        // shifting down and for shifting to a given gear.
        if (!gearbox.shiftingNow) gearbox.ShiftUp();
        Inform("Shifted Up");
    }

    private void VEX_InputManager_OnGearShiftedDown()
    {
        if (!Controllable(out var car) || car.Gearbox is not { } gearbox) return;
        if (!gearbox.shiftingNow) gearbox.ShiftDown();
        Inform("Shifted Down");
    }

    private void VEX_InputManager_OnGearShiftedTo(int gear)
    {
        if (!Controllable(out var car) || car.Gearbox is not { } gearbox) return;
        if (!gearbox.shiftingNow) gearbox.ShiftToGear(gear);
        Inform("Shifted To: " + gear);
    }

    private void VEX_InputManager_OnGearShiftedToN()
    {
        if (!Controllable(out var car) || car.Gearbox is not { } gearbox) return;
        var state = gearbox.currentGearState;
        // Works as a toggle: any state other than neutral goes to neutral, and neutral goes to
        // forward gear. Whatever was engaged before is not remembered, so a second press does not
        // bring back reverse.
        if (!gearbox.shiftingNow)
            state.gearState = state.gearState == VEX_Gearbox.CurrentGearState.GearState.Neutral
                ? VEX_Gearbox.CurrentGearState.GearState.InForwardGear
                : VEX_Gearbox.CurrentGearState.GearState.Neutral;
        Inform(state.gearState == VEX_Gearbox.CurrentGearState.GearState.Neutral ? "Shifted To N" : "Shifted From N");
    }

    private void VEX_InputManager_OnGearToggle(VEX_Gearbox.TransmissionType transmissionType)
    {
        if (!Controllable(out var car) || car.Gearbox is not { } gearbox) return;
        // This also decides how the pedals act: with a gearbox fitted, automatic reverse and the
        // pedal swap in VehicleControlledInputs work only for the Automatic type.
        gearbox.transmissionType = transmissionType;
        Inform("Automatic Gearbox = " + transmissionType);
    }

    private void VEX_InputManager_OnAutomaticGearChanged(VEX_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear)
    {
        if (!Controllable(out var car) || car.Gearbox is not { } gearbox) return;
        // The type is set along with the selector, so choosing a selector position also takes the
        // car out of any other gearbox type.
        gearbox.transmissionType = VEX_Gearbox.TransmissionType.Automatic_DNRP;
        gearbox.automaticGearSelector = semiAutomaticDNRPGear;
        Inform("Automatic Gearbox = " + semiAutomaticDNRPGear);
    }

    private void VEX_InputManager_OnPressedLowBeamLights()
    {
        if (!Controllable(out var car) || car.Lights is not { } lights) return;
        lights.lowBeamHeadlights = !lights.lowBeamHeadlights;
        Inform("Switched Low Beam Lights To " + OnOff(lights.lowBeamHeadlights));
    }

    private void VEX_InputManager_OnPressedHighBeamLights(bool state)
    {
        if (!Controllable(out var car) || car.Lights is not { } lights) return;
        // The event carries the wanted state, so this sets the light instead of flipping it, and
        // repeating the same state has no effect.
        lights.highBeamHeadlights = state;
    }

    private void VEX_InputManager_OnPressedLeftIndicatorLights()
    {
        if (!Controllable(out var car) || car.Lights is not { } lights) return;
        lights.indicatorsLeft = !lights.indicatorsLeft;
        // The three indicator flags exclude each other, so each of the indicator commands clears
        // the other two. Pressing left while all are flashing leaves only the left side on;
        // pressing it again leaves them all off.
        lights.indicatorsRight = lights.indicatorsAll = false;
        Inform("Switched Left Indicators To " + OnOff(lights.indicatorsLeft));
    }

    private void VEX_InputManager_OnPressedRightIndicatorLights()
    {
        if (!Controllable(out var car) || car.Lights is not { } lights) return;
        lights.indicatorsRight = !lights.indicatorsRight;
        lights.indicatorsLeft = lights.indicatorsAll = false;
        Inform("Switched Right Indicators To " + OnOff(lights.indicatorsRight));
    }

    private void VEX_InputManager_OnPressedIndicatorLights()
    {
        if (!Controllable(out var car) || car.Lights is not { } lights) return;
        lights.indicatorsAll = !lights.indicatorsAll;
        lights.indicatorsLeft = lights.indicatorsRight = false;
        Inform("Switched All Indicators To " + OnOff(lights.indicatorsAll));
    }

    private void VEX_InputManager_OnTrailerDetach()
    {
        if (!Controllable(out var car)) return;
        // If the add-on manager, the attacher or the trailer is missing, the chain gives null and
        // the command ends quietly.
        var trailer = car.OtherAddonsManager?.TrailerAttacher?.attachedTrailer;
        if (trailer == null || !trailer.attached) return;
        trailer.DetachTrailer();
        Inform("Trailer Detached");
    }

    private void TKV_InputManager_OnRecord()
    {
        if (!Controllable(out var car) || car.OtherAddonsManager?.Recorder is not { } recorder) return;
        // The message is chosen from the mode after the call, since only then is it known whether
        // this press started or ended the recording. The replay command reads the mode in the same
        // order.
        recorder.Record();
        Inform(recorder.mode == VEX_Recorder.RecorderMode.Record ? "Recording Started" : "Recording Stopped");
    }

    private void TKV_InputManager_OnReplay()
    {
        if (!Controllable(out var car) || car.OtherAddonsManager?.Recorder is not { } recorder) return;
        recorder.Play();
        Inform(recorder.mode == VEX_Recorder.RecorderMode.Play ? "Replaying Started" : "Replaying Stopped");
    }
}
