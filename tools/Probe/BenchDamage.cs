using System.Diagnostics;
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// Cost of car damage on the sports car held still, headless, with an extra dense panel of --verts vertices at the
/// nose: recording a hard hit (dent, wheels, lamps), applying it to the meshes on the main thread, repairing, and
/// storing and loading the record. Reports the deepest dent of the body and the record's size.
/// </summary>
internal static class BenchDamage
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int verts = args.GetInt("verts", 20000);
        int rounds = args.GetInt("rounds", 50);
        var host = Host.CreateHeadless(new ManualClock());
        VehicleContent.Register();
        VEX_RuntimeSettings.VEXSettingsInstance.multithreading = false;
        var template = CarTemplates.Get(CarTemplates.SportsCar)!;
        var panel = new GameObject("DensePanel", template.transform.Find("Model")!);
        panel.AddComponent<MeshFilter>().sharedMesh = Panel(verts);
        panel.AddComponent<MeshRenderer>();
        var car = Engine.Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        car.Rigid!.isKinematic = true;
        host.Step(1, 0.02f);
        var damage = car.Damage!;
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        // The leaning body add-on may hang the body under its tilt root, so it is found by name.
        var body = car.GetComponentsInChildren<MeshFilter>(true).First(m => m.name == "Body");
        var before = body.mesh.vertices;
        float noseZ = before.Max(v => v.Z);

        double hit = 0, apply = 0, repair = 0, save = 0, load = 0;
        int jsonChars = 0;
        for (int r = 0; r < rounds; r++)
        {
            var collision = new Collision
            {
                collider = wall,
                impulse = new Vector3(0f, 0f, -30000f),
                contacts = [new ContactPoint { point = new Vector3(0.2f * (r % 3 - 1), 0.45f, noseZ) }],
            };
            hit += Time(() => car.OnCollisionEnter(collision));
            apply += Time(damage.CheckDamageRaw);
            if (r == 0)
            {
                save = Time(damage.Save);
                jsonChars = PlayerPrefs.GetString(damage.saveName + VEX_DamageData.KeySuffix).Length;
            }
            damage.repairNow = true;
            repair += Time(damage.CheckRepairRaw);
        }
        load = Time(damage.Load);
        var loaded = body.mesh.vertices;
        float dent = 0f;
        for (int i = 0; i < before.Length; i++) dent = MathF.Max(dent, Vector3.Distance(before[i], loaded[i]));

        return new Dictionary<string, object?>
        {
            ["command"] = "bench-damage",
            ["meshes"] = damage.meshFilters!.Length,
            ["vertices"] = damage.originalMeshData!.Sum(m => m.meshVerts?.Length ?? 0),
            ["rounds"] = rounds,
            ["hit_ms"] = Math.Round(hit / rounds, 3),
            ["apply_ms"] = Math.Round(apply / rounds, 3),
            ["repair_ms"] = Math.Round(repair / rounds, 3),
            ["save_ms"] = Math.Round(save, 3),
            ["load_and_apply_ms"] = Math.Round(load, 3),
            ["record_chars"] = jsonChars,
            ["body_dent_m_after_load"] = Math.Round(dent, 4),
        };
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // A square panel of about n vertices across the nose.
    private static Mesh Panel(int n)
    {
        int side = Math.Max(2, (int)MathF.Sqrt(n));
        var v = new Vector3[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                v[y * side + x] = new Vector3(-0.8f + 1.6f * x / (side - 1), 0.3f + 0.4f * y / (side - 1), 2.25f);
        var mesh = new Mesh { name = "DensePanel" };
        mesh.SetVertices(v);
        mesh.RecalculateBounds();
        return mesh;
    }
}
