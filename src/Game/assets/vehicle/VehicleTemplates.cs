/*
 * Assembles a complete drivable car as one object tree: body and collider first, then drivetrain,
 * axles and wheels, then the remaining vehicle parts. The order matters, since axles must exist
 * before they are driven or given wheels, and a wheel must be in place before its visible model
 * copies the position. Sizes are in metres, relative to the car's root.
 */
namespace Kavrolo;

/// <summary>The package's default car template, built in code.</summary>
public static class VehicleTemplates
{
    public const string DefaultCarName = "VEX_DefaultCar";

    /// <summary>A front-steered, rear-driven saloon: 2.55 m wheelbase, 1.5 m track, 0.35 m wheels.</summary>
    public static GameObject BuildDefaultCar()
    {
        var root = Templates.NewRoot(DefaultCarName);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1350f;
        // The collider spans heights 0.1 to 1.0, so this centre of mass lies below the whole box,
        // which makes the car harder to roll over.
        body.centerOfMass = new Vector3(0f, -0.1f, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.55f, 0f);
        box.size = new Vector3(1.8f, 0.9f, 4.4f);
        root.AddComponent<VEX_CarController>();

        var drivetrain = CarAssembler.AddDrivetrain(root);
        drivetrain.engine.maximumTorqueAsNM = 300f;
        var axles = drivetrain.axles;
        axles.CreateDefaultAxles();
        var front = axles.Axles[0];
        var rear = axles.Axles[1];
        CarAssembler.Drive(drivetrain, rear);
        // The two offsets along the car give the wheelbase: 1.3 + 1.25 = 2.55.
        SetUpWheels(front, 1.3f);
        SetUpWheels(rear, -1.25f);

        CarAssembler.Part<VEX_Input>(root, "Inputs");
        CarAssembler.Part<VEX_Stability>(root, "Stability");
        CarAssembler.Part<VEX_AeroDynamics>(root, "AeroDynamics");
        CarAssembler.Part<VEX_Lights>(root, "Lights");
        CarAssembler.Part<VEX_Audio>(root, "Audio");
        CarAssembler.Part<VEX_Damage>(root, "Damage");
        CarAssembler.Part<VEX_Particles>(root, "Particles");
        return root;
    }

    private static void SetUpWheels(VEX_Axle axle, float z)
    {
        axle.CreateWheels();
        // The height equals the wheel radius, so the tyre's lowest point is level with the root's
        // origin.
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
            // The sign of the sideways position picks the side, which is why SetUpWheel moves the
            // wheel before it asks for the model.
            if (wheel.transform.localPosition.X < 0f) axle.leftWheelModel = model;
            else axle.rightWheelModel = model;
        }
        return model;
    }
}
