using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;
using Testing;

namespace Game.Tests.Vehicle;

/// <summary>An engine wheel whose spin and ground contact a test sets, so drivetrain figures need no simulation.</summary>
public sealed class TestWheel : WheelCollider
{
    public void SetRpm(float value) => rpm = value;
}

/// <summary>Builds cars in code for the vehicle tests; every test starts its own host.</summary>
internal sealed class VehicleFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly List<string> warnings = new();

    public VehicleFixture()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
        else if (type == LogType.Warning) warnings.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    /// <summary>One frame of one 0.02 s physics step.</summary>
    public void Step(int steps = 1) => host.Step(steps, 0.02f);

    /// <summary>A car root that sleeps while the test assembles it; <see cref="Spawn"/> wakes it as one tree.</summary>
    public static GameObject Root(string name = "Car")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    public static T Part<T>(GameObject parent, string name) where T : Component => CarAssembler.Part<T>(parent, name);

    public static VEX_WheelCollider Wheel(GameObject axle, string name, Vector3 localPosition, float radius = 0.35f)
    {
        var go = new GameObject(name, axle.transform);
        go.transform.localPosition = localPosition;
        var engineWheel = go.AddComponent<TestWheel>();
        engineWheel.radius = radius;
        engineWheel.suspensionDistance = 0.2f;
        var wheel = go.AddComponent<VEX_WheelCollider>();
        // A wheel without a visible model switches itself off.
        var model = new GameObject(name + "_Model", axle.transform);
        model.transform.localPosition = localPosition;
        wheel.wheelModel = model.transform;
        return wheel;
    }

    /// <summary>An axle with two wheels at ±0.75 m and the given forward position.</summary>
    public static VEX_Axle Axle(GameObject manager, string name, float z, float radius = 0.35f)
    {
        var axle = Part<VEX_Axle>(manager, name);
        axle.leftWheelCollider = Wheel(axle.gameObject, name + "_L", new Vector3(-0.75f, 0f, z), radius);
        axle.rightWheelCollider = Wheel(axle.gameObject, name + "_R", new Vector3(0.75f, 0f, z), radius);
        return axle;
    }

    public static void SetRpm(VEX_WheelCollider? wheel, float rpm) => ((TestWheel)wheel!.WheelCollider!).SetRpm(rpm);

    /// <summary>
    /// A full drivetrain put together as every car is (<see cref="CarAssembler"/>): engine, clutch, gearbox,
    /// differential driving the rear axle, axle manager with a steered front and a powered rear axle, on test wheels.
    /// </summary>
    public static GameObject DrivetrainTemplate(bool rigidbody = false, bool template = false)
    {
        var root = template ? Templates.NewRoot("Car") : Root();
        if (rigidbody) root.AddComponent<Rigidbody>();
        root.AddComponent<VEX_CarController>();
        var drivetrain = CarAssembler.AddDrivetrain(root);
        var front = Axle(drivetrain.axles.gameObject, "Front", 1.3f);
        front.isSteer = true;
        front.isBrake = true;
        var rear = Axle(drivetrain.axles.gameObject, "Rear", -1.25f);
        rear.isBrake = true;
        rear.isHandbrake = true;
        CarAssembler.Drive(drivetrain, rear);
        return root;
    }

    /// <summary>Wakes a sleeping root in place; the whole tree wakes in execution order.</summary>
    public static VEX_CarController Spawn(GameObject root)
    {
        root.SetActive(true);
        return root.GetComponent<VEX_CarController>()!;
    }

    /// <summary>A live copy of a template.</summary>
    public static VEX_CarController Copy(GameObject template) => Object.Instantiate(template).GetComponent<VEX_CarController>()!;
}
