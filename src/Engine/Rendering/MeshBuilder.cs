/*
 * Builds each shape by filling a private Builder with vertices and triangles, then having Build
 * copy them into a new Mesh. Box and RoundedBox walk the same table of six face directions,
 * Cylinder and Wheel share the tube and cap helpers, and Capsule, PlaneGrid and Extrude lay out
 * rows of vertices and join neighbouring rows with quads. Callers pass a direction that a triangle
 * must face, and the Builder picks the winding from it. Vertices must be added before the
 * triangles that use them, and any rotation comes after both. Each call has its own Builder, so
 * calls share only the read-only face table.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Meshes made in code for the game's own content: boxes, rounded boxes, cylinders, wheels, capsules, ground grids
/// and profiles swept along a path. All are centred on the origin unless said otherwise, with normals, texture
/// coordinates and bounds filled in and front faces pointing outwards.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A child object that shows <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static GameObject Solid(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        foreach (var (n, up) in Faces)
        {
            // The face's axes are unit vectors along x, y or z, so each dot product with h picks
            // out one half-extent. For size (2, 4, 6) the +z face gets hu = 1, hv = 2, hn = 3 and
            // its centre at (0, 0, 3). Each face adds its own four corners, 24 in all, so normals
            // stay flat and edges stay sharp.
            var u = Vector3.Cross(n, up);
            float hu = MathF.Abs(Vector3.Dot(u, h)), hv = MathF.Abs(Vector3.Dot(up, h)), hn = MathF.Abs(Vector3.Dot(n, h));
            var c = n * hn;
            int bl = b.Add(c - u * hu - up * hv, n, new Vector2(0, 0));
            int tl = b.Add(c - u * hu + up * hv, n, new Vector2(0, 1));
            int tr = b.Add(c + u * hu + up * hv, n, new Vector2(1, 1));
            int br = b.Add(c + u * hu - up * hv, n, new Vector2(1, 0));
            b.Quad(bl, tl, tr, br, n);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // The radius stops at the smallest half-extent, otherwise the inner box below would turn
        // inside out. Sizes must not be negative: Math.Clamp throws when its upper limit is below
        // 0.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        // Cells along each side of a face; the default of 4 segments gives 9 cells, so 10 by 10
        // vertices per face.
        int n = Math.Max(1, segments) * 2 + 1;
        foreach (var (normal, up) in Faces)
        {
            var u = Vector3.Cross(normal, up);
            int start = b.Count;
            for (int j = 0; j <= n; j++)
            {
                for (int i = 0; i <= n; i++)
                {
                    float su = i / (float)n * 2f - 1f, sv = j / (float)n * 2f - 1f;
                    // The grid point on the sharp box. Its nearest point in the inner box is the
                    // core, and the vertex lies one radius from the core towards the grid point.
                    // For a cube of size 2 with radius 0.25, corner (1, 1, 1) has core (0.75,
                    // 0.75, 0.75) and lands at about 0.894 on each axis. Faces that meet at an
                    // edge compute the same positions and normals there, so no gap or shading seam
                    // shows.
                    var p = normal * Vector3.Dot(Vector3.Abs(normal), h) + u * su * MathF.Abs(Vector3.Dot(u, h)) + up * sv * MathF.Abs(Vector3.Dot(up, h));
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = (p - core).normalized;
                    // With radius 0 the core equals the grid point and leaves no direction, so the
                    // face's own normal is used.
                    if (dir == Vector3.Zero) dir = normal;
                    b.Add(core + dir * radius, dir, new Vector2(i / (float)n, j / (float)n));
                }
            }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Rows are n + 1 vertices long, so adding n + 1 moves one row up; start skips
                    // the vertices of earlier faces.
                    int bl = start + j * (n + 1) + i;
                    b.Quad(bl, bl + n + 1, bl + n + 2, bl + 1, normal);
                }
        }
        return b.Build("RoundedBox");
    }

    /// <summary>A cylinder along the y axis (or along x when <paramref name="alongX"/>), with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool alongX = false)
    {
        var b = new Builder();
        AddTube(b, radius, height, segments, 0);
        AddCaps(b, radius, height, segments, 0);
        // Turning comes last because the helpers build around the y axis and choose windings from
        // directions in that frame.
        if (alongX) b.Rotate(Quaternion.AngleAxis(-90f, Vector3.UnitZ));
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A wheel turning about the x axis: sub-mesh 0 the tyre's tread, sub-mesh 1 the two side faces with the hub,
    /// so that tyre and rim take two materials.
    /// </summary>
    public static Mesh Wheel(float radius, float width, int segments = 32)
    {
        var b = new Builder();
        AddTube(b, radius, width, segments, 0);
        // Same outline as the tread, but put in sub-mesh 1, which the Builder creates on first
        // use.
        AddCaps(b, radius, width, segments, 1);
        b.Rotate(Quaternion.AngleAxis(-90f, Vector3.UnitZ));
        return b.Build("Wheel");
    }

    /// <summary>A capsule along the y axis; <paramref name="height"/> is the full length, ends included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16)
    {
        var b = new Builder();
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        // Half the length of the straight part. When height is at most twice the radius this is 0
        // and the result is a sphere of the given radius, taller than asked if height is smaller
        // still.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Rows run from the top pole to the bottom one. The equator appears twice, once shifted up
        // by half and once down, and the quads between those two rows form the straight side. With
        // 16 segments there are 8 rings, so 18 rows of 17 vertices.
        var rows = new List<(float y, float r, float ny, float offset)>();
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * 0.5f * (1f - i / (float)rings);
            rows.Add((MathF.Sin(a), MathF.Cos(a), MathF.Sin(a), half));
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI * 0.5f * (i / (float)rings);
            rows.Add((MathF.Sin(a), MathF.Cos(a), MathF.Sin(a), -half));
        }
        // Divisor for the v coordinate; 1 stands in for a height of zero or less to avoid dividing
        // by zero.
        float total = height <= 0 ? 1 : height;
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, rr, _, off) = rows[r];
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(t) * rr, y, MathF.Cos(t) * rr);
                var p = n * radius + new Vector3(0, off, 0);
                b.Add(p, n.normalized, new Vector2(s / (float)segments, (p.Y + total * 0.5f) / total));
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                // The normals of two opposite corners add up to a direction out of the quad, which
                // is enough to settle its winding.
                var hint = b.normals[a] + b.normals[c + 1];
                b.Quad(a, a + 1, c + 1, c, hint);
            }
        return b.Build("Capsule");
    }

    /// <summary>A flat grid in the x-z plane facing up, <paramref name="width"/> along x and <paramref name="length"/> along z.</summary>
    public static Mesh PlaneGrid(float width, float length, int xSegments = 1, int zSegments = 1, float uvTile = 1f)
    {
        var b = new Builder();
        xSegments = Math.Max(1, xSegments);
        zSegments = Math.Max(1, zSegments);
        for (int j = 0; j <= zSegments; j++)
            for (int i = 0; i <= xSegments; i++)
            {
                // Both run from 0 to 1: subtracting 0.5 centres the grid, and uvTile scales them
                // so the texture coordinates end at uvTile.
                float u = i / (float)xSegments, v = j / (float)zSegments;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v) * uvTile);
            }
        for (int j = 0; j < zSegments; j++)
            for (int i = 0; i < xSegments; i++)
            {
                int bl = j * (xSegments + 1) + i;
                b.Quad(bl, bl + xSegments + 1, bl + xSegments + 2, bl + 1, Vector3.UnitY);
            }
        return b.Build("PlaneGrid");
    }

    /// <summary>
    /// Sweeps a cross-section along a path: each profile point (x sideways to the right, y up) is placed at every
    /// path point in the frame of the path's direction and <paramref name="up"/>. Faces point to the left of the
    /// profile's direction, so a road surface drawn from left to right faces up. Texture u runs across the profile
    /// (0..1 by length), v along the path in metres divided by <paramref name="vScale"/>.
    /// </summary>
    public static Mesh Extrude(Vector2[] profile, Vector3[] path, Vector3? up = null, float vScale = 1f)
    {
        var b = new Builder();
        if (profile is null || path is null || profile.Length < 2 || path.Length < 2)
        {
            Debug.LogError("An extruded mesh needs at least two profile points and two path points; an empty mesh was made.");
            return b.Build("Extrusion");
        }
        var worldUp = up ?? Vector3.UnitY;
        var across = new float[profile.Length];
        // Running length along the profile, so u follows real distance and not the point count.
        // Points at x = 0, 1 and 4 get u = 0, 0.25 and 1.
        for (int i = 1; i < profile.Length; i++) across[i] = across[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        // A profile whose points all coincide has length 0; dividing by 1 keeps u finite.
        float acrossTotal = across[^1] > 0 ? across[^1] : 1f;
        float along = 0f;
        var rights = new Vector3[path.Length];
        var ups = new Vector3[path.Length];
        for (int k = 0; k < path.Length; k++)
        {
            if (k > 0) along += Vector3.Distance(path[k], path[k - 1]);
            // Direction from the previous point to the next, clamped at the ends to the one
            // segment there. At a right-angled corner with equal legs the cross-section therefore
            // stands at 45 degrees to both.
            var fwd = (path[Math.Min(k + 1, path.Length - 1)] - path[Math.Max(k - 1, 0)]).normalized;
            if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
            var right = Vector3.Cross(worldUp, fwd).normalized;
            // A path running parallel to the up vector gives no sideways direction, so x is taken.
            if (right == Vector3.Zero) right = Vector3.UnitX;
            var localUp = Vector3.Cross(fwd, right);
            rights[k] = right;
            ups[k] = localUp;
            // The normal given here is provisional, as Build recalculates normals from the
            // finished triangles. Neighbouring quads share these vertices, so the surface is
            // shaded smoothly across profile corners and path bends.
            for (int i = 0; i < profile.Length; i++)
                b.Add(path[k] + right * profile[i].X + localUp * profile[i].Y, localUp, new Vector2(across[i] / acrossTotal, along / MathF.Max(vScale, 1e-6f)));
        }
        int n = profile.Length;
        for (int k = 0; k + 1 < path.Length; k++)
            for (int i = 0; i + 1 < n; i++)
            {
                var e = profile[i + 1] - profile[i];
                // The profile edge turned a quarter to the left, expressed in this path point's
                // frame. An edge (1, 0) gives the local up, and an edge (0, 1) gives the direction
                // opposite to right.
                var hint = rights[k] * -e.Y + ups[k] * e.X;
                int a = k * n + i, c = a + n;
                b.Quad(a, c, c + 1, a + 1, hint);
            }
        return b.Build("Extrusion", recalculateNormals: true);
    }

    // ---- shared pieces

    private static readonly (Vector3 n, Vector3 up)[] Faces =
    [
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
    ];

    /// <summary>
    /// Adds an open tube around the y axis as pairs of vertices, bottom then top. The first column
    /// is repeated at the end so that u can reach 1 there without wrapping back to 0; 24 segments
    /// make 50 vertices.
    /// </summary>
    private static void AddTube(Builder b, float radius, float height, int segments, int submesh)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        int start = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float t = s / (float)segments * MathF.PI * 2f;
            var n = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            b.Add(n * radius + new Vector3(0, -h, 0), n, new Vector2(s / (float)segments, 0));
            b.Add(n * radius + new Vector3(0, h, 0), n, new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            b.Quad(a, a + 1, a + 3, a + 2, b.normals[a] + b.normals[a + 2], submesh);
        }
    }

    /// <summary>
    /// Adds two discs as triangle fans. They have their own rim vertices because the cap normals
    /// point along y while the tube's point outwards, which keeps the rim a hard edge.
    /// </summary>
    private static void AddCaps(Builder b, float radius, float height, int segments, int submesh)
    {
        segments = Math.Max(3, segments);
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Add(n * height * 0.5f, n, new Vector2(0.5f, 0.5f));
            int ring = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments * MathF.PI * 2f;
                float x = MathF.Sin(t), z = MathF.Cos(t);
                b.Add(new Vector3(x * radius, side * height * 0.5f, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            // The same vertex order serves both ends; the facing direction n makes Triangle
            // reverse it where needed.
            for (int s = 0; s < segments; s++) b.Triangle(centre, ring + s, ring + s + 1, n, submesh);
        }
    }

    /// <summary>Collects vertices and triangles; every triangle is wound to face the given side.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Positions, normals and uvs run in parallel: one index describes one vertex in all three,
        /// so they must grow together through Add.
        /// </summary>
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normals = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<List<int>> subs = [new()];

        public int Count => positions.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, Vector3 facing, int submesh = 0)
        {
            while (subs.Count <= submesh) subs.Add(new());
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product must point to the facing side, or two corners are swapped. Corners
            // (0,0,0), (1,0,0), (0,0,1) give (0,-1,0), so facing up swaps them. A triangle without
            // area gives 0 and keeps its order.
            if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
            subs[submesh].Add(a);
            subs[submesh].Add(b);
            subs[submesh].Add(c);
        }

        /// <summary>
        /// Corners go around the outline in either direction; the split runs from a to c, and each
        /// half settles its own winding.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 facing, int submesh = 0)
        {
            Triangle(a, b, c, facing, submesh);
            Triangle(a, c, d, facing, submesh);
        }

        /// <summary>
        /// Turns only the vertices added so far. Stored triangles stay valid, since a rotation does
        /// not change which side they face.
        /// </summary>
        public void Rotate(Quaternion q)
        {
            for (int i = 0; i < positions.Count; i++)
            {
                positions[i] = Vector3.Transform(positions[i], q);
                normals[i] = Vector3.Transform(normals[i], q);
            }
        }

        public Mesh Build(string name, bool recalculateNormals = false)
        {
            var m = new Mesh { name = name };
            // Vertices go first: the mesh checks the length of normals and texture coordinates,
            // and the range of triangle indices, against them.
            m.SetVertices(positions.ToArray());
            m.SetNormals(normals.ToArray());
            m.SetUVs(0, uvs.ToArray());
            m.subMeshCount = subs.Count;
            // Passing false skips the bounds for each sub-mesh; they are computed once below.
            for (int i = 0; i < subs.Count; i++) m.SetTriangles(subs[i].ToArray(), i, false);
            m.RecalculateBounds();
            // Needs the triangles in place, and replaces the normals set above.
            if (recalculateNormals) m.RecalculateNormals();
            return m;
        }
    }
}
