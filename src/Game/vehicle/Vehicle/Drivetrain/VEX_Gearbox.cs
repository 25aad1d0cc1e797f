
/// <summary>
/// The third drivetrain node: gear ratios, manual, automatic and D/N/R/P transmissions with timed shifts. During a
/// shift the drive is disengaged.
/// </summary>
public class VEX_Gearbox : VEX_Component
{
    public bool overrideGear;
    public float[] gearRatios = [4.35f, 2.5f, 1.66f, 1.23f, 1f, 0.85f];
    public float[]? gearRPMs;
    /// <summary>
    /// Index into gearRatios, so 0 is first gear. It keeps its value in neutral and park, where
    /// State alone tells that nothing is engaged.
    /// </summary>
    public int currentGear;
    /// <summary>1 when a gear is engaged, 0 in park or neutral.</summary>
    public float gearInput;
    public bool forceToNGear;
    public bool forceToRGear;
    public CurrentGearState currentGearState = new();
    public CurrentGearState.GearState defaultGearState = CurrentGearState.GearState.InForwardGear;
    public float[]? targetSpeeds;
    public float shiftingTime = 0.2f;
    public bool shiftingNow;
    /// <summary>
    /// When false, the pause between automatic shifts is dropped.
    /// </summary>
    public bool dontShiftTimer = true;
    /// <summary>
    /// A countdown in seconds, not a point in time: EndShift sets it to 1, Update runs it down, and
    /// automatic shifts wait for it.
    /// </summary>
    public float lastTimeShifted;
    public bool automaticTransmission = true;
    public TransmissionType transmissionType = TransmissionType.Automatic;
    public SemiAutomaticDNRPGear automaticGearSelector = SemiAutomaticDNRPGear.D;
    /// <summary>
    /// Share of a gear's top speed that must be reached before an automatic upshift.
    /// </summary>
    public float shiftThreshold = 0.8f;
    public float shiftUpRPM = 5500f;
    public float shiftDownRPM = 2750f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public VEX_Event_Output outputEvent = new();
    public VEX_Output output = new();

    public enum TransmissionType
    {
        Manual = 0,
        Automatic = 1,
        Automatic_DNRP = 2,
    }

    public enum SemiAutomaticDNRPGear
    {
        D = 0,
        N = 1,
        R = 2,
        P = 3,
    }

    [Serializable]
    public class CurrentGearState
    {
        public GearState gearState = GearState.InForwardGear;

        public enum GearState
        {
            Park = 0,
            InReverseGear = 1,
            Neutral = 2,
            InForwardGear = 3,
        }
    }

    private CurrentGearState.GearState State
    {
        get => currentGearState.gearState;
        set => currentGearState.gearState = value;
    }

    /// <summary>Top speed of every gear in km/h, recomputed from the car's current figures.</summary>
    public float[] TargetSpeeds
    {
        get
        {
            // The array is reused between calls, so a caller that keeps it sees its values change.
            if (targetSpeeds is null || targetSpeeds.Length != gearRatios.Length) targetSpeeds = new float[gearRatios.Length];
            var car = CarController;
            float maximumSpeed = car != null ? car.maximumSpeed : 0f;
            float last = gearRatios.Length > 0 ? gearRatios[^1] : 1f;
            // The last gear reaches maximumSpeed and the others less by their ratio. With a
            // maximum of 240 and the default ratios, first gear ends at about 47 and third at
            // about 123. Without a car every entry is 0.
            for (int i = 0; i < gearRatios.Length; i++) targetSpeeds[i] = maximumSpeed / gearRatios[i] * last;
            return targetSpeeds;
        }
    }

    /// <summary>The engine speed limit divided by each gear's ratio.</summary>
    public float[] GearRPMs
    {
        get
        {
            var rpms = new float[gearRatios.Length];
            var engine = CarController?.Engine;
            if (engine != null)
                for (int i = 0; i < rpms.Length; i++) rpms[i] = engine.maxEngineRPM / gearRatios[i];
            gearRPMs = rpms;
            return rpms;
        }
    }

    /// <summary>
    /// The ratio the gearbox drives through: the current gear's; reverse has one, the first gear's, whichever forward
    /// gear was in when it was engaged. 0 for a gearbox without gears.
    /// </summary>
    internal float EngagedRatio
    {
        get
        {
            int gear = State == CurrentGearState.GearState.InReverseGear ? 0 : currentGear;
            // The clamp covers a currentGear out of range, which OverrideGear can store because it
            // takes the number unchecked.
            return gearRatios.Length > 0 ? gearRatios[Math.Clamp(gear, 0, gearRatios.Length - 1)] : 0f;
        }
    }

