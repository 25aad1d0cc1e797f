/// <summary>The second drivetrain node: passes the engine's torque on by how far the clutch is engaged.</summary>
public class VEX_Clutch : VEX_Component
{
    public bool overrideClutch;
    /// <summary>0 engaged .. 1 fully pressed.</summary>
    public float clutchInput = 1f;
    /// <summary>
    /// The target position that clutchInput is smoothed towards when automaticClutch is on.
    /// </summary>
    public float clutchInputRaw = 1f;
    public float clutchInertia = 0.125f;
    public bool automaticClutch = true;
    public bool forceToPressClutch;
    public bool pressClutchWhileShiftingGears = true;
    public bool pressClutchWhileHandbraking = true;
    public float engageRPM = 1000f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public VEX_Event_Output outputEvent = new();
    public VEX_Output output = new();
    /// <summary>
    /// Rate of change that SmoothDamp carries from one physics step to the next in Position.
    /// </summary>
    public float velocity;

    /// <summary>
    /// Holds only while overrideClutch is on; otherwise Position works the pedal out again in the
    /// next physics step.
    /// </summary>
    public void OverrideInput(float target) => clutchInput = clutchInputRaw = Mathf.Clamp01(target);

    public void ReceiveOutput(VEX_Output received) => receivedTorqueAsNM = received.NM;

    public void Reload()
    {
        clutchInput = clutchInputRaw = 1f;
        receivedTorqueAsNM = producedTorqueAsNM = 0f;
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        if (!overrideClutch) Position(car);
        // Torque passes in proportion to engagement: with clutchInput at 0.25, a received 300 NM
        // leaves as 225.
        producedTorqueAsNM = receivedTorqueAsNM * (1f - clutchInput);
        output.NM = producedTorqueAsNM;
        outputEvent.Invoke(output);
    }

    private void Position(VEX_CarController car)
    {
        if (automaticClutch)
        {
            // Engages only above engageRPM, and then only with the throttle open or the car
            // already moving faster than 10 in either direction. The checks below can only press
            // the clutch again, so they have to come after this line.
            clutchInputRaw = car.engineRPM > engageRPM && (car.throttleInput_V > 0.1f || MathF.Abs(car.speed) > 10f) ? 0f : 1f;
            if (pressClutchWhileShiftingGears && car.shiftingNow) clutchInputRaw = 1f;
            if (pressClutchWhileHandbraking && car.handbrakeInput_V >= 0.75f) clutchInputRaw = 1f;
            if (forceToPressClutch) clutchInputRaw = 1f;
            // Half the inertia is the smoothing time, 0.0625 s at the default; the floor of 0.01 s
            // keeps it above zero.
            clutchInput = Mathf.SmoothDamp(clutchInput, clutchInputRaw, ref velocity, MathF.Max(0.5f * clutchInertia, 0.01f), float.PositiveInfinity, Time.fixedDeltaTime);
            // Smoothing only creeps towards its target, so the ends are snapped: 0.04 becomes 0
            // and all the torque passes, 0.96 becomes 1 and none does.
            if (clutchInputRaw > 0.95f && clutchInput > 0.95f) clutchInput = 1f;
            else if (clutchInputRaw < 0.05f && clutchInput < 0.05f) clutchInput = 0f;
        }
        else clutchInput = forceToPressClutch ? 1f : car.clutchInput_P;
        clutchInput = Mathf.Clamp01(clutchInput);
    }
}
