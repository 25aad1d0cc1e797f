/*
 * Checks ray casts, sphere casts, overlaps and collider bounds against simple boxes and meshes,
 * and how layers and triggers filter them. Most tests make a host, place colliders and query
 * through the static Physics class without stepping, so they also show that queries see new and
 * moved colliders at once. Expected distances follow from box half-sizes and sphere radii. The
 * tests on wheels and falling hulls do step the world, since grounding and landing come out of the
 * simulation.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The collider keeps its default size of one unit, so a post at z has its near face at z -
    /// 0.5.
    /// </summary>
    private static BoxCollider Post(string name, float z, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0f, 0f, z);
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = trigger;
        return c;
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_with_point_normal_and_body()
    {
        NewHost();
        Post("Far", 10f);
        var near = Post("Near", 5f);
        var rb = near.gameObject.AddComponent<Rigidbody>();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        // The near face lies at 5 - 0.5 = 4.5, and its normal points back at the ray, along -z.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        // A maximum distance of 4 ends the ray half a unit short of that face.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
    }

    [Fact]
    public void Ray_casts_respect_masks_the_ignore_raycast_layer_and_trigger_policy()
    {
        NewHost();
        Post("Hidden", 3f, layer: 2);
        Post("Zone", 4f, trigger: true);
        Post("Traffic", 6f, layer: 9);
        Post("Wall", 8f);
        // Layer 2 is left out by the default mask while triggers are included, and the hits are
        // expected from near to far.
        Assert.Equal(["Zone", "Traffic", "Wall"], P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Select(h => h.collider.name));
        Assert.Equal(["Traffic", "Wall"], P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Select(h => h.collider.name));
        // 1 << 9 sets the single bit for layer 9, so the nearer trigger on layer 0 is passed over.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << 9));
        Assert.Equal("Traffic", hit.collider.name);
        Assert.Equal(["Hidden", "Zone", "Traffic", "Wall"], P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers).Select(h => h.collider.name));
        // The global policy applies to calls that name none, so the same plain ray now skips Zone
        // and reaches Traffic.
        P.queriesHitTriggers = QueryTriggerInteraction.Ignore;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Traffic", hit.collider.name);
    }

    [Fact]
    public void Wheels_do_not_see_layers_the_matrix_keeps_from_them()
    {
        var host = NewHost();
        var floor = Floor();
        floor.gameObject.layer = 10;
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 0.5f, 0f);
        car.AddComponent<Rigidbody>();
        var wheelGo = new GameObject("Wheel", car.transform) { layer = 11 };
        var wheel = wheelGo.AddComponent<WheelCollider>();
        host.FixedStep();
        // Proves that the wheel can reach the floor, so losing the ground after the next step can
        // only come from the ignored layer pair.
        Assert.True(wheel.isGrounded);
        P.IgnoreLayerCollision(10, 11);
        host.FixedStep();
        Assert.False(wheel.isGrounded);
    }

    [Fact]
    public void Sphere_casts_and_overlaps_find_what_they_touch()
    {
        NewHost();
        Post("A", 5f);
        var side = Post("Side", 5f);
        // Spans x from 0.4 to 1.4: within reach of a sphere of radius 0.5 moving along x = 0, out
        // of reach of one of radius 0.1.
        side.transform.position = new Vector3(0.9f, 0f, 5f);
        Post("Far", 20f);
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f));
        // The sphere's centre stops a radius short of the face: 5 - 0.5 - 0.5 = 4.
        Assert.Equal(4f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.Z, 2);
        // Side comes after A although both stand at z = 5. The sphere meets Side's edge
        // off-centre, at a depth of sqrt(0.25 - 0.16) = 0.3, so it travels 4.5 - 0.3 = 4.2 against
        // 4 for A.
        Assert.Equal(["A", "Side", "Far"], P.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f).Select(h => h.collider.name));
        Assert.Equal(["A", "Far"], P.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ, 100f).Select(h => h.collider.name));
        // A's face is 0.5 away, inside the radius of 0.6. Side's nearest edge is sqrt(0.4² +
        // 0.5²), about 0.64 away, and stays out.
        Assert.Equal(["A"], P.OverlapSphere(new Vector3(0f, 0f, 4f), 0.6f).Select(c => c.name));
        Assert.Empty(P.OverlapSphere(new Vector3(0f, 0f, 3f), 0.6f));
        // The second vector holds half-sizes: the box covers x from 0.4 to 0.8, which overlaps A
        // (up to 0.5) and Side (from 0.4).
        Assert.Equal(["A", "Side"], P.OverlapBox(new Vector3(0.6f, 0f, 5f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity).Select(c => c.name));
    }

    [Fact]
    public void Queries_and_bounds_see_a_transform_write_at_once()
    {
        NewHost();
        var post = Post("Post", 5f);
        // No step follows this write, so bounds and rays have to pick up the new pose by
        // themselves.
        post.transform.position = new Vector3(0f, 0f, 50f);
        Assert.Equal(50f, post.bounds.center.Z, 3);
        Assert.Equal(new Vector3(1f), post.bounds.size);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(49.5f, hit.distance, 3);
        post.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        // A unit square turned by 45° is as wide as its diagonal, sqrt(2).
        Assert.Equal(MathF.Sqrt(2f), post.bounds.size.X, 3);
    }

    [Fact]
    public void Mesh_collider_hits_on_its_triangles_and_rebuilds_when_swapped()
    {
        NewHost();
        var go = new GameObject("Road");
        var mesh = go.AddComponent<MeshCollider>();
        // The winding 0, 2, 1 makes the triangles face up. Reversing it would let the downward
        // rays through, since the mesh blocks from one side only.
        mesh.SetTriangles([new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], [0, 2, 1, 0, 3, 2]);
        // Straight down the seam between the two triangles.
        Assert.True(P.Raycast(new Vector3(1f, 2f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.False(P.Raycast(new Vector3(1f, -2f, 1f), Vector3.UnitY, out _), "the underside does not block");
        var raised = new Mesh { vertices = [new(-5, 1, -5), new(5, 1, -5), new(5, 1, 5), new(-5, 1, 5)], triangles = [0, 2, 1, 0, 3, 2] };
        mesh.sharedMesh = raised;
        Assert.True(P.Raycast(new Vector3(2f, 2f, -1f), -Vector3.UnitY, out hit));
        Assert.Equal(1f, hit.distance, 3);
        Assert.Equal(1f, mesh.bounds.center.Y, 3);
        Assert.Equal(["Road"], P.OverlapSphere(new Vector3(2f, 1.2f, -1f), 0.5f).Select(c => c.name));
        Assert.Empty(P.OverlapSphere(new Vector3(2f, 2f, -1f), 0.5f));
        // The centre starts at 3 and stops a radius above the surface at 1, so it travels 3 - 1 -
        // 0.5 = 1.5.
        Assert.True(P.SphereCast(new Vector3(2f, 3f, -1f), 0.5f, -Vector3.UnitY, out hit));
        Assert.Equal(1.5f, hit.distance, 2);
    }

    [Fact]
    public void Mesh_collider_moved_again_and_again_follows_its_vertices_through_a_collapsed_triangle_and_new_triangles()
    {
        NewHost();
        var mesh = new GameObject("Road").AddComponent<MeshCollider>();
        int[] two = [0, 2, 1, 0, 3, 2];
        Vector3[] Square(float y, float far) => [new(-5, y, -5), new(5, y, -5), new(5, y, far), new(-5, y, 5)];
        // Casts down from 10 above the given point and turns the distance back into a height. With
        // the point at y = 0, a hit after 7 means a surface at 3. NaN stands for a miss, which no
        // height can be confused with.
        float Height(Vector3 at) => P.Raycast(at + 10f * Vector3.UnitY, -Vector3.UnitY, out var h) ? 10f - h.distance : float.NaN;
        mesh.SetTriangles(Square(0f, 5f), two);
        Assert.Equal(0f, Height(new Vector3(2f, 0f, -1f)), 3);
        // The index array stays the same while the vertices rise. The two points lie on either
        // side of the diagonal x = z, so both triangles are checked at each height.
        for (int i = 1; i <= 3; i++)
        {
            mesh.SetTriangles(Square(i, 5f), two);
            Assert.Equal(i, Height(new Vector3(2f, 0f, -1f)), 3);
            Assert.Equal(i, Height(new Vector3(-2f, 0f, 1f)), 3);
        }
        // One corner pulled onto another: that triangle is gone, the other still carries.
        mesh.SetTriangles([new(-5, 4, -5), new(5, 4, -5), new(-5, 4, 5), new(-5, 4, 5)], two);
        Assert.Equal(4f, Height(new Vector3(-2f, 0f, -2f)), 3);
        Assert.True(float.IsNaN(Height(new Vector3(4f, 0f, 4f))), "the collapsed triangle still blocks");
        // And back: the triangle is whole again.
        mesh.SetTriangles(Square(5f, 5f), two);
        Assert.Equal(5f, Height(new Vector3(4f, 0f, 4f)), 3);
        // Other triangles over the same vertices: only one half of the square is left.
        mesh.SetTriangles(Square(6f, 5f), [0, 2, 1]);
        Assert.Equal(6f, Height(new Vector3(2f, 0f, -1f)), 3);
        Assert.True(float.IsNaN(Height(new Vector3(-2f, 0f, 1f))), "the dropped triangle still blocks");
    }

    [Fact]
    public void Convex_mesh_body_falls_and_lands_on_a_triangle_road()
    {
        var host = NewHost();
        var road = new GameObject("Road").AddComponent<MeshCollider>();
        road.SetTriangles([new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)], [0, 2, 1, 0, 3, 2]);
        var part = new GameObject("Door");
        part.transform.position = new Vector3(0f, 2f, 0f);
        var hull = part.AddComponent<MeshCollider>();
        hull.convex = true;
        var cube = new List<Vector3>();
        // The three bits of i choose the x, y and z side of a corner. For i = 5 (binary 101) that
        // gives (0.5, -0.25, 0.5). The box is 0.5 high, so it rests with its centre at 0.25.
        for (int i = 0; i < 8; i++) cube.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) * 0.5f - 0.25f, ((i >> 2) & 1) - 0.5f));
        // No triangles are passed, so the convex hull has to be made from the points alone.
        hull.SetTriangles(cube.ToArray(), []);
        part.AddComponent<Rigidbody>();
        Steps(host, 150);
        Assert.InRange(part.transform.position.Y, 0.2f, 0.3f);
    }
}

public class DetachedWheelTests
{
    [Fact]
    public void Detached_wheel_with_a_convex_mesh_collider_lands_on_the_road()
    {
        var host = PhysicsFixture.NewHost();
        PhysicsFixture.Floor();
        var wheel = new GameObject("Wheel");
        wheel.transform.position = new Vector3(0f, 2f, 0f);
        var hull = wheel.AddComponent<MeshCollider>();
        hull.convex = true;
        var mesh = MeshBuilder.RoundedBox(new Vector3(0.5f, 0.7f, 0.7f), 0.2f, 8);
        // Guards the test's own premise: a simpler mesh would pass without going through the
        // thinning.
        Assert.True(mesh.vertexCount > 96, "a mesh detailed enough to be thinned");
        hull.sharedMesh = mesh;
        wheel.AddComponent<Rigidbody>().mass = 20f;
        PhysicsFixture.Steps(host, 200);
        // The lowest point is compared with the floor's top at 0, because the wheel may settle on
        // any side and its centre height is not fixed.
        float lowest = hull.bounds.min.Y;
        Assert.InRange(lowest, -0.05f, 0.05f);
    }
}