    /// <summary>Replaces the ratios by the usual set for that many gears (authoring aid).</summary>
    public void InitGears(int totalGears)
    {
        // A count outside 1 to 8 gives that many zeros, and a negative one an empty array.
        gearRatios = totalGears switch
        {
            1 => [1f],
            2 => [2f, 1f],
            3 => [2f, 1.5f, 1f],
            4 => [2.86f, 1.62f, 1f, 0.72f],
            5 => [4.23f, 2.52f, 1.66f, 1.22f, 1f],
            6 => [4.35f, 2.5f, 1.66f, 1.23f, 1f, 0.85f],
            7 => [4.5f, 2.5f, 1.66f, 1.23f, 1f, 0.9f, 0.8f],
            8 => [4.6f, 2.5f, 1.86f, 1.43f, 1.23f, 1.05f, 0.9f, 0.72f],
            _ => new float[Math.Max(totalGears, 0)],
        };
    }

    public void ReceiveOutput(VEX_Output received) => receivedTorqueAsNM = received.NM;

    /// <summary>
    /// Drops a shift under way without finishing it and goes back to first gear in the default
    /// state.
    /// </summary>
    public void Reload()
    {
        shiftingNow = false;
        State = defaultGearState;
        lastTimeShifted = 0f;
        currentGear = 0;
        gearInput = 0f;
        receivedTorqueAsNM = producedTorqueAsNM = 0f;
    }

    /// <summary>
    /// Acts at once, without the timed shift. A refused reverse leaves both the gear and the state
    /// untouched.
    /// </summary>
    public void OverrideGear(int targetGear, CurrentGearState.GearState gearState)
    {
        if (gearState == CurrentGearState.GearState.InReverseGear && ReverseRefused(CarController)) return;
        currentGear = targetGear;
        State = gearState;
    }

    public void ShiftUp()
    {
        if (shiftingNow) return;
        if (transmissionType == TransmissionType.Automatic_DNRP && automaticGearSelector != SemiAutomaticDNRPGear.D) return;
        // Upwards from reverse means first gear, whatever currentGear holds. In the top gear the
        // call does nothing.
        if (State == CurrentGearState.GearState.InReverseGear) StartShift(0);
        else if (currentGear + 1 < gearRatios.Length) StartShift(currentGear + 1);
    }

    public void ShiftDown()
    {
        if (shiftingNow) return;
        if (transmissionType == TransmissionType.Automatic_DNRP && automaticGearSelector != SemiAutomaticDNRPGear.D) return;
        // Below first gear comes reverse. With the selector of Automatic_DNRP in D that last step
        // does nothing, because ShiftReverse wants the selector in R.
        if (currentGear >= 1) StartShift(currentGear - 1);
        else ShiftReverse();
    }

    public void ShiftReverse()
    {
        if (shiftingNow) return;
        if (transmissionType == TransmissionType.Automatic_DNRP && automaticGearSelector != SemiAutomaticDNRPGear.R) return;
        if (ReverseRefused(CarController)) return;
        StartShift(-1);
    }

    // Reverse is not engaged while the car still rolls forward faster than 20 km/h, however it is asked for.
    private bool ReverseRefused(VEX_CarController? car)
        => car != null && car.speed > 20f && State != CurrentGearState.GearState.InReverseGear;

    /// <summary>
    /// A number past the last gear is brought back to the last one in EndShift.
    /// </summary>
    public void ShiftToGear(int gear)
    {
        if (shiftingNow) return;
        StartShift(gear);
    }

    public void ShiftToN()
    {
        if (shiftingNow) return;
        // Works as a toggle and without shift time; since currentGear is kept, leaving neutral
        // returns to the same gear. In Automatic_DNRP the next physics step sets the state from
        // the selector again, unless overrideGear is on.
        State = State == CurrentGearState.GearState.Neutral ? CurrentGearState.GearState.InForwardGear : CurrentGearState.GearState.Neutral;
    }

    // The gear a shift under way ends in, and the game time it ends at.
    private int shiftTarget;
    /// <summary>
    /// A double, like the clock it is compared with, so that short shifts stay accurate after a
    /// long time in play.
    /// </summary>
    private double shiftEnds;

    private void StartShift(int gear)
    {
        // A part that is off cannot run the shift's wait; it keeps its gear.
        if (!isActiveAndEnabled) return;
        // The shift holds the clutch open for shiftingTime and ends after the frame's updates, as a timed wait would,
        // without a new routine for every shift of every car.
        shiftingNow = true;
        // A target of -1 stands for reverse; EndShift turns it into the state.
        shiftTarget = gear;
        shiftEnds = Time.timeAsDouble + shiftingTime;
    }

