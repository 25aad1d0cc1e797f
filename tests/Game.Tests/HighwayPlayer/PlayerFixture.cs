using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.HighwayPlayer;

/// <summary>
/// A race in progress around a player's car that has no body by default, so its speed is what the test sets and it
/// stays where the test puts it; traffic cars are plain boxes on the traffic layer. Settings are the shipped defaults.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly List<string> logs = new();
    public readonly VEX_Inputs record = new();
    public readonly QM_Settings settings;
    public readonly QM_GamePlayManager flow;
    public readonly VEX_CarController car;
    public readonly QM_Player player;
    public readonly int trafficLayer;
    public readonly List<(int score, QM_UI_DynamicScoreDisplayer.Side side)> nearMisses = new();

    public PlayerFixture(QM_GamePlayManager.Mode mode = QM_GamePlayManager.Mode.OneWay, bool body = false, bool aero = true, bool bomb = false)
    {
        host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
        VEX_Singleton<VEX_InputManager>.Instance.OverrideInputs(record);
        settings = ScriptableObject.CreateInstance<QM_Settings>();
        Resources.Register(QM_Settings.ResourceName, settings);
        trafficLayer = Layers.Define(settings.trafficCarsLayer);
        flow = Race(mode);

        var root = VehicleFixture.Root("Player");
        root.transform.position = new Vector3(0f, 1f, 0f);
        root.AddComponent<VEX_CarController>().ineffectiveBehavior = true;
        VehicleFixture.Part<VEX_Input>(root, "Inputs");
        VehicleFixture.Part<VEX_Lights>(root, "Lights");
        if (aero) VehicleFixture.Part<VEX_AeroDynamics>(root, "Aero");
        if (body)
        {
            var rb = root.AddComponent<Rigidbody>();
            rb.useGravity = false;
            var box = root.AddComponent<BoxCollider>();
            box.size = new Vector3(1.8f, 1.2f, 4.4f);
        }
        if (bomb)
        {
            var b = new GameObject("QM_Bomb", root.transform);
            new GameObject("Bomb Light", b.transform).AddComponent<Light>();
            b.AddComponent<QM_Bomb>();
        }
        player = root.AddComponent<QM_Player>();
        car = VehicleFixture.Spawn(root);
        QM_Player.OnNearMiss += OnNearMiss;
    }

    /// <summary>A race manager that has started its race and runs none of its own steps.</summary>
    public static QM_GamePlayManager Race(QM_GamePlayManager.Mode mode)
    {
        var go = new GameObject("QM_GamePlayManager");
        go.SetActive(false);
        var flow = go.AddComponent<QM_GamePlayManager>();
        flow.enabled = false;
        flow.mode = mode;
        flow.gameStarted = true;
        go.SetActive(true);
        return flow;
    }

    private void OnNearMiss(QM_Player p, int score, QM_UI_DynamicScoreDisplayer.Side side) => nearMisses.Add((score, side));

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
        else logs.Add(text);
    }

    public void Dispose()
    {
        QM_Player.OnNearMiss -= OnNearMiss;
        Debug.messageReceived -= OnLog;
    }

    /// <summary>Frames of one 0.02 s physics step at the given speed in km/h (ignored when the car has a body).</summary>
    public void Frame(float speed, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (car.Rigid == null) car.speed = speed;
            host.Step(1, 0.02f);
        }
    }

    /// <summary>A parked traffic car: a box on the traffic layer with a kinematic body.</summary>
    public GameObject Traffic(string name, Vector3 position, bool withBody = true)
    {
        var go = new GameObject(name) { layer = trafficLayer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        if (withBody) go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>Beside the player's car on the right, well inside the 2 m side ray.</summary>
    public Vector3 Beside(float side = 1f) => car.transform.position + new Vector3(side * 1.5f, 0f, 0f);

    public static readonly Vector3 FarAway = new(0f, 1f, 500f);

    /// <summary>A hit as the physics engine reports it to the player's car.</summary>
    public static Collision Hit(GameObject other, float impulse)
        => new() { collider = other.GetComponent<Collider>()!, rigidbody = other.GetComponent<Rigidbody>(), impulse = new Vector3(0f, 0f, impulse) };
}
