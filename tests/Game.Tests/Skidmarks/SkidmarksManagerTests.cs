using System.Numerics;
using Engine;
using Game.Tests.Drive;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Skidmarks;

/// <summary>The scene's skid marks per ground, and the marks a sliding car leaves on the test-drive asphalt.</summary>
public class SkidmarksManagerTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    [Fact]
    public void Each_ground_gets_its_own_marks_under_the_manager_and_a_change_of_ground_restarts_the_strip()
    {
        using var f = new DriveFixture();
        var manager = VEX_Singleton<VEX_SkidmarksManager>.Instance;

        Assert.Equal(4, manager.skidmarks.Length);
        Assert.Equal(4, manager.skidmarksIndexes.Length);
        Assert.Equal("Skidmarks(Clone)_" + GroundMaterialsAsset.Asphalt, manager.skidmarks[0]!.gameObject.name);
        Assert.Equal("Skidmarks(Clone)_" + GroundMaterialsAsset.Gravel, manager.skidmarks[3]!.gameObject.name);
        Assert.All(manager.skidmarks, m =>
        {
            Assert.Same(manager.transform, m!.transform.parent);
            Assert.Equal(Vector3.Zero, m.transform.position);
        });
        // Every ground draws with its own material.
        Assert.Equal(4, manager.skidmarks.Select(m => m!.GetComponent<MeshRenderer>()!.sharedMaterial).Distinct().Count());

        var p = new Vector3(0f, 0f, 5f);
        Assert.Equal(0, manager.AddSkidMark(p, Up, 0.5f, 0.25f, -1, 0));
        Assert.Equal(1, manager.AddSkidMark(p + Vector3.UnitZ, Up, 0.5f, 0.25f, 0, 0));
        // Another wheel on grass in the same step: the first call there adds nothing, the next one does.
        Assert.Equal(-1, manager.AddSkidMark(p, Up, 0.5f, 0.25f, -1, 1));
        Assert.Equal(0, manager.AddSkidMark(p, Up, 0.5f, 0.25f, -1, 1));
        // Back on asphalt, the first wheel loses its strip.
        Assert.Equal(-1, manager.AddSkidMark(p + 2 * Vector3.UnitZ, Up, 0.5f, 0.25f, 1, 0));
        Assert.Equal(new[] { 1, 0, 0, 0 }, manager.skidmarksIndexes);
        Assert.Equal(-1, manager.AddSkidMark(p, Up, 0.5f, 0.25f, -1, 9));
        Assert.Equal(-1, manager.AddSkidMark(p, Up, 0.5f, 0.25f, -1, 9));

        manager.CleanSkidmarks(1);
        Assert.Equal((2, 0), (manager.skidmarks[0]!.numMarks, manager.skidmarks[1]!.numMarks));
        VEX.CleanSkidmarks();
        Assert.All(manager.skidmarks, m => Assert.Equal(0, m!.numMarks));
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_ground_without_a_template_is_reported_and_leaves_no_marks()
    {
        using var f = new DriveFixture();
        var warnings = new List<string>();
        void OnLog(string text, string _, LogType type) { if (type == LogType.Warning) warnings.Add(text); }
        Debug.messageReceived += OnLog;
        VEX_RuntimeSettings.VEXGroundMaterialsInstance!.frictions[2].skidmark = null;

        var manager = VEX_Singleton<VEX_SkidmarksManager>.Instance;
        Debug.messageReceived -= OnLog;

        Assert.Null(manager.skidmarks[2]);
        Assert.Contains(warnings, w => w.Contains("Ground 2"));
        Assert.Equal(-1, manager.AddSkidMark(new Vector3(0f, 0f, 5f), Up, 0.5f, 0.25f, -1, 2));
        Assert.Equal(-1, manager.AddSkidMark(new Vector3(0f, 0f, 5f), Up, 0.5f, 0.25f, -1, 2));
    }

    [Fact]
    public void A_handbrake_turn_leaves_dark_strips_on_the_asphalt_along_the_wheels_path()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var input = car.Inputs!;
        var rear = car.AllWheelColliders.Where(w => w.transform.localPosition.Z < 0f).ToArray();
        // The launch spins the rear tyres too, so their marks count as well.
        var wheelPath = new List<Vector3>(car.AllWheelColliders.Select(w => w.transform.position));
        bool strip = false;
        // The input stage takes its record each frame, so the pedals are set again before every step.
        void Drive(float throttle, float steer, float handbrake)
        {
            (input.throttleInput, input.steerInput, input.handbrakeInput) = (throttle, steer, handbrake);
            f.Step();
            wheelPath.AddRange(car.AllWheelColliders.Select(w => w.transform.position));
        }
        for (int i = 0; i < 400 && car.speed < 70f; i++) Drive(1f, 0f, 0f);
        Assert.True(car.speed >= 70f);
        var marks = VEX_Singleton<VEX_SkidmarksManager>.Instance.skidmarks[0]!;
        int beforeTurn = marks.numMarks;

        for (int i = 0; i < 100; i++)
        {
            Drive(0f, 1f, 1f);
            strip |= rear.Any(w => w.lastSkidmark > 0);
        }
        Assert.True(strip, "the rear wheels never kept a strip open");
        Assert.True(marks.numMarks - beforeTurn > 40, $"the turn added only {marks.numMarks - beforeTurn} sections");

        var mesh = marks.mesh!;
        var drawn = mesh.vertices.Where(v => v != Vector3.Zero).ToArray();
        Assert.True(drawn.Length > 40, $"only {drawn.Length} mark vertices");
        // On the road surface (its top is at y = 0), just above it, and under where the wheels went.
        Assert.All(drawn, v => Assert.InRange(v.Y, 0.005f, 0.05f));
        Assert.All(drawn, v => Assert.True(wheelPath.Min(p => Vector2.Distance(new(p.X, p.Z), new(v.X, v.Z))) < 1.5f, $"mark at {v} far from the wheels"));
        Assert.Contains(mesh.colors, c => c.a > 0.05f);
        Assert.Empty(f.errors);
    }
}
