namespace Kavrolo;

/// <summary>
/// Car body shapes made in code: a closed, flat-shaded loft through cross-sections, so a handful of numbers gives a
/// nose, a bonnet, a windscreen rake and a tail.
/// </summary>
public static class CarMeshes
{
    /// <summary>
    /// A closed solid through the stations (rear to front). Each section is a decagon: a narrow floor, sills tucked in
    /// under the widest line and shoulders that lean in to the top width. Faces are flat-shaded, which reads well at our polygon count.
    /// </summary>
    public static Mesh Loft(string name, BodyStation[] stations, bool tuckSills = true)
    {
        var mesh = new Mesh { name = name };
        if (stations is null || stations.Length < 2)
        {
            Debug.LogError($"Car shape {name} needs at least two stations; an empty mesh was made.");
            return mesh;
        }
        var rings = new Vector3[stations.Length][];
        for (int i = 0; i < stations.Length; i++) rings[i] = Section(stations[i], tuckSills);

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int k = 0; k + 1 < rings.Length; k++)
        {
            var a = rings[k];
            var b = rings[k + 1];
            // Outward is judged from the middle of the whole slice, so steeply sloping roofs still face up.
            var axis = (Centroid(a) + Centroid(b)) * 0.5f;
            for (int i = 0; i < a.Length; i++)
            {
                int j = (i + 1) % a.Length;
                var centre = (a[i] + a[j] + b[i] + b[j]) * 0.25f;
                var outward = centre - axis;
                outward.Z = 0f;
                Quad(positions, normals, triangles, a[i], a[j], b[j], b[i], outward);
            }
        }
        Cap(positions, normals, triangles, rings[0], -Vector3.UnitZ);
        Cap(positions, normals, triangles, rings[^1], Vector3.UnitZ);

        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(0, new Vector2[positions.Count]);
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var v in ring) c += v;
        return c / ring.Length;
    }

    private static Vector3[] Section(BodyStation s, bool tuckSills)
    {
        float h = MathF.Max(s.top - s.bottom, 1e-3f);
        float w = s.halfWidth, t = MathF.Min(s.topHalfWidth, s.halfWidth);
        // The sills are tucked in under the widest line, so the wheels show beneath the wings.
        float floor = tuckSills ? w * 0.8f : w, sill = tuckSills ? w * 0.84f : w;
        float shoulder = (w + t) * 0.5f;
        // Round the section: floor, left sill, left wing, left shoulder, roof, and the right side back down.
        return
        [
            new(-floor, s.bottom, s.z),
            new(-sill, s.bottom + 0.3f * h, s.z),
            new(-w, s.bottom + 0.6f * h, s.z),
            new(-shoulder, s.bottom + 0.88f * h, s.z),
            new(-t, s.top, s.z),
            new(t, s.top, s.z),
            new(shoulder, s.bottom + 0.88f * h, s.z),
            new(w, s.bottom + 0.6f * h, s.z),
            new(sill, s.bottom + 0.3f * h, s.z),
            new(floor, s.bottom, s.z),
        ];
    }

    private static void Quad(List<Vector3> p, List<Vector3> n, List<int> tri, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(p, n, tri, a, b, c, outward);
        Triangle(p, n, tri, a, c, d, outward);
    }

    private static void Triangle(List<Vector3> p, List<Vector3> n, List<int> tri, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(normal, outward) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        int start = p.Count;
        p.Add(a);
        p.Add(b);
        p.Add(c);
        n.Add(normal);
        n.Add(normal);
        n.Add(normal);
        tri.Add(start);
        tri.Add(start + 1);
        tri.Add(start + 2);
    }

    private static void Cap(List<Vector3> p, List<Vector3> n, List<int> tri, Vector3[] ring, Vector3 outward)
    {
        var centre = Centroid(ring);
        for (int i = 0; i < ring.Length; i++) Triangle(p, n, tri, centre, ring[i], ring[(i + 1) % ring.Length], outward);
    }
}
