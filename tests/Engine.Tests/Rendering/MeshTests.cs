/*
 * Tests mesh data on its own and through filters and renderers: who owns which arrays, what a
 * write changes, and what the builders produce. Reading sharedMesh hands out the common mesh,
 * while reading mesh gives a filter its own copy; vertex arrays go in and out as copies, except
 * those passed to TakeArrays, which stay their owner's. Normals and winding share one rule, the
 * cross product of a triangle's first two edges taken from its first corner. The constructor
 * creates a host before each test.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public MeshTests()
    {
        TestHost.Create();
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_mesh_and_leaves_the_template_mesh_alone()
    {
        var shared = MeshBuilder.Box(Vector3.One);
        var template = Templates.NewRoot("Car");
        template.AddComponent<MeshFilter>().sharedMesh = shared;
        template.AddComponent<MeshRenderer>();

        var carA = Object.Instantiate(template);
        var carB = Object.Instantiate(template);
        var filterA = carA.GetComponent<MeshFilter>()!;
        Assert.Same(shared, filterA.sharedMesh);

        // The first read of `mesh` clones the shared mesh and puts the clone in sharedMesh as
        // well, so later reads return that same clone.
        var own = filterA.mesh;
        var dented = own.vertices;
        dented[0] += new Vector3(0, -0.3f, 0);
        own.vertices = dented;

        Assert.NotSame(shared, own);
        Assert.Same(own, filterA.mesh);
        Assert.Same(own, filterA.sharedMesh);
        // Compares against the template's own filter, so a dent that leaked through the template
        // would show here.
        Assert.Equal(shared.vertices[0], template.GetComponent<MeshFilter>()!.sharedMesh!.vertices[0]);
        Assert.Same(shared, carB.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotEqual(own.vertices[0], shared.vertices[0]);

        // A copy made from the dented car shares that car's mesh until it asks for its own.
        var carC = Object.Instantiate(carA);
        Assert.Same(own, carC.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotSame(own, carC.GetComponent<MeshFilter>()!.mesh);
    }

    [Fact]
    public void Vertices_are_handed_out_and_taken_in_as_copies()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // The getter returns a new array, so an edit shows in the mesh only once the array is
        // assigned back.
        var v = mesh.vertices;
        v[0] = new Vector3(100, 100, 100);
        Assert.NotEqual(v[0], mesh.vertices[0]);

        // Set again and again at the same count (a dented car), in arrays and lists: each write shows, none is kept.
        mesh.vertices = v;
        Assert.Equal(v[0], mesh.vertices[0]);
        // v was assigned just above; had the mesh kept that array, this 7 would show in it.
        v[0] = new Vector3(7, 7, 7);
        Assert.Equal(new Vector3(100, 100, 100), mesh.vertices[0]);
        var list = new List<Vector3>(v);
        mesh.SetVertices(list);
        list[0] = Vector3.Zero;
        Assert.Equal(new Vector3(7, 7, 7), mesh.vertices[0]);

        // Arrays handed over to the mesh stay its owner's: a later write goes to arrays of the mesh's own.
        var given = mesh.vertices;
        var kept = (Vector3[])given.Clone();
        mesh.TakeArrays(given, [], [], mesh.triangles, [], []);
        // The length matches, so a mesh that reuses its array for equal counts would write these
        // zeros into the owner's.
        mesh.vertices = new Vector3[given.Length];
        Assert.Equal(kept, given);
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
    }

    [Fact]
    public void A_quad_written_in_place_is_the_quad_the_setters_make_and_keeps_its_arrays()
    {
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(1, 1, 0), d = new(1, 0, 0);
        Vector2[] uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        var colour = new Color(0.5f, 0.25f, 1f, 1f);
        var made = new Mesh();
        made.vertices = [a, b, c, d];
        made.uv = uv;
        made.colors = [colour, colour, colour, colour];
        made.triangles = [0, 1, 2, 0, 2, 3];

        // First from an empty mesh, then over a mesh of another shape, then again over itself.
        var quad = new Mesh();
        foreach (var start in new[] { 0, 1, 2 })
        {
            // Seven vertices are not a quad's four, so SetQuad has to change the array sizes, not
            // just fill them.
            if (start == 1) quad.vertices = new Vector3[7];
            // Writes a different quad first, with corner a moved, the uvs reversed and the colour
            // white, so whatever the second call fails to overwrite shows in the comparisons.
            quad.SetQuad(a + Vector3.One, b, c, d, uv[3], uv[2], uv[1], uv[0], Color.white);
            var before = quad.rawVertices;
            quad.SetQuad(a, b, c, d, uv[0], uv[1], uv[2], uv[3], colour);
            // The same array object before and after: rewriting a quad must not allocate a new
            // one.
            Assert.Same(before, quad.rawVertices);
            Assert.Equal(made.vertices, quad.vertices);
            Assert.Equal(made.uv, quad.uv);
            Assert.Equal(made.colors, quad.colors);
            Assert.Equal(made.triangles, quad.triangles);
            // SetQuad must refresh the box too: the first call reached z = 1, the second is flat
            // at z = 0.
            Assert.Equal(made.bounds, quad.bounds);
        }
    }

    [Fact]
    public void Normals_of_a_known_triangle_face_the_side_it_winds_clockwise_to()
    {
        var mesh = new Mesh();
        mesh.vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)];
        // The edges from corner 0 give (0, 1, 0) × (1, 0, 0) = (0, 0, −1).
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        // Seen from −z the three corners go up, then right and down: clockwise, so the front faces −z.
        foreach (var n in mesh.normals) Assert.Equal(new Vector3(0, 0, -1), n);

        // Two triangles sharing an edge at a right angle: the shared vertices get the mean of both faces.
        var fold = new Mesh();
        fold.vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1)];
        // The second face gives (0, 0, 1) × (0, 1, 0) = (−1, 0, 0). Both faces have the same area,
        // so the mean comes out the same with or without weighting by area. Vertex 2 belongs to
        // the first face only and keeps its normal.
        fold.triangles = [0, 1, 2, 0, 3, 1];
        fold.RecalculateNormals();
        var expected = Vector3.Normalize(new Vector3(-1, 0, -1));
        Assert.True(Vector3.Distance(expected, fold.normals[0]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), fold.normals[2]) < 1e-5f);
    }

    [Fact]
    public void Bounds_follow_a_vertex_write_when_recalculated_and_reach_the_renderer_in_world_space()
    {
        var go = new GameObject("Body");
        go.transform.position = new Vector3(10, 0, 0);
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        filter.sharedMesh = MeshBuilder.Box(new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(1, 1, 1), filter.sharedMesh.bounds.extents);

        // This makes the filter's own copy, so the renderer's box below must come from the copy
        // and not from the mesh first assigned.
        var mesh = filter.mesh;
        var v = mesh.vertices;
        // Moves the +x side from 1 to 3; the box should then run from −1 to 3, with centre 1 and
        // half width 2.
        for (int i = 0; i < v.Length; i++) if (v[i].X > 0) v[i].X = 3;
        mesh.vertices = v;
        // A write alone keeps the old box, as the damage code's recalculate flag expects.
        Assert.Equal(new Vector3(1, 1, 1), mesh.bounds.extents);

        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(1, 0, 0), mesh.bounds.center);
        Assert.Equal(new Vector3(2, 1, 1), mesh.bounds.extents);
        Assert.Equal(new Vector3(11, 0, 0), renderer.bounds.center);
        Assert.Equal(new Vector3(2, 1, 1), renderer.bounds.extents);

        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        // A quarter turn about y swaps the x and z extents, (2, 1, 1) to (1, 1, 2).
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), renderer.bounds.extents) < 1e-4f);
    }

    [Fact]
    public void Bad_triangles_and_channels_are_refused_with_an_error_and_change_nothing()
    {
        var errors = new List<string>();
        Debug.messageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var mesh = new Mesh();
        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        mesh.triangles = [0, 1, 2];
        // With three vertices, index 5 points at nothing. The whole list is refused, so the
        // earlier one stays; the single normal on the next line fails because its count differs
        // from the vertex count.
        mesh.triangles = [0, 1, 5];
        mesh.normals = [Vector3.UnitZ];
        Assert.Equal([0, 1, 2], mesh.triangles);
        Assert.Empty(mesh.normals);
        Assert.Equal(2, errors.Count);

        mesh.Clear();
        Assert.Equal(0, mesh.vertexCount);
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var wheel = MeshBuilder.Wheel(0.35f, 0.25f, 16);
        Assert.Equal(2, wheel.subMeshCount);
        // Two triangles, or six indices, per segment: 96 for 16 segments.
        Assert.Equal(16 * 6, wheel.GetTriangles(0).Length);
        Assert.Equal(wheel.GetTriangles(0).Length + wheel.GetTriangles(1).Length, wheel.triangles.Length);
        // The wheel turns about x: its box is as wide as the tyre along x and as tall as the diameter.
        Assert.True(MathF.Abs(wheel.bounds.extents.X - 0.125f) < 1e-4f);
        Assert.True(MathF.Abs(wheel.bounds.extents.Y - 0.35f) < 1e-4f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("rounded")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("grid")]
    [InlineData("extrusion")]
    public void Built_meshes_face_outwards(string kind)
    {
        var mesh = kind switch
        {
            "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
            "rounded" => MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.2f, 3),
            "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
            "capsule" => MeshBuilder.Capsule(0.5f, 2f, 12),
            "grid" => MeshBuilder.PlaneGrid(10, 20, 4, 8),
            _ => MeshBuilder.Extrude([new Vector2(-3, 0), new Vector2(3, 0)], [new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(2, 0, 20)]),
        };
        var v = mesh.vertices;
        var t = mesh.triangles;
        var centre = mesh.bounds.center;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The same cross product that gives a face normal, so its direction tells the winding.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle collapsed to a line or a point has no direction to test.
            if (n.LengthSquared() < 1e-12f) continue;
            // For the closed shapes, outward is the way from the box centre to the triangle's
            // middle, which holds only while the shape is convex. The grid and the extrusion are
            // open surfaces that must face up.
            var outward = kind is "grid" or "extrusion" ? Vector3.UnitY : (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre;
            Assert.True(Vector3.Dot(n, outward) > 0, $"triangle {i / 3} of the {kind} faces inwards");
        }
    }

    [Fact]
    public void A_mesh_given_longer_arrays_with_counts_uses_only_the_counted_part_and_refuses_counts_that_do_not_fit()
    {
        // Stands in the uncounted tail of the array: any code that reads past the count would
        // stretch the box to 100.
        var far = new Vector3(100f, 100f, 100f);
        Vector3[] vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, far, far, far];
        int[] triangles = [0, 2, 1, 3, 4, 5];
        var mesh = new Mesh();
        mesh.TakeArrays(vertices, new Vector3[6], [], triangles, [], new Vector2[6], 3, 3);
        Assert.Equal(3, mesh.vertexCount);
        // The three counted points lie at y = 0, so the true maximum is (1, 0, 1); Y is replaced
        // just to compare with One.
        Assert.Equal(Vector3.One, mesh.bounds.max with { Y = 1f });
        Assert.Equal([0, 2, 1], mesh.triangles);
        Assert.Equal(3, mesh.normals.Length);
        mesh.RecalculateNormals();
        Assert.Equal(3, mesh.vertices.Length);
        // Recalculating must leave the caller's array as it was, tail included.
        Assert.Equal(far, vertices[3]);

        var errors = new List<string>();
        // A named function, so the same handler can be removed again below.
        void Log(string text, string _, LogType type) { if (type == LogType.Error) errors.Add(text); }
        Debug.messageReceived += Log;
        // Pairs of vertex and index count: 7 is more than the six vertices given, 7 more than the
        // six indices, 2 vertices leave index 2 without a vertex, 4 indices make no whole number
        // of triangles, and 1 vertex leaves two indices without one. Each pair must log exactly
        // one error.
        foreach (var (v, i) in new[] { (7, 3), (3, 7), (2, 3), (3, 4), (1, 3) })
            new Mesh().TakeArrays(vertices, [], [], triangles, [], [], v, i);
        Debug.messageReceived -= Log;
        Assert.Equal(5, errors.Count);
    }
}
