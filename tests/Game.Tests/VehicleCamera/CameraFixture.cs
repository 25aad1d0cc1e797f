using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.VehicleCamera;

/// <summary>
/// A headless host with the vehicle content, a floating test car (no gravity, so the test poses it), and the package
/// camera rig with its rendering camera inside.
/// </summary>
internal sealed class CameraFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> errors = new();

    public CameraFixture()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Debug.messageReceived += OnLog;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    public void Step(int frames = 1, float dt = 0.02f) => host.Step(frames, dt);

    /// <summary>
    /// A car that floats where it is put: a body without gravity, a car controller with an engine, and on request
    /// the hood and wheel mounts, a wheel in drift mode, a trailer hitch, and a visible 4 × 1.2 × 2 m body.
    /// </summary>
    public static VEX_CarController Car(bool mounts = true, bool driftWheel = false, bool hitch = false, bool body = false)
    {
        var root = Templates.NewRoot("CamCar");
        var rigid = root.AddComponent<Rigidbody>();
        rigid.mass = 1200f;
        rigid.useGravity = false;
        var car = root.AddComponent<VEX_CarController>();
        new GameObject("Engine", root.transform).AddComponent<VEX_Engine>();
        if (mounts)
        {
            new GameObject("HoodCamera", root.transform).AddComponent<VEX_HoodCamera>().transform.localPosition = new Vector3(0f, 1.1f, 1f);
            new GameObject("WheelCamera", root.transform).AddComponent<VEX_WheelCamera>().transform.localPosition = new Vector3(-1.4f, 0.4f, -2f);
        }
        if (driftWheel)
        {
            var go = new GameObject("Wheel", root.transform);
            go.transform.localPosition = new Vector3(-0.75f, 0f, 1.3f);
            go.AddComponent<WheelCollider>();
            go.AddComponent<VEX_WheelCollider>().driftMode = true;
        }
        if (hitch)
        {
            var addons = new GameObject("Addons", root.transform);
            addons.AddComponent<VEX_OtherAddons>();
            new GameObject("Hitch", addons.transform).AddComponent<VEX_TrailerAttacher>();
        }
        if (body)
        {
            var look = new GameObject("Body", root.transform);
            look.transform.localPosition = new Vector3(0f, 0.6f, 0f);
            look.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(2f, 1.2f, 4f);
            look.AddComponent<MeshRenderer>();
        }
        return VEX.SpawnTKV(car, Vector3.Zero, Quaternion.Identity, false, true, true)!;
    }

    /// <summary>The package camera rig, set up by <paramref name="setUp"/> before it wakes.</summary>
    public static VEX_Camera Rig(VEX_CarController? target = null, Action<VEX_Camera>? setUp = null)
    {
        var template = Templates.NewRoot("Rig");
        new GameObject("Main Camera", template.transform).AddComponent<Camera>();
        var rig = template.AddComponent<VEX_Camera>();
        setUp?.Invoke(rig);
        var live = Engine.Object.Instantiate(rig);
        live.gameObject.SetActive(true);
        if (target != null) live.SetTarget(target);
        return live;
    }

    /// <summary>The rig's heading in degrees, −180..180.</summary>
    public static float Yaw(Transform t) => Mathf.DeltaAngle(0f, t.eulerAngles.Y);
}
