namespace Kavrolo;

/// <summary>
/// Builds a drivable car template from a <see cref="CarDesign"/>: the body with its mass, the drivetrain parts wired
/// engine → clutch → gearbox → differential, two axles with four suspended wheels, the driving-aid, aero, light, sound,
/// damage and particle parts, and the visible body with lamps and wheels that follow the simulated wheels.
/// </summary>
public static class CarBuilder
{
    public static GameObject Build(CarDesign design)
    {
        var root = Templates.NewRoot(design.name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = design.mass;
        body.centerOfMass = design.centerOfMass;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        AddColliders(root, design);
        root.AddComponent<VEX_CarController>();

        var drivetrain = CarAssembler.AddDrivetrain(root);
        var (engine, _, gearbox, differential, axles) = drivetrain;
        engine.maximumTorqueAsNM = design.maximumTorqueAsNM;
        engine.maxTorqueAtRPM = design.maxTorqueAtRPM;
        engine.minEngineRPM = design.minEngineRPM;
        engine.maxEngineRPM = design.maxEngineRPM;
        engine.NMCurve = design.torqueCurve;
        engine.autoCreateNMCurve = false;
        engine.turboCharged = design.turboCharged;
        gearbox.gearRatios = (float[])design.gearRatios.Clone();
        gearbox.shiftUpRPM = design.shiftUpRPM;
        gearbox.shiftDownRPM = design.shiftDownRPM;
        gearbox.shiftingTime = design.shiftingTime;
        gearbox.transmissionType = VEX_Gearbox.TransmissionType.Automatic;
        differential.finalDriveRatio = design.finalDriveRatio;
        differential.differentialType = design.differential;

        axles.CreateDefaultAxles();
        var front = axles.Axles[0];
        var rear = axles.Axles[1];
        float frontZ = design.wheelbase * 0.5f, rearZ = -design.wheelbase * 0.5f;
        SetUpAxle(design, front, frontZ, design.springFront, design.damperFront, design.forwardFront, design.sidewaysFront);
        SetUpAxle(design, rear, rearZ, design.springRear, design.damperRear, design.forwardRear, design.sidewaysRear);
        front.antirollForce = design.antiRollFront;
        rear.antirollForce = design.antiRollRear;
        front.maxSteerAngle = rear.maxSteerAngle = design.maxSteerAngle;
        front.steerSpeed = rear.steerSpeed = design.steerSpeed;
        front.maxBrakeTorque = design.brakeTorqueFront;
        rear.maxBrakeTorque = design.brakeTorqueRear;
        rear.brakeMultiplier = design.rearBrakeShare;
        CarAssembler.Drive(drivetrain, design.frontWheelDrive ? front : rear);

        CarAssembler.Part<VEX_Input>(root, "Inputs");
        var stability = CarAssembler.Part<VEX_Stability>(root, "Stability");
        stability.engageTCSThreshold = design.tcsThreshold;
        stability.TCSIntensity = design.tcsIntensity;
        var aero = CarAssembler.Part<VEX_AeroDynamics>(root, "AeroDynamics");
        aero.downForce = design.downForce;
        // The aero part owns the centre-of-mass marker and moves the body's centre of mass onto it.
        new GameObject("COM", aero.transform).transform.localPosition = design.centerOfMass;
        CarAssembler.Part<VEX_Lights>(root, "Lights");
        CarSounds.AddAudio(root, design);
        CarDamage.Add(root, design);
        var particles = CarAssembler.Part<VEX_Particles>(root, "Particles");
        particles.contactSparklePrefab = Templates.Get(VehicleEffects.ContactSparkleName);
        particles.scratchSparklePrefab = Templates.Get(VehicleEffects.ScratchSparkleName);
        particles.wheelSparklePrefab = Templates.Get(VehicleEffects.WheelSparkleName);

        var look = new GameObject("Model", root.transform);
        CarLook.Build(design, look, front, rear);
        CarLights.Build(design, root, look);
        CarAddons.Add(root, design, look);
        CarCameraMounts.Add(root, design);
        CarCustomization.Add(root, design);
        return root;
    }

    // A box round the body and a smaller one round the glasshouse, so the car rests on its roof when it rolls over.
    private static void AddColliders(GameObject root, CarDesign design)
    {
        AddBox(root, design.bodyStations, design.groundClearance, 1f);
        AddBox(root, design.cabinStations, float.NaN, 0.9f);
    }

    private static void AddBox(GameObject root, BodyStation[] stations, float bottom, float widthShare)
    {
        if (stations.Length < 2) return;
        float top = float.MinValue, low = float.MaxValue, front = float.MinValue, rear = float.MaxValue, half = 0f;
        foreach (var s in stations)
        {
            top = MathF.Max(top, s.top);
            low = MathF.Min(low, s.bottom);
            front = MathF.Max(front, s.z);
            rear = MathF.Min(rear, s.z);
            half = MathF.Max(half, s.halfWidth);
        }
        if (!float.IsNaN(bottom)) low = bottom;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, (low + top) * 0.5f, (front + rear) * 0.5f);
        box.size = new Vector3(2f * half * widthShare, top - low, front - rear);
    }

    private static void SetUpAxle(CarDesign design, VEX_Axle axle, float z, float spring, float damper, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        axle.CreateWheels();
        SetUpWheel(design, axle.leftWheelCollider!, new Vector3(-design.track * 0.5f, MountHeight(design, spring), z), spring, damper, forward, sideways);
        SetUpWheel(design, axle.rightWheelCollider!, new Vector3(design.track * 0.5f, MountHeight(design, spring), z), spring, damper, forward, sideways);
    }

    /// <summary>
    /// The suspension mount's height above the ground with the car at rest: the wheel hangs a travel below the mount
    /// and the car's weight on it compresses the spring by load / stiffness.
    /// </summary>
    public static float MountHeight(CarDesign design, float spring)
    {
        float load = design.mass * 9.81f * 0.25f;
        float sag = Math.Clamp(load / MathF.Max(spring, 1f), 0f, design.suspensionDistance);
        return design.wheelRadius + design.suspensionDistance - sag;
    }

    private static void SetUpWheel(CarDesign design, VEX_WheelCollider wheel, Vector3 localPosition, float spring, float damper, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        wheel.transform.localPosition = localPosition;
        wheel.wheelbase = design.wheelbase;
        wheel.trackWidth = design.track;
        var engineWheel = wheel.WheelCollider!;
        engineWheel.radius = design.wheelRadius;
        // A wheel a twenty-fifth of the car's weight keeps the spin steady at our step length.
        engineWheel.mass = design.mass / 25f;
        engineWheel.suspensionDistance = design.suspensionDistance;
        engineWheel.forceAppPointDistance = design.forceAppPointDistance;
        engineWheel.suspensionSpring = new JointSpring { spring = spring, damper = damper, targetPosition = 0.5f };
        engineWheel.forwardFriction = forward;
        engineWheel.sidewaysFriction = sideways;
        wheel.forwardFrictionCurve = wheel.forwardFrictionCurve_Def = forward;
        wheel.sidewaysFrictionCurve = wheel.sidewaysFrictionCurve_Def = sideways;
    }
}
