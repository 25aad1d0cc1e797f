/*
 * Models engine speed and turns it into torque, which leaves through outputEvent once per physics
 * step. Update mixes throttle and idle help into fuelInput; FixedUpdate uses the latest fuelInput
 * to move wantedEngineRPMRaw, smooths engineRPM towards it, updates the turbo and works out the
 * torque. The rev limiter closes the loop: the physics step sets cutFuel, and the next Update
 * answers by shutting off fuelInput. Clutch, gear and wheel figures come from the car controller,
 * and without one neither update does anything. Starting takes a timed coroutine, tracked by
 * engineStarting and starter, while stopping is immediate.
 */
using System.Collections;

/// <summary>
/// The first drivetrain node: engine speed with idle, starter, rev limiter and turbo, and the torque it hands to the
/// clutch every physics step.
/// </summary>
public class VEX_Engine : VEX_Component
{
    public bool overrideEngineRPM;
    public bool engineRunning = true;
    public bool engineStarting;
    public float engineRPM;
    public float minEngineRPM = 750f;
    public float maxEngineRPM = 7000f;
    public float engineAccelerationRate = 0.75f;
    public float engineCouplingToWheelsRate = 1.5f;
    public float engineDecelerationRate = 0.35f;
    /// <summary>
    /// The unsmoothed engine speed that fuel, wheels and friction act on; engineRPM follows it with
    /// a delay.
    /// </summary>
    public float wantedEngineRPMRaw;
    public float engineVelocity;
    /// <summary>Torque factor by engine speed.</summary>
    public AnimationCurve NMCurve = new(new Keyframe(750f, 0.8f), new Keyframe(4500f, 1f), new Keyframe(7000f, 0.85f));
    public bool autoCreateNMCurve = true;
    public float maxTorqueAtRPM = 4500f;
    public bool engineRevLimiter = true;
    public bool cutFuel;
    public bool turboCharged;
    public float turboChargePsi;
    public float turboChargePsi_Old;
    public float maxTurboChargePsi = 12f;
    public float turboChargerCoEfficient = 1.75f;
    public bool turboBlowOut;
    public float multiplier = 1f;
    public float engineFriction = 0.2f;
    public float engineInertia = 0.15f;
    /// <summary>
    /// The smoothing time now in use for engineRPM, recomputed from engineInertia and the fuel in
    /// EngineSpeed.
    /// </summary>
    public float sensitiveEngineInertia = 0.15f;
    public float fuelInput;
    public float idleInput;
    public float maximumTorqueAsNM = 300f;
    public float producedTorqueAsNM;
    public VEX_Event_Output outputEvent = new();
    public VEX_Output output = new();

    /// <summary>
    /// Cranking lasts one second of game time; the wait object holds no state of its own, so all
    /// engines can share it.
    /// </summary>
    private static readonly WaitForSeconds starterTime = new(1f);
    // Set when the part is switched off while cranking, so that switching it on again finishes the start.
    private bool starterInterrupted;
    /// <summary>
    /// Handle of the cranking under way, kept so that StopEngine can end it; null when none is
    /// known.
    /// </summary>
    private Coroutine? starter;

    public void StartEngine()
    {
        if (engineRunning || engineStarting) return;
        if (!isActiveAndEnabled)
        {
            // A part that is off cannot crank; it starts as soon as it is switched on.
            starterInterrupted = true;
            return;
        }
        starter = StartCoroutine(Starter());
    }

    private IEnumerator Starter()
    {
        engineRunning = false;
        engineStarting = true;
        yield return starterTime;
        engineRunning = true;
        engineStarting = false;
        starter = null;
    }

    /// <summary>A stop always wins: it also ends a start under way and one waiting for the part to be switched on.</summary>
    public void StopEngine()
    {
        engineRunning = false;
        starterInterrupted = false;
        if (engineStarting)
        {
            if (starter != null) StopCoroutine(starter);
            starter = null;
            engineStarting = false;
        }
    }

    public void OverrideRPM(float rpm) => engineRPM = rpm;

    /// <summary>
    /// Scales the torque of one physics step only, since FixedUpdate sets the factor back to 1. A
    /// lasting effect needs a call for every step, and a second call before the step replaces the
    /// first.
    /// </summary>
    public void Multiply(float m) => multiplier = m;

    /// <summary>
    /// Leaves engineRunning as it is and picks the speed to match: minEngineRPM for a running
    /// engine, 0 for a stopped one.
    /// </summary>
    public void Reload()
    {
        engineStarting = false;
        cutFuel = false;
        turboBlowOut = false;
        fuelInput = idleInput = 0f;
        turboChargePsi = turboChargePsi_Old = 0f;
        producedTorqueAsNM = 0f;
        wantedEngineRPMRaw = engineRPM = engineRunning ? minEngineRPM : 0f;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (starterInterrupted)
        {
            starterInterrupted = false;
            StartEngine();
        }
    }

    public override void OnDisable()
    {
        if (engineStarting) starterInterrupted = true;
        base.OnDisable();
    }

