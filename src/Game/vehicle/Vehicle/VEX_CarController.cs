/*
 * Gives a car's parts one snapshot of its driving state, so that aids, lamps and aerodynamics need
 * not ask the engine, gearbox or axles themselves. FixedUpdate fills it in three stages: the
 * request from the input stage, then what the parts report, then speeds and torques worked out
 * from both drivetrain and wheels. Enabling the car announces it, subscribes it to preset changes
 * and queues the selected behaviour preset, which a coroutine writes into the parts. Collision
 * callbacks are passed on to the parts that react to them.
 */
using System.Collections;

/// <summary>
/// The root of a car. It keeps the car's driving state in plain fields that every part and the highway game read, and
/// once per physics step, before the drivetrain nodes run, gathers into them the player's inputs, the inputs the
/// parts actually applied and the drivetrain figures.
/// </summary>
[ExecutionOrder(-10)]
public class VEX_CarController : VEX_MainComponent
{
    public bool canControl = true;
    public bool externalControl;
    public bool ineffectiveBehavior;
    public float engineRPM;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 8000f;
    public int currentGear;
    /// <summary>
    /// The ratios start at 1 because DrivetrainFigures divides by them; a car without a gearbox or
    /// differential keeps these values, and a zero would make its speed figures infinite or not a
    /// number.
    /// </summary>
    public float currentGearRatio = 1f;
    public float lastGearRatio = 1f;
    public float differentialRatio = 1f;
    /// <summary>Forward speed of the body, km/h; negative when rolling backwards.</summary>
    public float speed;
    /// <summary>
    /// Road speed in km/h that the powered wheels' turning stands for, pulled towards the body's
    /// speed at small slip.
    /// </summary>
    public float wheelRPM2Speed;
    public float maximumSpeed;
    /// <summary>
    /// Engine speed that the powered wheels would force through the current gear; it falls to 0 as
    /// the clutch input reaches 1.
    /// </summary>
    public float tractionWheelRPM2EngineRPM;
    public float targetWheelSpeedForCurrentGear;
    public float producedEngineTorque;
    public float producedGearboxTorque;
    public float producedDifferentialTorque;
    /// <summary>
    /// −1 in reverse gear and 1 otherwise, neutral included. The traction control and drift forces
    /// use it as a sign, so it follows the gear and not the actual rolling direction.
    /// </summary>
    public int direction = 1;
    public bool engineStarting;
    public bool engineRunning;
    public bool shiftingNow;
    public bool NGearNow;
    public bool reversingNow;
    public float steerAngle;
    /// <summary>
    /// The _V fields are rebuilt from the parts each step, while the _P fields hold the request.
    /// Stability compares the two steering values to notice counter-steer that the player did not
    /// ask for.
    /// </summary>
    public float fuelInput_V;
    public float throttleInput_V;
    public float brakeInput_V;
    public float steerInput_V;
    public float handbrakeInput_V;
    public float clutchInput_V;
    public float gearInput_V = 1f;
    public float nosInput_V;
    public float throttleInput_P;
    public float brakeInput_P;
    public float steerInput_P;
    public float handbrakeInput_P;
    public float clutchInput_P;
    public float nosInput_P;
    public bool lowBeamLights;
    public bool highBeamLights;
    public bool indicatorsLeftLights;
    public bool indicatorsRightLights;
    public bool indicatorsAllLights;

    /// <summary>
    /// One instance serves all cars, since the wait object carries no state of its own.
    /// </summary>
    private static readonly WaitForFixedUpdate waitForStep = new();

    public float physicalSpeed => speed;
    public float absoluteSpeed => MathF.Abs(speed);

