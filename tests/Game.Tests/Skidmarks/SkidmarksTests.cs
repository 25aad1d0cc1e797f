using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Testing;

namespace Game.Tests.Skidmarks;

/// <summary>One ground's ring of mark sections and the mesh built from it, on the main thread and on a worker task.</summary>
public class SkidmarksTests : IDisposable
{
    private readonly Host host;
    private readonly List<string> errors = new();

    public SkidmarksTests()
    {
        host = TestHost.Create();
        Debug.messageReceived += OnLog;
    }

    public void Dispose()
    {
        Debug.messageReceived -= OnLog;
        VEX_SceneManager.mutlithreadingSupported = false;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }

    private static VEX_Skidmarks NewMarks()
    {
        var go = new GameObject("Marks");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<VEX_Skidmarks>();
    }

    private void Frame() => host.Step(1, 0.02f);

    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>A straight strip along +z from z0, one section every <paramref name="spacing"/> metres.</summary>
    private static int Strip(VEX_Skidmarks marks, int count, float x = 0f, float z0 = 1f, float spacing = 0.5f, float width = 0.25f, float intensity = 0.5f)
    {
        int last = -1;
        for (int i = 0; i < count; i++) last = marks.AddSkidMark(new Vector3(x, 0f, z0 + i * spacing), Up, intensity, width, last);
        return last;
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.4f, 1f)]
    public void Sections_are_lifted_by_the_ground_offset_and_span_the_wheel_width_across_the_direction_of_travel(float width, float spacing)
    {
        var marks = NewMarks();
        var a = new Vector3(2f, 0f, 3f);
        var b = a + new Vector3(0f, 0f, spacing);
        var c = b + new Vector3(0f, 0f, spacing);

        Assert.Equal(0, marks.AddSkidMark(a, Up, 0.3f, width, -1));
        Assert.Equal(1, marks.AddSkidMark(b, Up, 0.6f, width, 0));
        Assert.Equal(2, marks.AddSkidMark(c, Up, 0.9f, width, 1));

        var lift = Up * marks.groundOffset;
        var s0 = marks.skidmarks[0];
        var s1 = marks.skidmarks[1];
        var s2 = marks.skidmarks[2];
        Assert.Equal(a + lift, s0.pos);
        Assert.Equal((-1, 0, 1), (s0.lastIndex, s1.lastIndex, s2.lastIndex));
        // Driving along +z with the ground's normal up, the left edge lies towards −x.
        var half = new Vector3(width / 2f, 0f, 0f);
        AssertNear(b + lift - half, s1.posl);
        AssertNear(b + lift + half, s1.posr);
        AssertNear(c + lift - half, s2.posl);
        AssertNear(new Vector4(-1f, 0f, 0f, 1f), s2.tangent);
        // The strip's first section takes its edges about the second, so the first quad has no length.
        AssertNear(s1.posl, s0.posl);
        AssertNear(s1.posr, s0.posr);
        Assert.Equal(s1.tangent, s0.tangent);

        Frame();
        var mesh = marks.mesh!;
        // Two sections continue the strip: two quads, the first of them flat.
        Assert.Equal(8, mesh.vertexCount);
        var v = mesh.vertices;
        Assert.Equal([s1.posl, s1.posr, s2.posl, s2.posr], v[4..8]);
        Assert.Equal([4, 6, 5, 6, 7, 5], mesh.triangles[6..12]);
        Assert.Equal([0.6f, 0.6f, 0.9f, 0.9f], mesh.colors[4..8].Select(col => col.a));
        Assert.All(mesh.colors, col => Assert.Equal((0f, 0f, 0f), (col.r, col.g, col.b)));
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)], mesh.uv[4..8]);
        Assert.All(mesh.normals, n => Assert.Equal(Up, n));
        Assert.Empty(errors);
    }

    [Fact]
    public void What_a_call_gives_back_when_nothing_or_only_part_is_added()
    {
        var marks = NewMarks();
        var p = new Vector3(0f, 0f, 5f);

        // Bad input adds nothing.
        Assert.Equal(-1, marks.AddSkidMark(p, Up, -0.1f, 0.25f, -1));
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Up, 0.5f, 0.25f, -1));
        Assert.Equal(-1, marks.AddSkidMark(p, Vector3.Zero, 0.5f, 0.25f, -1));
        Assert.Equal(0, marks.numMarks);

        Assert.Equal(0, marks.AddSkidMark(p, Up, 5f, 0.25f, -1));
        Assert.Equal(1f, marks.skidmarks[0].intensity);
        // The first section's index is 0, which skips the nearness check: a point 5 cm on is still added.
        Assert.Equal(1, marks.AddSkidMark(p + new Vector3(0f, 0f, 0.05f), Up, 0.5f, 0.25f, 0));
        // From then on a point within 0.2 m of the previous section is dropped and the strip stays open.
        Assert.Equal(1, marks.AddSkidMark(p + new Vector3(0f, 0f, 0.2f), Up, 0.5f, 0.25f, 1));
        Assert.Equal(2, marks.numMarks);
        Assert.Equal(2, marks.AddSkidMark(p + new Vector3(0f, 0f, 0.3f), Up, 0.5f, 0.25f, 1));
    }

    [Fact]
    public void Strips_stay_apart_and_a_jump_of_ten_metres_leaves_a_gap_instead_of_a_long_quad()
    {
        var marks = NewMarks();
        int left = marks.AddSkidMark(new Vector3(-1f, 0f, 1f), Up, 0.5f, 0.25f, -1);
        int right = marks.AddSkidMark(new Vector3(1f, 0f, 1f), Up, 0.5f, 0.25f, -1);
        left = marks.AddSkidMark(new Vector3(-1f, 0f, 1.5f), Up, 0.5f, 0.25f, left);
        right = marks.AddSkidMark(new Vector3(1f, 0f, 1.5f), Up, 0.5f, 0.25f, right);
        // The left wheel jumps 10 m ahead (a reset, say) and carries on.
        marks.AddSkidMark(new Vector3(-1f, 0f, 11.5f), Up, 0.5f, 0.25f, left);

        Frame();
        var v = marks.mesh!.vertices;
        // Three sections continue a strip; each quad runs from one strip's section to the same strip's next.
        Assert.Equal(12, v.Length);
        Assert.All(v[0..4], p => Assert.True(p.X < 0f));
        Assert.All(v[4..8], p => Assert.True(p.X > 0f));
        Assert.All(v[8..12], p => Assert.Equal(Vector3.Zero, p));
    }

    [Fact]
    public void A_full_ring_rebuilt_at_the_same_size_reuses_its_arrays_and_the_mesh_takes_them_uncopied()
    {
        var marks = NewMarks();
        int last = Strip(marks, 1100, spacing: 0.3f);
        Frame();
        var seen = new HashSet<Vector3[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 6; i++)
        {
            last = marks.AddSkidMark(new Vector3(0f, 0f, 1f + (1100 + i) * 0.3f), Up, 0.5f, 0.25f, last);
            Frame();
            Assert.Equal(4 * 1022, marks.mesh!.vertexCount);
            seen.Add(marks.mesh.rawVertices);
        }
        // The mesh holds one set while the next is built into the other.
        Assert.True(seen.Count <= 2, $"{seen.Count} vertex arrays for six rebuilds of one size");
        Assert.Equal(1f + 1105 * 0.3f, marks.mesh!.vertices.Max(v => v.Z), 2);
    }

    [Fact]
    public void The_ring_wraps_at_its_size_and_drops_the_oldest_quads()
    {
        var marks = NewMarks();
        Assert.Equal(1024, marks.maxMarks);

        int last = Strip(marks, 1025, spacing: 0.3f);

        Assert.Equal(1024, last);
        Assert.Equal(1025, marks.numMarks);
        Assert.Equal(1024, marks.skidmarks.Length);
        // Slot 0 now holds section 1024, which continues from section 1023.
        Assert.Equal(1023, marks.skidmarks[0].lastIndex);
        Assert.Equal(1f + 1024 * 0.3f, marks.skidmarks[0].pos.Z, 3);

        Frame();
        // Sections 1 and 2 start from sections 0 and 1, which are gone or about to be: of 1024 slots, 1022 quads.
        Assert.Equal(4 * 1022, marks.mesh!.vertexCount);
        Assert.Equal(6 * 1022, marks.mesh.triangles.Length);
    }

    [Fact]
    public void Cleaning_empties_the_mesh_and_a_wheel_holding_an_old_index_starts_a_new_strip()
    {
        var marks = NewMarks();
        int last = Strip(marks, 20);
        Frame();
        Assert.Equal(4 * 19, marks.mesh!.vertexCount);

        marks.Clean();
        Frame();
        Assert.Equal(0, marks.numMarks);
        Assert.Equal(0, marks.mesh.vertexCount);

        // The wheel still skids and still holds index 19 from before the clean; joining it would draw a quad to a
        // section that is gone (and, later, to whatever new section took its slot).
        Assert.Equal(0, marks.AddSkidMark(new Vector3(0f, 0f, 11f), Up, 0.5f, 0.25f, last));
        Assert.Equal(-1, marks.skidmarks[0].lastIndex);
        Frame();
        Assert.Equal(0, marks.mesh.vertexCount);
    }

    [Fact]
    public void Nothing_is_rebuilt_in_a_frame_without_change()
    {
        var marks = NewMarks();
        Strip(marks, 3);
        Frame();
        Assert.False(marks.updated);
        var first = marks.mesh!.vertices;
        Frame();
        Assert.Equal(first, marks.mesh.vertices);
        Assert.False(marks.updated);
    }

    /// <summary>Real worker threads instead of the test host's inline work.</summary>
    private static void OnWorkerThreads()
    {
        VEX_SceneManager.mutlithreadingSupported = true;
        Workers.RunInline = false;
    }

    private static void WorkerDone() => Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), "the build never ended");

    /// <summary>
    /// Lets the build in flight end and a frame take its result in, until no build is out (a frame that lands one may
    /// start the next for changes made meanwhile).
    /// </summary>
    private void UntilLanded(VEX_Skidmarks marks)
    {
        for (int i = 0; i < 10 && marks.asyncDrawing; i++)
        {
            WorkerDone();
            Frame();
        }
        Assert.False(marks.asyncDrawing);
    }

    [Fact]
    public void With_worker_tasks_the_mesh_is_built_off_the_main_thread_and_handed_to_the_mesh_on_it()
    {
        OnWorkerThreads();
        var marks = NewMarks();
        int last = Strip(marks, 10);

        using (Workers.Hold())
        {
            Frame();
            Assert.True(marks.asyncDrawing);
        }
        // However long the worker takes, its result reaches the mesh only inside a frame, on the main thread.
        WorkerDone();
        Assert.Equal(0, marks.mesh!.vertexCount);
        Assert.True(marks.asyncDrawing);

        UntilLanded(marks);
        Assert.Equal(4 * 9, marks.mesh.vertexCount);

        // Sections added while a build is out are built once it lands, even when no further section follows.
        last = marks.AddSkidMark(new Vector3(0f, 0f, 6f), Up, 0.5f, 0.25f, last);
        using (Workers.Hold())
        {
            Frame();
            Assert.True(marks.asyncDrawing);
            marks.AddSkidMark(new Vector3(0f, 0f, 6.5f), Up, 0.5f, 0.25f, last);
        }
        UntilLanded(marks);
        Assert.Equal(4 * 11, marks.mesh.vertexCount);
        Assert.Equal(6.5f, marks.mesh.vertices[^1].Z, 3);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_build_in_flight_when_the_marks_are_destroyed_is_dropped()
    {
        OnWorkerThreads();
        var marks = NewMarks();
        Strip(marks, 10);
        using (Workers.Hold())
        {
            Frame();
            Assert.True(marks.asyncDrawing);
        }
        var token = marks.cancellationTokenSource.Token;
        var mesh = marks.mesh!;

        // The build has ended but not landed: its result waits for a frame that comes after the destroy.
        WorkerDone();
        Object.DestroyImmediate(marks.gameObject);
        for (int i = 0; i < 5; i++) Frame();

        Assert.True(token.IsCancellationRequested);
        Assert.Equal(0, mesh.vertexCount);
        Assert.Empty(errors);
    }

    [Fact]
    public void Copies_of_one_template_keep_their_own_cancellation()
    {
        var template = Templates.NewRoot("Marks");
        template.AddComponent<MeshFilter>();
        var marks = template.AddComponent<VEX_Skidmarks>();
        var a = Object.Instantiate(marks);
        var b = Object.Instantiate(marks);

        Object.DestroyImmediate(a.gameObject);

        Assert.False(b.cancellationTokenSource.IsCancellationRequested);
        Assert.NotSame(a.mesh, b.mesh);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector4 expected, Vector4 actual)
        => Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");
}
