namespace Kavrolo;

/// <summary>Car templates built in code, and the helper that wires a template's torque chain.</summary>
public static class VehicleTemplates
{
    public const string DefaultCarName = "VEX_DefaultCar";

    /// <summary>
    /// Subscribes engine → clutch → gearbox → every differential as listeners stored in the template, so each copy of
    /// the car drives its own nodes.
    /// </summary>
    public static void ConnectDrivetrain(VEX_Engine engine, VEX_Clutch clutch, VEX_Gearbox gearbox, params VEX_Differential[] differentials)
    {
        engine.outputEvent.AddPersistentListener(clutch, nameof(VEX_Clutch.ReceiveOutput));
        clutch.outputEvent.AddPersistentListener(gearbox, nameof(VEX_Gearbox.ReceiveOutput));
        foreach (var differential in differentials)
            gearbox.outputEvent.AddPersistentListener(differential, nameof(VEX_Differential.ReceiveOutput));
    }

    /// <summary>A front-steered, rear-driven saloon: 2.55 m wheelbase, 1.5 m track, 0.35 m wheels.</summary>
    public static GameObject BuildDefaultCar()
    {
        var root = Templates.NewRoot(DefaultCarName);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1350f;
        body.centerOfMass = new Vector3(0f, -0.1f, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.55f, 0f);
        box.size = new Vector3(1.8f, 0.9f, 4.4f);
        root.AddComponent<VEX_CarController>();

        // Children in chain order, so that within one physics step each node runs after the one that feeds it.
        var engine = Part<VEX_Engine>(root, "Engine");
        engine.maximumTorqueAsNM = 300f;
        var clutch = Part<VEX_Clutch>(root, "Clutch");
        var gearbox = Part<VEX_Gearbox>(root, "Gearbox");
        var differential = Part<VEX_Differential>(root, "Differential");
        var axles = Part<VEX_Axles>(root, "Axles");

        axles.CreateDefaultAxles();
        var front = axles.Axles[0];
        var rear = axles.Axles[1];
        rear.isPower = true;
        SetUpWheels(front, 1.3f);
        SetUpWheels(rear, -1.25f);
        differential.connectedAxle = rear;
        ConnectDrivetrain(engine, clutch, gearbox, differential);

        Part<VEX_Input>(root, "Inputs");
        Part<VEX_Stability>(root, "Stability");
        Part<VEX_AeroDynamics>(root, "AeroDynamics");
        Part<VEX_Lights>(root, "Lights");
        Part<VEX_Audio>(root, "Audio");
        Part<VEX_Damage>(root, "Damage");
        Part<VEX_Particles>(root, "Particles");
        return root;
    }

    private static T Part<T>(GameObject parent, string name) where T : Component
        => new GameObject(name, parent.transform).AddComponent<T>();

    private static void SetUpWheels(VEX_Axle axle, float z)
    {
        axle.CreateWheels();
        SetUpWheel(axle.leftWheelCollider!, new Vector3(-0.75f, 0.35f, z));
        SetUpWheel(axle.rightWheelCollider!, new Vector3(0.75f, 0.35f, z));
    }

    private static void SetUpWheel(VEX_WheelCollider wheel, Vector3 localPosition)
    {
        wheel.transform.localPosition = localPosition;
        var engineWheel = wheel.WheelCollider!;
        engineWheel.radius = 0.35f;
        engineWheel.suspensionDistance = 0.2f;
        wheel.wheelModel = WheelModel(wheel, engineWheel.radius).transform;
    }

    // The visible tyre sits beside the wheel collider, not under it, so the wheel can move it freely every frame.
    private static GameObject WheelModel(VEX_WheelCollider wheel, float radius)
    {
        var model = new GameObject(wheel.name + "_Model", wheel.transform.parent!);
        model.transform.localPosition = wheel.transform.localPosition;
        model.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Wheel(radius, 0.25f);
        model.AddComponent<MeshRenderer>();
        var axle = wheel.connectedAxle;
        if (axle != null)
        {
            if (wheel.transform.localPosition.X < 0f) axle.leftWheelModel = model;
            else axle.rightWheelModel = model;
        }
        return model;
    }
}