    private void EndShift()
    {
        // Starts the pause of about one second before the next automatic shift.
        lastTimeShifted = 1f;
        State = shiftTarget == -1 ? CurrentGearState.GearState.InReverseGear : CurrentGearState.GearState.InForwardGear;
        // Reverse is stored as gear 0. The inner Max keeps the upper bound from falling below the
        // lower one when there are no gears, which would make Clamp throw.
        currentGear = Math.Clamp(shiftTarget, 0, Math.Max(gearRatios.Length - 1, 0));
        shiftingNow = false;
    }

    public override void Update()
    {
        if (lastTimeShifted > 0f) lastTimeShifted -= Time.deltaTime;
        lastTimeShifted = Mathf.Clamp(lastTimeShifted, 0f, 10f);
    }

    public override void LateUpdate()
    {
        if (shiftingNow && Time.timeAsDouble >= shiftEnds) EndShift();
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;

        if (!overrideGear)
        {
            // Manual has no case here, so its state changes only through the shift calls and the
            // force flags.
            switch (transmissionType)
            {
                case TransmissionType.Automatic:
                    AutomaticShifting(car);
                    break;
                case TransmissionType.Automatic_DNRP:
                    // While reverse is refused the state stays as it was: with the selector moved
                    // to R at 40 km/h, the car remains in its forward gear until it has slowed to
                    // 20.
                    if (automaticGearSelector != SemiAutomaticDNRPGear.R || !ReverseRefused(car))
                        State = automaticGearSelector switch
                        {
                            SemiAutomaticDNRPGear.D => CurrentGearState.GearState.InForwardGear,
                            SemiAutomaticDNRPGear.N => CurrentGearState.GearState.Neutral,
                            SemiAutomaticDNRPGear.R => CurrentGearState.GearState.InReverseGear,
                            _ => CurrentGearState.GearState.Park,
                        };
                    AutomaticShifting(car);
                    break;
            }
            // The order of these lines sets the priority: forced reverse beats forced neutral, and
            // a shift under way beats both. The neutral state lasts until EndShift sets the new
            // one.
            if (forceToNGear) State = CurrentGearState.GearState.Neutral;
            if (forceToRGear && !ReverseRefused(car)) State = CurrentGearState.GearState.InReverseGear;
            if (shiftingNow) State = CurrentGearState.GearState.Neutral;
            gearInput = State is CurrentGearState.GearState.Park or CurrentGearState.GearState.Neutral ? 0f : 1f;
        }

        // With 300 NM received, the default first gear gives 1305 NM; park and neutral give none.
        producedTorqueAsNM = receivedTorqueAsNM * EngagedRatio * gearInput;
        if (State == CurrentGearState.GearState.InReverseGear) producedTorqueAsNM = -producedTorqueAsNM;
        // Each listener receives the same output, so the torque is divided beforehand: 1305 NM
        // over two differentials is 652.5 each. With none active it is 0, which also avoids the
        // division by zero.
        int n = car.ActiveDifferentials;
        output.NM = n < 1 ? 0f : producedTorqueAsNM / n;
        outputEvent.Invoke(output);
    }

    private void AutomaticShifting(VEX_CarController car)
    {
        // Without gears the clamp below would get an upper bound of -1 and throw.
        if (gearRatios.Length == 0) return;
        var speeds = TargetSpeeds;
        float r = car.engineRPM;
        int gear = Math.Clamp(currentGear, 0, speeds.Length - 1);
        bool reverse = State == CurrentGearState.GearState.InReverseGear;
        // Wheel speed and car speed must both be high enough, so wheels spinning on the spot cause
        // no upshift. With a first-gear top speed of 47 and the default threshold, that means
        // about 37.5 km/h.
        bool up = !reverse && r >= shiftUpRPM && car.wheelRPM2Speed >= speeds[gear] * shiftThreshold && car.speed >= speeds[gear] * shiftThreshold;
        int eligible = EligibleGear(car.speed, speeds);
        // Low revs alone are not enough; the speed must also call for another gear. The shift goes
        // straight to that gear and may skip several: from sixth at 40 km/h with a maximum of 240
        // it goes to first.
        bool down = currentGear >= 1 && !reverse && r <= shiftDownRPM && eligible != currentGear;
        if (!dontShiftTimer) lastTimeShifted = 0f;
        if (shiftingNow || lastTimeShifted > 0.02f) return;
        if (down) ShiftToGear(eligible);
        // If the line above has started a shift, shiftingNow is set and ShiftUp returns without
        // effect.
        if (up) ShiftUp();
    }

    private static int EligibleGear(float speed, float[] speeds)
    {
        // Finds the lowest gear whose top speed lies above the car's speed, which relies on the
        // ratios falling from gear to gear. A negative speed gives first gear if the car has a
        // positive maximum speed.
        for (int i = 0; i < speeds.Length; i++)
            if (speed < speeds[i]) return i;
        return 0;
    }
}
