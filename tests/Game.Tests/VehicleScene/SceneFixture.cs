using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Kavrolo;
using Testing;

namespace Game.Tests.VehicleScene;

/// <summary>A headless host with the vehicle content, a log catcher and small car templates built in code.</summary>
internal sealed class SceneFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly List<string> warnings = new();
    public readonly List<string> infos = new();

    public SceneFixture()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
    }

    /// <summary>The per-run settings every vehicle component reads; change them before the scene manager wakes.</summary>
    public static VEX_Settings Settings => VEX_RuntimeSettings.VEXSettingsInstance;

    public static VEX_SceneManager SceneManager => VEX_Singleton<VEX_SceneManager>.Instance;

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
        else if (type == LogType.Warning) warnings.Add(text);
        else infos.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    public void Step(int frames = 1, float dt = 0.02f) => host.Step(frames, dt);

    /// <summary>
    /// A car template: a body and a car controller with an engine, and on request a damage part, one wheel and an
    /// add-on manager with a trailer hitch.
    /// </summary>
    public static VEX_CarController CarTemplate(string name = "TestCar", bool damage = false, bool wheel = false, bool hitch = false)
    {
        var root = Templates.NewRoot(name);
        root.AddComponent<Rigidbody>().mass = 1200f;
        var car = root.AddComponent<VEX_CarController>();
        new GameObject("Engine", root.transform).AddComponent<VEX_Engine>();
        if (damage) new GameObject("Damage", root.transform).AddComponent<VEX_Damage>();
        if (wheel)
        {
            var go = new GameObject("Wheel", root.transform);
            go.transform.localPosition = new Vector3(-0.75f, 0f, 1.3f);
            go.AddComponent<WheelCollider>();
            go.AddComponent<VEX_WheelCollider>();
        }
        if (hitch)
        {
            var addons = new GameObject("Addons", root.transform);
            addons.AddComponent<VEX_OtherAddons>();
            new GameObject("Hitch", addons.transform).AddComponent<VEX_TrailerAttacher>();
        }
        return car;
    }

    public static VEX_CarController Spawn(VEX_CarController template, bool register = false, bool controllable = true, bool engine = true)
        => VEX.SpawnTKV(template, Vector3.Zero, Quaternion.Identity, register, controllable, engine)!;
}
