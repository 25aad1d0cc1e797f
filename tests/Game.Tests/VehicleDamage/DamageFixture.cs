using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.VehicleDamage;

/// <summary>
/// A headless host and a small car: a body that stays where it is put, two flat plates of vertices (one at the nose
/// and one at the tail) and a damage part. The scene manager's probe is kept off, so each test picks the main-thread
/// or the worker-task path itself; the worker-task path runs on real worker threads.
/// </summary>
internal sealed class DamageFixture : IDisposable
{
    public const float NoseZ = 2f;
    public const float TailZ = -2f;

    public readonly Host host;
    public readonly List<string> errors = new();
    public readonly List<string> warnings = new();
    public readonly List<string> infos = new();
    public readonly Collider barrier;

    public DamageFixture(bool workers = false)
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        VEX_RuntimeSettings.VEXSettingsInstance.multithreading = false;
        Debug.messageReceived += OnLog;
        var wall = new GameObject("Barrier");
        wall.transform.position = new Vector3(0f, 0.5f, 10f);
        barrier = wall.AddComponent<BoxCollider>();
        VEX_SceneManager.mutlithreadingSupported = workers;
        Workers.RunInline = !workers;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
        else if (type == LogType.Warning) warnings.Add(text);
        else infos.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;

    public void Step(int frames = 1) => host.Step(frames, 0.02f);

    /// <summary>
    /// Steps until the condition holds, letting every worker task a frame started end before the next frame (which
    /// takes their results in); at most a hundred frames.
    /// </summary>
    public void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 100 && !done(); i++)
        {
            Step();
            Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), "a worker task never ended");
        }
        Assert.True(done(), "the worker-task step finished");
    }

    /// <summary>A car template with its plates and damage part; <paramref name="setUp"/> adds more before it is copied.</summary>
    public static GameObject Template(string name = "DamageCar", Action<GameObject>? setUp = null)
    {
        var root = Templates.NewRoot(name);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        root.AddComponent<VEX_CarController>();
        var damage = new GameObject("Damage", root.transform).AddComponent<VEX_Damage>();
        damage.saveName = name;
        var model = new GameObject("Model", root.transform);
        Plate(model, "Nose", NoseZ);
        Plate(model, "Tail", TailZ);
        setUp?.Invoke(root);
        return root;
    }

    /// <summary>A live copy of the template, started (so its damage part has taken its snapshots).</summary>
    public VEX_CarController Spawn(GameObject? template = null, Vector3? at = null)
    {
        var go = Object.Instantiate(template ?? Template(), at ?? Vector3.Zero, Quaternion.Identity);
        Step();
        var car = go.GetComponent<VEX_CarController>()!;
        Assert.True(car.Damage!.initialized);
        return car;
    }

    /// <summary>A 2 m by 1 m plate of vertices every 0.25 m, facing along z at the given z.</summary>
    public static GameObject Plate(GameObject parent, string name, float z)
    {
        var verts = new List<Vector3>();
        for (int iy = 0; iy <= 4; iy++)
            for (int ix = 0; ix <= 8; ix++)
                verts.Add(new Vector3(-1f + 0.25f * ix, 0.25f * iy, z));
        var tris = new List<int>();
        for (int iy = 0; iy < 4; iy++)
            for (int ix = 0; ix < 8; ix++)
            {
                int a = iy * 9 + ix;
                tris.AddRange([a, a + 9, a + 1, a + 1, a + 9, a + 10]);
            }
        var mesh = new Mesh { name = name };
        mesh.SetVertices(verts.ToArray());
        mesh.SetTriangles(tris.ToArray(), 0);
        mesh.RecalculateBounds();
        var go = new GameObject(name, parent.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>A hit on the barrier with this impulse length (N·s), touching the car at the point.</summary>
    public Collision Hit(float impulse, Vector3 point) => new()
    {
        collider = barrier,
        impulse = new Vector3(0f, 0f, -impulse),
        contacts = [new ContactPoint { point = point, normal = -Vector3.UnitZ, otherCollider = barrier }],
    };

    public static Vector3[] Vertices(VEX_CarController car, string meshName)
        => car.transform.Find("Model/" + meshName)!.GetComponent<MeshFilter>()!.mesh.vertices;
}
