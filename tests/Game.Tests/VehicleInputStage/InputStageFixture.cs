using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;
using Game.Tests.Vehicle;
using Testing;

namespace Game.Tests.VehicleInputStage;

/// <summary>
/// A car without a body (its speed stays what the test sets) with a steered front axle of 40° full lock and the input
/// stage, and the input manager's record held by the test.
/// </summary>
internal sealed class InputStageFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly List<string> informer = new();
    public readonly VEX_Inputs record = new();
    public VEX_CarController car = null!;
    public VEX_Input stage = null!;

    public InputStageFixture(bool gearbox = false)
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
        VEX_Events.OnVEXUIInformer += informer.Add;
        Manager.OverrideInputs(record);

        var root = VehicleFixture.Root();
        var controller = root.AddComponent<VEX_CarController>();
        // The stage's own curve, not a behaviour preset's.
        controller.ineffectiveBehavior = true;
        if (gearbox) VehicleFixture.Part<VEX_Gearbox>(root, "Gearbox").shiftingTime = 0.1f;
        var axles = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        var front = VehicleFixture.Axle(axles.gameObject, "Front", 1.3f);
        front.isSteer = true;
        front.maxSteerAngle = 40f;
        VehicleFixture.Axle(axles.gameObject, "Rear", -1.25f);
        VehicleFixture.Part<VEX_Input>(root, "Inputs");
        VehicleFixture.Part<VEX_Stability>(root, "Stability");
        VehicleFixture.Part<VEX_Lights>(root, "Lights");
        car = VehicleFixture.Spawn(root);
        stage = car.Inputs!;
    }

    public static VEX_InputManager Manager => VEX_Singleton<VEX_InputManager>.Instance;

    /// <summary>One frame of one 0.02 s physics step; the speed is put back after the step, as the body would keep it.</summary>
    public void Frame(float speed = 0f, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            car.speed = speed;
            host.Step(1, 0.02f);
        }
    }

    /// <summary>A lane manager with one lane per polyline, in order.</summary>
    public static QM_LaneManager Lanes(params Vector3[][] polylines)
    {
        var manager = new GameObject("QM_LaneManager").AddComponent<QM_LaneManager>();
        var entries = new List<QM_LaneManager.Lane>();
        for (int i = 0; i < polylines.Length; i++)
        {
            var lane = new GameObject("Lane_" + (i + 1), manager.transform).AddComponent<QM_Lane>();
            for (int p = 0; p < polylines[i].Length; p++)
            {
                var waypoint = new GameObject("Waypoint_" + p, lane.transform);
                waypoint.transform.position = polylines[i][p];
                lane.points.Add(waypoint.transform);
            }
            entries.Add(new QM_LaneManager.Lane { lane = lane });
        }
        manager.lanes = entries.ToArray();
        return manager;
    }

    /// <summary>A straight lane through the origin turned by <paramref name="degrees"/> to the right of +z.</summary>
    public static Vector3[] TurnedLane(float degrees, float x = 0f)
    {
        var d = Quaternion.Euler(0f, degrees, 0f) * Vector3.forward;
        return [new Vector3(x, 0f, 0f) - d * 100f, new Vector3(x, 0f, 0f) + d * 100f];
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }

    public void Dispose()
    {
        Debug.messageReceived -= OnLog;
        VEX_Events.OnVEXUIInformer -= informer.Add;
    }
}