    /// <summary>True while any wheel of any axle touches the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            // The axles are walked again on each read, so code that needs the answer repeatedly
            // should keep it in a local. Without an axle manager the car counts as airborne.
            var manager = AxleManager;
            if (manager == null) return false;
            foreach (var axle in manager.Axles)
                if (axle != null && axle.isGrounded) return true;
            return false;
        }
    }

    /// <summary>The trailer hooked to this car, when one is attached.</summary>
    public VEX_TrailerController? ConnectedTrailer
    {
        get
        {
            // Both the reference and the trailer's own flag must agree; a trailer still referenced
            // but no longer attached gives null.
            var trailer = OtherAddonsManager?.TrailerAttacher?.attachedTrailer;
            return trailer != null && trailer.attached ? trailer : null;
        }
    }

    /// <summary>
    /// externalControl counts only in this answer. PlayerInputs looks at canControl alone, so an
    /// externally controlled car still copies its input stage.
    /// </summary>
    public bool IsControllableByPlayer() => canControl && !externalControl;

    public void SetCanControl(bool state) => canControl = state;

    public void StartEngine() => SetEngine(true);

    public void KillEngine() => SetEngine(false);

    /// <summary>Switches the engine at once, without the starter's delay.</summary>
    public void SetEngine(bool state)
    {
        // Only the engine's flag changes here; engineRunning on this class follows at the next
        // DrivetrainFigures.
        var engine = Engine;
        if (engine != null) engine.engineRunning = state;
    }

    // An AI add-on announces its car itself.
    private bool HasAI => OtherAddonsManager is { } addons && addons.AI != null;

    public override void OnEnable()
    {
        // Listeners hear of the car before its preset is applied, because CheckBehavior only
        // starts a coroutine that waits for a physics step.
        if (!HasAI) VEX_Events.Event_OnVEXSpawned(this);
        VEX_Events.OnBehaviorChanged += CheckBehavior;
        CheckBehavior();
        ResetVehicle();
    }

    public override void OnDisable()
    {
        if (!HasAI) VEX_Events.Event_OnVEXDestroyed(this);
        // Must mirror the subscription in OnEnable; otherwise the static event would keep calling
        // a disabled car and hold on to it after its destruction.
        VEX_Events.OnBehaviorChanged -= CheckBehavior;
    }

    public override void FixedUpdate()
    {
        // At order −10 this runs ahead of parts with the default order, so the values gathered are
        // those they left in the step before.
        PlayerInputs();
        VehicleInputs();
        // Comes last because it uses the clutch and gear inputs that VehicleInputs has just read.
        DrivetrainFigures();
    }

    private void PlayerInputs()
    {
        var inputs = Inputs;
        // Without an input stage the _P fields simply keep their last values.
        if (inputs == null) return;
        if (canControl)
        {
            throttleInput_P = inputs.throttleInput;
            brakeInput_P = inputs.brakeInput;
            steerInput_P = inputs.steerInput;
            handbrakeInput_P = inputs.handbrakeInput;
            clutchInput_P = inputs.clutchInput;
            nosInput_P = inputs.nosInput;
        }
        else
        {
            // Throttle and steer keep the last request; the brakes follow what the input stage asks for a car out of control.
            clutchInput_P = 0f;
            nosInput_P = 0f;
            brakeInput_P = inputs.applyBrakeOnDisable ? 1f : 0f;
            handbrakeInput_P = inputs.applyHandBrakeOnDisable ? 1f : 0f;
        }
    }

    private void VehicleInputs()
    {
        // Cleared first, so a missing part reads as 0 instead of a stale input. The light flags
        // and steerAngle are not cleared and keep their last values when their part is missing.
        fuelInput_V = throttleInput_V = brakeInput_V = steerInput_V = 0f;
        handbrakeInput_V = clutchInput_V = gearInput_V = nosInput_V = 0f;

        var engine = Engine;
        if (engine != null) fuelInput_V = engine.fuelInput;

        if (PoweredAxles is { Count: > 0 } powered) throttleInput_V = MeanInput(powered, static a => a.throttleInput);
        if (BrakedAxles is { Count: > 0 } braked) brakeInput_V = MeanInput(braked, static a => a.brakeInput);
        if (SteeredAxles is { Count: > 0 } steered) steerInput_V = MeanInput(steered, static a => a.steerInput);
        // The mean covers only axles carrying the flag, so a handbrake on the rear axle alone
        // still reads as a full 1.
        if (HandbrakedAxles is { Count: > 0 } handbraked) handbrakeInput_V = MeanInput(handbraked, static a => a.handbrakeInput);

        var clutch = Clutch;
        if (clutch != null) clutchInput_V = clutch.clutchInput;
        var gearbox = Gearbox;
        if (gearbox != null) gearInput_V = gearbox.gearInput;

        var nos = OtherAddonsManager?.Nos;
        if (nos != null) nosInput_V = nos.nosInUse ? 1f : 0f;

        var lights = Lights;
        if (lights != null)
        {
            lowBeamLights = lights.lowBeamHeadlights;
            highBeamLights = lights.highBeamHeadlights;
            indicatorsLeftLights = lights.indicatorsLeft;
            indicatorsRightLights = lights.indicatorsRight;
            indicatorsAllLights = lights.indicatorsAll;
        }

        var front = FrontAxle;
        if (front != null) steerAngle = front.steerAngle;
    }

    private static float MeanInput(List<VEX_Axle> axles, Func<VEX_Axle, float> input)
    {
        float sum = 0f;
        foreach (var a in axles) sum += input(a);
        // Two axles at 0.8 and 0.4 give 0.6. The lower bound of the divisor turns an empty list
        // into 0 instead of 0/0.
        return sum / Math.Clamp(axles.Count, 1, 20);
    }

    private void DrivetrainFigures()
    {
        var engine = Engine;
        if (engine != null)
        {
            engineStarting = engine.engineStarting;
            engineRunning = engine.engineRunning;
            engineRPM = engine.engineRPM;
            minEngineRPM = engine.minEngineRPM;
            maxEngineRPM = engine.maxEngineRPM;
        }

        var gearbox = Gearbox;
        // A gearbox with no ratios leaves the gear, direction and reversing fields as they were.
        if (gearbox != null && gearbox.gearRatios is { Length: > 0 } ratios)
        {
            currentGear = gearbox.currentGear;
            // The index is held inside the table: with six ratios, gear 6 reads the ratio at index
            // 5.
            currentGearRatio = ratios[Math.Clamp(currentGear, 0, ratios.Length - 1)];
            lastGearRatio = ratios[^1];
            var state = gearbox.currentGearState.gearState;
            direction = state == VEX_Gearbox.CurrentGearState.GearState.InReverseGear ? -1 : 1;
            shiftingNow = gearbox.shiftingNow;
            // VEX_Lights switches the reversing lamps by this flag.
            reversingNow = state == VEX_Gearbox.CurrentGearState.GearState.InReverseGear;
            NGearNow = state == VEX_Gearbox.CurrentGearState.GearState.Neutral;
        }

        var differential = Differential;
        if (differential != null) differentialRatio = differential.finalDriveRatio;

        float meanRPM = 0f, meanRadius = 0f, meanSlip = 0f;
        var powered = PoweredAxles;
        if (powered.Count > 0)
        {
            // The divisor counts every wheel place, so a switched-off wheel lowers the means.
            float divisor = Math.Clamp(2 * powered.Count, 1, 40);
            float rpmSum = 0f, radiusSum = 0f, slipSum = 0f;
            foreach (var axle in powered)
            {
                AddWheel(axle.leftWheelCollider, ref rpmSum, ref radiusSum, ref slipSum);
                AddWheel(axle.rightWheelCollider, ref rpmSum, ref radiusSum, ref slipSum);
            }
            // Wheels at 300 and 320 rpm on one powered axle give 620 / 2 = 310.
            meanRPM = rpmSum > 0.1f ? rpmSum / divisor : rpmSum;
            meanRadius = radiusSum >= 0.1f ? radiusSum / divisor : radiusSum;
            // Sums under 0.1, negative ones included, become 0, which switches off the blend in
            // wheelRPM2Speed below.
            meanSlip = slipSum >= 0.1f ? slipSum / divisor : 0f;
        }

        var rigid = Rigid;
        // Only motion along the car's nose counts, so a pure sideways slide reads as 0; 10 m/s
        // forward gives 36 km/h.
        if (rigid != null) speed = transform.InverseTransformDirection(rigid.velocity).Z * 3.6f;

        // 500 wheel rpm through ratios 2 and 3.5, with the clutch input at 0 and the gear input at
        // 1, gives 3500 engine rpm.
        tractionWheelRPM2EngineRPM = meanRPM * differentialRatio * currentGearRatio * (1f - clutchInput_V) * gearInput_V;

        // Circumference in metres times turns per hour, over 1000: radius 0.35 at 1000 rpm gives
        // about 132 km/h.
        float w = 2f * MathF.PI * meanRadius * meanRPM * 60f / 1000f;
        // Slip sets the weight of the body's speed: with w at 100, speed at 90 and slip at 0.05
        // the result is 95. From 0.1 the body's speed counts fully, and from 0.15 the bare wheel
        // figure returns, so real wheelspin shows.
        wheelRPM2Speed = meanSlip != 0f && MathF.Abs(meanSlip) < 0.15f
            ? w + (speed - w) * MathF.Min(10f * MathF.Abs(meanSlip), 1f)
            : w;

        // The reverse path, from engine to road: 3500 rpm through 3.5 and 2 turns the wheels at
        // 500 rpm, about 66 km/h at radius 0.35.
        targetWheelSpeedForCurrentGear = 2f * MathF.PI * meanRadius * 60f / 1000f * engineRPM / currentGearRatio / differentialRatio;
        // A limit from gearing alone, without drag or power: 8000 rpm, last ratio 1, final drive 4
        // and radius 0.35 give about 264 km/h.
        maximumSpeed = 2f * MathF.PI * meanRadius * (maxEngineRPM / lastGearRatio / differentialRatio) * 60f / 1000f;

        if (engine != null) producedEngineTorque = engine.producedTorqueAsNM;
        if (gearbox != null) producedGearboxTorque = gearbox.producedTorqueAsNM;
        if (differential != null) producedDifferentialTorque = differential.producedTorqueAsNM;
    }

    private static void AddWheel(VEX_WheelCollider? wheel, ref float rpm, ref float radius, ref float slip)
    {
        if (wheel == null) return;
        var engineWheel = wheel.WheelCollider;
        if (engineWheel is not { enabled: true }) return;
        // Taken without sign, so reversing also gives positive rpm; slip below keeps its sign, and
        // opposite slips cancel out.
        rpm += MathF.Abs(engineWheel.rpm);
        radius += engineWheel.radius;
        slip += wheel.wheelSlipAmountForward;
    }

    /// <summary>Applies the selected behaviour preset to the car's parts one physics step from now.</summary>
    public void CheckBehavior()
    {
        if (ineffectiveBehavior) return;
        var settings = VEXSettings;
        if (!settings.overrideBehavior || settings.SelectedBehaviorType == null) return;
        // A coroutine cannot start on an inactive object. Nothing is lost, as OnEnable calls this
        // method again.
        if (!isActiveAndEnabled) return;
        StartCoroutine(ApplyBehavior());
    }

    private IEnumerator ApplyBehavior()
    {
        // The preset is read after the wait, so a selection changed in between is the one applied.
        yield return waitForStep;
        // Presets may have been switched off meanwhile; then the car keeps what it has.
        var p = VEXSettings.SelectedBehaviorType;
        if (p == null) yield break;

        var rigid = Rigid;
        // Only a starting value when the angular drag helper is on, since that helper moves the
        // damping every step.
        if (rigid != null) rigid.angularDamping = p.angularDrag;

        var stability = Stability;
        if (stability != null)
        {
            stability.ABS = p.ABS;
            stability.ESP = p.ESP;
            stability.TCS = p.TCS;
            stability.steeringHelper = p.steeringHelper;
            stability.tractionHelper = p.tractionHelper;
            stability.angularDragHelper = p.angularDragHelper;
            // Clamping keeps the car's own tuning where the preset allows it: 0.025 against a
            // minimum of 0.1 becomes 0.1. The result overwrites the old value, so the next preset
            // starts from it.
            stability.steerHelperStrength = Mathf.Clamp(stability.steerHelperStrength, p.steeringHelperStrengthMinimum, p.steeringHelperStrengthMaximum);
            stability.tractionHelperStrength = Mathf.Clamp(stability.tractionHelperStrength, p.tractionHelperStrengthMinimum, p.tractionHelperStrengthMaximum);
            stability.angularDragHelperStrength = Mathf.Clamp(stability.angularDragHelperStrength, p.angularDragHelperMinimum, p.angularDragHelperMaximum);
        }

        var inputs = Inputs;
        if (inputs != null)
        {
            inputs.steeringCurve = p.steeringCurve;
            inputs.steeringLimiter = p.limitSteering;
            inputs.counterSteering = p.counterSteering;
            inputs.counterSteerFactor = Mathf.Clamp(inputs.counterSteerFactor, p.counterSteeringMinimum, p.counterSteeringMaximum);
            inputs.ResetInputs();
        }

        var manager = AxleManager;
        if (manager != null && manager.Axles.Count >= 2)
        {
            foreach (var axle in manager.Axles)
            {
                if (axle == null) continue;
                // The preset can only raise the anti-roll force, never lower it.
                axle.antirollForce = MathF.Max(axle.antirollForce, p.antiRollMinimum);
                axle.steerSpeed = Mathf.Clamp(axle.steerSpeed, p.steeringSpeedMinimum, p.steeringSpeedMaximum);
                ApplyWheelPreset(axle.leftWheelCollider, p);
                ApplyWheelPreset(axle.rightWheelCollider, p);
            }
        }

        var gearbox = Gearbox;
        if (gearbox != null)
        {
            gearbox.shiftThreshold = p.gearShiftingThreshold;
            gearbox.shiftingTime = Mathf.Clamp(gearbox.shiftingTime, p.gearShiftingDelayMinimum, p.gearShiftingDelayMaximum);
        }

        var differential = Differential;
        if (differential != null) differential.differentialType = p.differentialType;
    }

    private static void ApplyWheelPreset(VEX_WheelCollider? wheel, VEX_Settings.BehaviorType p)
    {
        if (wheel == null) return;
        wheel.driftMode = p.driftMode;
        wheel.stableFrictionCurves = p.highSpeedWheelStabilizer;
        // Position relative to the wheel's parent decides between the _F and _R curves, so the
        // parent's origin has to lie between the axles; exactly 0 takes the _R set.
        if (wheel.transform.localPosition.Z > 0f)
        {
            wheel.SetFrictionCurvesForward(p.forwardExtremumSlip_F, p.forwardExtremumValue_F, p.forwardAsymptoteSlip_F, p.forwardAsymptoteValue_F);
            wheel.SetFrictionCurvesSideways(p.sidewaysExtremumSlip_F, p.sidewaysExtremumValue_F, p.sidewaysAsymptoteSlip_F, p.sidewaysAsymptoteValue_F);
        }
        else
        {
            wheel.SetFrictionCurvesForward(p.forwardExtremumSlip_R, p.forwardExtremumValue_R, p.forwardAsymptoteSlip_R, p.forwardAsymptoteValue_R);
            wheel.SetFrictionCurvesSideways(p.sidewaysExtremumSlip_R, p.sidewaysExtremumValue_R, p.sidewaysAsymptoteSlip_R, p.sidewaysAsymptoteValue_R);
        }
    }

    public void OnWheelDeflated()
    {
        // Affects sound only; the wheel itself is not touched here.
        var audio = Audio;
        if (audio != null) audio.DeflateWheel();
    }

    public void OnWheelInflated()
    {
        var audio = Audio;
        if (audio != null) audio.InflateWheel();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // Outside listeners are told before damage is applied. The speed field still holds the
        // figure from the last FixedUpdate, and stability scales its damping by it.
        VEX_Events.Event_OnVEXCollision(this, collision);
        var damage = Damage;
        if (damage != null) damage.OnCollision(collision);
        var particles = Particles;
        if (particles != null) particles.OnCollision(collision);
        var audio = Audio;
        if (audio != null) audio.OnCollision(collision);
        var stability = Stability;
        if (stability != null) stability.OnCollision(collision);
    }

    public override void OnCollisionStay(Collision collision)
    {
        // Raises the same event as the first touch, again and again while contact lasts, so a
        // listener must not take each call for a new knock.
        VEX_Events.Event_OnVEXCollision(this, collision);
        var particles = Particles;
        if (particles != null) particles.OnCollisionStay(collision);
    }

    public override void OnCollisionExit(Collision collision)
    {
        var particles = Particles;
        if (particles != null) particles.OnCollisionExit(collision);
    }
}
