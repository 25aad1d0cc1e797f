namespace Kavrolo;

/// <summary>
/// Builds a drivable car template from a <see cref="CarSpec"/>: the body with its mass, the drivetrain parts wired
/// engine → clutch → gearbox → differential, two axles with four suspended wheels, the driving-aid, aero, light, sound,
/// damage and particle parts, and the visible body with lamps and wheels that follow the simulated wheels.
/// </summary>
public static class CarBuilder
{
    public static GameObject Build(CarSpec spec)
    {
        var root = Templates.NewRoot(spec.name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = spec.mass;
        body.centerOfMass = spec.centerOfMass;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        AddColliders(root, spec);
        root.AddComponent<VEX_CarController>();

        // Children in chain order, so that within one physics step each node runs after the one that feeds it.
        var engine = Part<VEX_Engine>(root, "Engine");
        engine.maximumTorqueAsNM = spec.maximumTorqueAsNM;
        engine.maxTorqueAtRPM = spec.maxTorqueAtRPM;
        engine.minEngineRPM = spec.minEngineRPM;
        engine.maxEngineRPM = spec.maxEngineRPM;
        engine.NMCurve = spec.torqueCurve;
        engine.autoCreateNMCurve = false;
        engine.turboCharged = spec.turboCharged;
        var clutch = Part<VEX_Clutch>(root, "Clutch");
        var gearbox = Part<VEX_Gearbox>(root, "Gearbox");
        gearbox.gearRatios = (float[])spec.gearRatios.Clone();
        gearbox.shiftUpRPM = spec.shiftUpRPM;
        gearbox.shiftDownRPM = spec.shiftDownRPM;
        gearbox.shiftingTime = spec.shiftingTime;
        gearbox.transmissionType = VEX_Gearbox.TransmissionType.Automatic;
        var differential = Part<VEX_Differential>(root, "Differential");
        differential.finalDriveRatio = spec.finalDriveRatio;
        differential.differentialType = spec.differential;

        var axles = Part<VEX_Axles>(root, "Axles");
        axles.CreateDefaultAxles();
        var front = axles.Axles[0];
        var rear = axles.Axles[1];
        float frontZ = spec.wheelbase * 0.5f, rearZ = -spec.wheelbase * 0.5f;
        SetUpAxle(spec, front, frontZ, spec.springFront, spec.damperFront, spec.forwardFront, spec.sidewaysFront);
        SetUpAxle(spec, rear, rearZ, spec.springRear, spec.damperRear, spec.forwardRear, spec.sidewaysRear);
        front.antirollForce = spec.antiRollFront;
        rear.antirollForce = spec.antiRollRear;
        front.maxSteerAngle = rear.maxSteerAngle = spec.maxSteerAngle;
        front.steerSpeed = rear.steerSpeed = spec.steerSpeed;
        front.maxBrakeTorque = spec.brakeTorqueFront;
        rear.maxBrakeTorque = spec.brakeTorqueRear;
        rear.brakeMultiplier = spec.rearBrakeShare;
        var driven = spec.frontWheelDrive ? front : rear;
        driven.isPower = true;
        differential.connectedAxle = driven;
        VehicleTemplates.ConnectDrivetrain(engine, clutch, gearbox, differential);

        Part<VEX_Input>(root, "Inputs");
        var stability = Part<VEX_Stability>(root, "Stability");
        stability.engageTCSThreshold = spec.tcsThreshold;
        stability.TCSIntensity = spec.tcsIntensity;
        var aero = Part<VEX_AeroDynamics>(root, "AeroDynamics");
        aero.downForce = spec.downForce;
        // The aero part owns the centre-of-mass marker and moves the body's centre of mass onto it.
        new GameObject("COM", aero.transform).transform.localPosition = spec.centerOfMass;
        Part<VEX_Lights>(root, "Lights");
        CarSounds.AddAudio(root, spec);
        CarDamage.Add(root, spec);
        Part<VEX_Particles>(root, "Particles");

        var look = new GameObject("Model", root.transform);
        CarLook.Build(spec, look, front, rear);
        CarLights.Build(spec, root, look);
        CarAddons.Add(root, spec, look);
        CarCameraMounts.Add(root, spec);
        CarCustomization.Add(root, spec);
        return root;
    }

    private static T Part<T>(GameObject parent, string name) where T : Component
        => new GameObject(name, parent.transform).AddComponent<T>();

    // A box round the body and a smaller one round the glasshouse, so the car rests on its roof when it rolls over.
    private static void AddColliders(GameObject root, CarSpec spec)
    {
        AddBox(root, spec.bodyStations, spec.groundClearance, 1f);
        AddBox(root, spec.cabinStations, float.NaN, 0.9f);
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

    private static void SetUpAxle(CarSpec spec, VEX_Axle axle, float z, float spring, float damper, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        axle.CreateWheels();
        SetUpWheel(spec, axle.leftWheelCollider!, new Vector3(-spec.track * 0.5f, MountHeight(spec, spring), z), spring, damper, forward, sideways);
        SetUpWheel(spec, axle.rightWheelCollider!, new Vector3(spec.track * 0.5f, MountHeight(spec, spring), z), spring, damper, forward, sideways);
    }

    /// <summary>
    /// The suspension mount's height above the ground with the car at rest: the wheel hangs a travel below the mount
    /// and the car's weight on it compresses the spring by load / stiffness.
    /// </summary>
    public static float MountHeight(CarSpec spec, float spring)
    {
        float load = spec.mass * 9.81f * 0.25f;
        float sag = Math.Clamp(load / MathF.Max(spring, 1f), 0f, spec.suspensionDistance);
        return spec.wheelRadius + spec.suspensionDistance - sag;
    }

    private static void SetUpWheel(CarSpec spec, VEX_WheelCollider wheel, Vector3 localPosition, float spring, float damper, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        wheel.transform.localPosition = localPosition;
        wheel.wheelbase = spec.wheelbase;
        wheel.trackWidth = spec.track;
        var engineWheel = wheel.WheelCollider!;
        engineWheel.radius = spec.wheelRadius;
        // A wheel a twenty-fifth of the car's weight keeps the spin steady at our step length.
        engineWheel.mass = spec.mass / 25f;
        engineWheel.suspensionDistance = spec.suspensionDistance;
        engineWheel.forceAppPointDistance = spec.forceAppPointDistance;
        engineWheel.suspensionSpring = new JointSpring { spring = spring, damper = damper, targetPosition = 0.5f };
        engineWheel.forwardFriction = forward;
        engineWheel.sidewaysFriction = sideways;
        wheel.forwardFrictionCurve = wheel.forwardFrictionCurve_Def = forward;
        wheel.sidewaysFrictionCurve = wheel.sidewaysFrictionCurve_Def = sideways;
    }
}