    public override void Update()
    {
        if (overrideEngineRPM) return;
        var car = CarController;
        if (car == null) return;

        if (engineRPM > 1.1f * minEngineRPM) idleInput = 0f;
        else
        {
            // Idle help fades out between 0.9 and 1.1 times minEngineRPM. At the default 750 it is
            // full at 675, half at 750 and gone at 825. The zero check avoids dividing by zero.
            float t = minEngineRPM == 0f ? 0f : Mathf.Clamp01((wantedEngineRPMRaw - 0.9f * minEngineRPM) / (0.2f * minEngineRPM));
            idleInput = 1f - t;
        }
        // A fuel cut removes the idle help as well as the throttle.
        fuelInput = cutFuel ? 0f : Mathf.Clamp01(car.throttleInput_P + idleInput);
        if (!engineRunning)
        {
            fuelInput = 0f;
            idleInput = 0f;
        }
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.fixedDeltaTime;
        float k = car.clutchInput_V, g = car.gearInput_V, traction = car.tractionWheelRPM2EngineRPM;

        // With the override on, engineRPM keeps the value it was given, but turbo and torque are
        // still worked out from it.
        if (!overrideEngineRPM) EngineSpeed(car, dt, k, g, traction);
        Turbo();

        // At 4500 RPM the default curve gives 1, so full fuel yields the whole 300 NM; at 750 RPM
        // it gives 0.8, hence 240.
        producedTorqueAsNM = NMCurve.Evaluate(engineRPM) * maximumTorqueAsNM * fuelInput * multiplier;
        // A turbo of no boost, or an engine of no speed range, has nothing to divide by: no boost, no fade.
        if (turboCharged && maxTurboChargePsi > 0f) producedTorqueAsNM *= 1f + (turboChargerCoEfficient - 1f) * Mathf.Clamp01(turboChargePsi / maxTurboChargePsi);
        multiplier = 1f;

        // The torque fades when the wheels drive the engine faster than it turns.
        if (maxEngineRPM > 0f) producedTorqueAsNM *= 1f - Mathf.Clamp01((traction - engineRPM) / (0.5f * maxEngineRPM));

        output.NM = producedTorqueAsNM;
        outputEvent.Invoke(output);
    }

    private void EngineSpeed(VEX_CarController car, float dt, float k, float g, float traction)
    {
        // The engine answers faster under throttle: with an inertia of 0.15 the smoothing time is
        // 0.3 s without fuel and 0.0375 s at full fuel.
        float target = 2f * engineInertia + (0.25f * engineInertia - 2f * engineInertia) * Mathf.Clamp01(fuelInput);
        sensitiveEngineInertia = Mathf.Lerp(sensitiveEngineInertia, target, Mathf.Clamp01(2f * dt));

        // How freely the engine turns: 1 with the clutch pressed or no gear engaged, 0 when it is
        // locked to the wheels. In gear with the clutch a quarter pressed it is 0.25.
        float free = Mathf.Clamp01(k + 1f - g);
        // Fuel raises the speed directly only as far as the engine is free, by up to 5250 RPM per
        // second at the defaults.
        wantedEngineRPMRaw += dt * engineAccelerationRate * fuelInput * maxEngineRPM * free;
        // The engaged share is pulled towards the speed the wheels dictate, at the defaults by 6%
        // of the gap in a 0.02 s step.
        wantedEngineRPMRaw += 2f * dt * engineCouplingToWheelsRate * (1f - k) * g * (traction - wantedEngineRPMRaw);
        wantedEngineRPMRaw -= dt * engineDecelerationRate * wantedEngineRPMRaw * k;
        if (!engineRunning) wantedEngineRPMRaw -= 5f * dt * engineDecelerationRate * wantedEngineRPMRaw * free;
        // Has to come before the clamp, which would cut the excess that sets the braking force
        // down to 100 RPM.
        if (wantedEngineRPMRaw > maxEngineRPM) OverSpeedBrake(car, k, g);
        // The margin of 100 above the limit lets the smoothed engineRPM really reach maxEngineRPM,
        // where the fuel is cut.
        wantedEngineRPMRaw = Mathf.Clamp(wantedEngineRPMRaw, 0f, maxEngineRPM + 100f);

        engineRPM = Mathf.SmoothDamp(engineRPM, wantedEngineRPMRaw, ref engineVelocity, sensitiveEngineInertia, float.PositiveInfinity, dt);

        // The gap between the two thresholds stops the cut from flickering: at the defaults fuel
        // goes off at 7000 and returns below 6965, and in between the last state holds.
        if (!engineRevLimiter) cutFuel = false;
        else if (engineRPM >= maxEngineRPM) cutFuel = true;
        else if (engineRPM < 0.995f * maxEngineRPM) cutFuel = false;
    }

    // Past the limit the engaged wheels are braked, so the wheels cannot spin the engine beyond it.
    private void OverSpeedBrake(VEX_CarController car, float k, float g)
    {
        var powered = car.PoweredAxles;
        if (powered.Count == 0) return;
        // The force grows to 4000 at 400 RPM over the limit. At 200 over, fully engaged, it is
        // 2000; with two powered axles each wheel gets 1000.
        float b = Mathf.Clamp01((wantedEngineRPMRaw - maxEngineRPM) / 400f) * 4000f * (1f - k) * g;
        float share = b / powered.Count;
        foreach (var axle in powered)
        {
            if (axle.leftWheelCollider is { isActiveAndEnabled: true } left) left.AddBrakeTorque(share);
            if (axle.rightWheelCollider is { isActiveAndEnabled: true } right) right.AddBrakeTorque(share);
        }
    }

    private void Turbo()
    {
        if (!engineRunning || !turboCharged)
        {
            turboChargePsi = 0f;
            turboBlowOut = false;
            return;
        }
        float revs = maxEngineRPM > 0f ? Mathf.Clamp01(engineRPM / maxEngineRPM) : 0f;
        // Boost builds only in the upper half of the rev range: at 5250 of 7000 RPM with full fuel
        // it is half of the maximum, 6 of 12.
        turboChargePsi = maxTurboChargePsi * Mathf.Clamp01(fuelInput * Mathf.Clamp01(2f * revs - 1f));
        // Needs the previous charge, so it is tested before that is overwritten. Shut fuel drops
        // the charge to 0 at once, so the flag holds for one physics step.
        turboBlowOut = fuelInput == 0f && turboChargePsi < turboChargePsi_Old;
        turboChargePsi_Old = turboChargePsi;
    }
}
