/*
 * Checks how a chain of road pieces is laid, recycled past the camera, bent and baked into
 * colliders. A test first makes a RoadFixture, whose constructor creates the host, seeds the
 * random numbers and adds the main camera, and then builds a road from small bare templates or
 * from the game's own. Frame-driven tests place the camera and step the host, while the others
 * call ReAlignRoad, RandomizeCurve or SortByZPosition directly. The manager's events are static,
 * so a handler added by a test outlives its road and has to be removed again.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.Roads;

public class CurvedRoadTests
{
    private static QM_CurvedRoadManager Manager(params QM_CurvedRoad?[] templates) =>
        HighwayRoad.Build(RoadStyle.OneWay, templates).roadManager;

    /// <summary>
    /// The expected counts follow from repeating the whole template list until at least three
    /// pieces stand: one template is laid three times, two are laid twice to make four, and three
    /// or five are laid once.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void The_chain_has_enough_pieces_to_recycle_and_each_starts_where_the_one_before_ends(int templates, int pieces)
    {
        using var f = new RoadFixture();
        // The templates differ in length (40 m, 50 m, 60 m and so on), so pieces set at one fixed
        // pitch would fail the joint check below.
        var list = Enumerable.Range(0, templates).Select(i => (QM_CurvedRoad?)RoadFixture.Bare(RoadFixture.Spaced(5, 40f + 10f * i), name: "T" + i)).ToArray();
        int raised = 0;
        List<QM_CurvedRoad>? told = null;
        QM_CurvedRoadManager.onAllRoadsAligned count = all => { raised++; told = all; };
        QM_CurvedRoadManager.OnAllRoadsAligned += count;
        try
        {
            var manager = Manager(list);
            Assert.Equal(pieces, manager.spawnedRoads.Count);
            Assert.Equal(1, raised);
            // The event hands over the manager's own list, not a copy, so a handler that changes
            // it changes the road.
            Assert.Same(manager.spawnedRoads, told);
            for (int i = 1; i < pieces; i++)
            {
                var before = manager.spawnedRoads[i - 1].endPoint!;
                Assert.True(Vector3.Distance(before.position, manager.spawnedRoads[i].transform.position) < 1e-4f, $"piece {i} does not start at the end of piece {i - 1}");
            }
            Assert.All(manager.spawnedRoads, r => Assert.Same(manager.spawnedRoadsContainer!.transform, r.transform.parent));
        }
        finally
        {
            QM_CurvedRoadManager.OnAllRoadsAligned -= count;
        }
    }

    [Fact]
    public void Missing_templates_are_skipped_with_a_warning_and_no_templates_at_all_lay_no_road()
    {
        using var f = new RoadFixture();
        // The null entry comes first, so the chain has to start from the second one. The single
        // template left is then laid three times, as if it had been given alone.
        var manager = Manager(null, RoadFixture.Bare(RoadFixture.Spaced(3, 20f)));
        Assert.Single(f.warnings, w => w == "A road in the array is missing a reference. Skipping.");
        Assert.Equal(3, manager.spawnedRoads.Count);

        int raised = 0;
        QM_CurvedRoadManager.onAllRoadsAligned count = _ => raised++;
        QM_CurvedRoadManager.OnAllRoadsAligned += count;
        var empty = Manager();
        QM_CurvedRoadManager.OnAllRoadsAligned -= count;
        Assert.Empty(empty.spawnedRoads);
        Assert.Equal(0, raised);
        Assert.Contains(f.errors, e => e.Contains("no roads are assigned"));
    }

    /// <summary>
    /// The distance is signed and the limit itself counts as passed. The first piece ends at z =
    /// 100, so a camera at 150 has passed it and one at 149.9 has not. The -60 row puts the camera
    /// 60 m short of the end, which an unsigned distance would wrongly accept.
    /// </summary>
    [Theory]
    [InlineData(49.9f, false)]
    [InlineData(50f, true)]
    [InlineData(120f, true)]
    [InlineData(-60f, false)]
    public void A_piece_counts_as_passed_once_its_end_is_50_m_behind_the_camera(float behind, bool passed)
    {
        using var f = new RoadFixture();
        var manager = Manager(RoadFixture.Bare(RoadFixture.Spaced(5, 100f)));
        var first = manager.spawnedRoads[0];
        f.CameraAt(first.endPoint!.position.Z + behind);
        Assert.Equal(passed, manager.HasCameraPassedRoad(first, f.camera.transform, 50f));
    }

    [Fact]
    public void At_most_one_piece_moves_a_frame_and_the_next_one_is_laid_on_its_end()
    {
        using var f = new RoadFixture();
        var manager = Manager(RoadFixture.Bare(RoadFixture.Spaced(5, 100f)));
        // With 100 m pieces, a covers z 0 to 100, b 100 to 200 and c 200 to 300. From a camera at
        // 260 the ends of a and b lie 160 m and 60 m behind, while the end of c is still 40 m
        // ahead.
        var (a, b, c) = (manager.spawnedRoads[0], manager.spawnedRoads[1], manager.spawnedRoads[2]);
        int moves = 0;
        QM_CurvedRoadManager.onRoadAligned count = _ => moves++;
        QM_CurvedRoadManager.OnRoadAligned += count;
        try
        {
            // Both the first and the second piece end more than 50 m behind the camera.
            f.CameraAt(260f);
            f.host.Step(1, 0.02f);
            Assert.Equal(1, moves);
            Assert.Same(a, manager.lastRoad);
            Assert.Equal(300f, a.transform.position.Z, 3);
            Assert.Equal(100f, b.transform.position.Z, 3);

            // The second frame lays b on the end of a, at z = 400, because a became the last piece
            // one frame earlier. Laying it on the end of the last list entry, c, would put both
            // pieces at 300.
            f.host.Step(1, 0.02f);
            Assert.Equal(2, moves);
            Assert.Same(b, manager.lastRoad);
            Assert.True(Vector3.Distance(a.endPoint!.position, b.transform.position) < 1e-4f);
            Assert.Equal(200f, c.transform.position.Z, 3);

            // Nothing is left behind: no more moves, and the list kept its order.
            f.host.Step(5, 0.02f);
            Assert.Equal(2, moves);
            // The list stays a, b, c although the pieces now stand in the order c, a, b along z.
            // Code that needs the front of the road must therefore compare positions or use
            // lastRoad, not the last list entry.
            Assert.Equal([a, b, c], manager.spawnedRoads);
        }
        finally
        {
            QM_CurvedRoadManager.OnRoadAligned -= count;
        }
    }

    [Fact]
    public void Without_a_main_camera_no_piece_moves()
    {
        using var f = new RoadFixture();
        var manager = Manager(RoadFixture.Bare(RoadFixture.Spaced(5, 100f)));
        // At z = 1000 the whole chain is far behind the camera, so pieces would move if the camera
        // still had its tag. Without that, a null lastRoad would prove nothing.
        f.CameraAt(1000f);
        f.camera.gameObject.tag = "Untagged";
        f.host.Step(3, 0.02f);
        Assert.Null(manager.lastRoad);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bend_keeps_both_ends_where_they_were_and_stays_flat(int seed)
    {
        using var f = new RoadFixture(seed);
        var road = Object.Instantiate(RoadTemplates.Get(RoadStyle.OneWay)!.gameObject).GetComponent<QM_CurvedRoad>()!;
        road.gameObject.SetActive(true);
        var first = (road.bones[0].localPosition, road.bones[0].localRotation);
        var last = (road.bones[^1].localPosition, road.bones[^1].localRotation);
        var end = road.endPoint!.position;
        // A piece that never bends would pass all the fixed-end checks, so the largest sideways
        // shift over ten bends is kept and tested after the loop. A single random bend may be
        // slight.
        float widest = 0f;
        for (int i = 0; i < 10; i++)
        {
            road.RandomizeCurve();
            Assert.Equal(first, (road.bones[0].localPosition, road.bones[0].localRotation));
            Assert.Equal(last, (road.bones[^1].localPosition, road.bones[^1].localRotation));
            Assert.Equal(end, road.endPoint.position);
            Assert.All(road.bones, b => Assert.Equal(0f, b.position.Y));
            widest = MathF.Max(widest, road.bones.Max(b => MathF.Abs(b.position.X)));
        }
        Assert.True(widest > 0.5f, $"the piece never bent (widest bulge {widest} m)");
        // The bent mesh meets the next piece: the surface's first and last rows are where they were authored.
        var baked = road.skinnedColliders[0].bakedMesh!;
        var authored = road.skinnedColliders[0].skinnedMeshRenderer!.sharedMesh!.vertices;
        var now = baked.vertices;
        // Vertices are compared by index, so this relies on the bake keeping the authored vertex
        // order. Rows between the two ends are skipped because they are meant to move.
        for (int v = 0; v < now.Length; v++)
            if (authored[v].Z is 0f or RoadTemplates.PieceLength)
                Assert.True(Vector3.Distance(authored[v], now[v]) < 1e-3f, $"vertex {v} at the piece's end moved by {Vector3.Distance(authored[v], now[v])} m");
    }

    [Fact]
    public void Each_bake_reuses_the_piece_mesh_and_its_collider_so_a_long_drive_keeps_its_meshes_and_allocates_nothing()
    {
        using var f = new RoadFixture();
        var manager = HighwayRoad.Build(RoadStyle.TwoWay).roadManager;
        var road = manager.spawnedRoads[0];
        // Counted after the road is built and before any move here, so a mesh leaked by the very
        // first re-alignment would show up too.
        int live = Mesh.liveCount;
        void Move(int i)
        {
            manager.ReAlignRoad(manager.spawnedRoads[i % manager.spawnedRoads.Count]);
            // The collider takes the new shape at the next physics sync; that is part of a move's cost.
            Physics.SyncTransforms();
        }
        // Ten unmeasured moves come first, so one-time costs stay out of the measurement. The
        // index runs round the list in order, which makes the piece moved the rearmost one each
        // time.
        for (int i = 0; i < 10; i++) Move(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < 30; i++) Move(i);
        // An average over 20 moves on this thread. The limit below allows just under 1024 bytes a
        // move, or 20480 in total, so a rare small allocation passes but a rebuilt mesh does not.
        long perMove = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        Assert.Equal(live, Mesh.liveCount);
        var entry = road.skinnedColliders[0];
        Assert.Same(entry.bakedMesh, entry.meshCollider!.sharedMesh);
        Assert.Equal(entry.bakedMesh!.vertices, entry.meshCollider.vertices);
        // A move once re-made a mesh, its arrays and one physics shape per triangle: about half a megabyte.
        Assert.True(perMove < 1024, $"a road move allocated {perMove} bytes");
    }

    [Fact]
    public void A_piece_that_is_not_bent_by_code_keeps_its_shape_and_its_authored_collider_through_moves()
    {
        using var f = new RoadFixture();
        var template = RoadTemplates.Build(RoadStyle.OneWay).GetComponent<QM_CurvedRoad>()!;
        // Set before the manager lays the road, so the pieces copied from this template carry the
        // flag from their first alignment on.
        template.useRandomizedCurves = false;
        var manager = Manager(template);
        var road = manager.spawnedRoads[0];
        var shape = road.bones.Select(b => (b.localPosition, b.localRotation)).ToArray();
        var collider = road.skinnedColliders[0].meshCollider!.sharedMesh;
        // Four moves over three pieces take the indices 0, 1, 2, 0, so the piece under test is
        // moved twice.
        for (int i = 0; i < 4; i++) manager.ReAlignRoad(manager.spawnedRoads[i % 3]);
        Assert.Equal(shape, road.bones.Select(b => (b.localPosition, b.localRotation)).ToArray());
        Assert.Null(road.skinnedColliders[0].bakedMesh);
        Assert.Same(collider, road.skinnedColliders[0].meshCollider!.sharedMesh);
    }

    [Fact]
    public void Bones_on_top_of_each_other_keep_their_rotation_and_a_single_bone_is_only_put_back()
    {
        using var f = new RoadFixture();
        // Bones 1 and 2 share z = 10, and the zero curve vector keeps them together, so there is
        // no direction from one to the other to aim along. Bone 1 has to keep its authored 10
        // degrees of yaw.
        var twin = RoadFixture.Bare([0f, 10f, 10f, 20f]);
        twin.curveVector = Vector3.Zero;
        twin.bones[1].localRotation = Quaternion.Euler(0f, 10f, 0f);
        var road = Object.Instantiate(twin.gameObject).GetComponent<QM_CurvedRoad>()!;
        road.gameObject.SetActive(true);
        road.RandomizeCurve();
        Assert.Equal(10f, road.bones[1].localEulerAngles.Y, 3);

        var single = RoadFixture.Bare([5f]);
        var one = Object.Instantiate(single.gameObject).GetComponent<QM_CurvedRoad>()!;
        one.gameObject.SetActive(true);
        // Moves the only bone off its authored place, so the call has something to undo: x must
        // return from 3 to 0 and z from 0 to 5.
        one.bones[0].localPosition = new Vector3(3f, 0f, 0f);
        one.RandomizeCurve();
        Assert.Equal(new Vector3(0f, 0f, 5f), one.bones[0].localPosition);
    }

    [Fact]
    public void Sorting_by_z_drops_missing_entries_and_keeps_the_order_of_equal_ones()
    {
        using var f = new RoadFixture();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var gone = new GameObject("gone").transform;
        a.position = new Vector3(0f, 0f, 30f);
        b.position = new Vector3(5f, 0f, 10f);
        c.position = new Vector3(-5f, 0f, 10f);
        // The variable still holds a reference after this, so the input has both kinds of missing
        // entry: a plain null and a destroyed object.
        Object.DestroyImmediate(gone.gameObject);
        // b and c tie at z = 10 and must come out in input order. Their x values, 5 and -5, would
        // reverse them if x were used to break the tie.
        Assert.Equal([b, c, a], QM_CurvedRoad.SortByZPosition([a, null, b, gone, c]));
    }
}
