using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collider from a mesh: a convex hull of its vertices, or (on a body that does not move by simulation, or with no
/// body) the triangles themselves. Giving it another mesh, or new triangles, rebuilds it.
/// </summary>
public class MeshCollider : Collider
{
    [SerializeField] private bool convexField;
    [SerializeField] private Mesh? sharedMeshField;
    [SerializeField] private Vector3[] vertexArray = [];
    [SerializeField] private int[] triangleArray = [];
    private Vector3 boxMin, boxMax;

    public bool convex { get => convexField; set { convexField = value; ShapeChanged(); } }

    /// <summary>The mesh the collider is made from; its vertices and triangles are copied when it is assigned.</summary>
    public Mesh? sharedMesh
    {
        get => sharedMeshField;
        set
        {
            sharedMeshField = value;
            if (value is null) SetTriangles([], []);
            else if (value.subMeshCount == 1 && value.rawVertices.Length == value.vertexCount && value.RawTriangles(0).Length == value.TriangleCount(0))
                SetTriangles(value.rawVertices, value.RawTriangles(0));
            else SetTriangles(value.vertices, value.triangles);
        }
    }

    public Vector3[] vertices => (Vector3[])vertexArray.Clone();
    public int[] triangles => (int[])triangleArray.Clone();

    /// <summary>Sets the geometry directly (vertices in the object's frame, three indices per triangle).</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        vertices ??= [];
        triangles ??= [];
        bool bad = false;
        foreach (int i in triangles) bad |= (uint)i >= (uint)vertices.Length;
        if (triangles.Length % 3 != 0 || bad)
        {
            Debug.LogError($"Mesh collider {name}: the triangle list is not whole triangles of valid vertex indices; only the vertices are kept.");
            triangles = [];
        }
        // The same triangles over as many vertices (a bent road piece baked again): the values are copied into the
        // arrays already held, and the built triangles are moved rather than made again.
        if (vertices.Length > 0 && vertices.Length == vertexArray.Length && triangles.AsSpan().SequenceEqual(triangleArray))
        {
            vertices.AsSpan().CopyTo(vertexArray);
            RefreshBox();
            VerticesMoved();
            return;
        }
        vertexArray = vertices.Length == 0 ? [] : (Vector3[])vertices.Clone();
        triangleArray = triangles.Length == 0 ? [] : (int[])triangles.Clone();
        RefreshBox();
        ShapeChanged();
    }

    private void RefreshBox()
    {
        if (vertexArray.Length == 0)
        {
            boxMin = boxMax = Vector3.Zero;
            return;
        }
        boxMin = boxMax = vertexArray[0];
        foreach (var v in vertexArray)
        {
            boxMin = Vector3.Min(boxMin, v);
            boxMax = Vector3.Max(boxMax, v);
        }
    }

    internal override bool HasShapes => vertexArray.Length >= 4 || triangleArray.Length >= 3;

    internal override void LocalBox(out Vector3 center, out Vector3 extents)
    {
        if (boxMin == boxMax && vertexArray.Length > 0) RefreshBox();
        center = (boxMin + boxMax) * 0.5f;
        extents = (boxMax - boxMin) * 0.5f;
    }

    internal override void BuildShapes(Matrix4x4 toBody, Vector3 lossyScale, bool dynamicBody, List<RigidBodyShape> into)
    {
        if (vertexArray.Length == 0) return;
        var placed = new JVector[vertexArray.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = Vector3.Transform(vertexArray[i], toBody);
        bool hull = convexField || dynamicBody || triangleArray.Length < 3;
        if (!hull)
        {
            var mesh = new TriangleMesh(placed, triangleArray, ignoreDegenerated: true);
            int first = into.Count;
            foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
            KeepForMoves(mesh, toBody, into.Count - first);
            return;
        }
        if (!convexField && dynamicBody)
            Debug.LogWarning($"Mesh collider {name} is on a moving body; it collides as the convex hull of its vertices.");
        var points = HullPoints(placed);
        if (points.Count < 4 || Flat(points))
        {
            Debug.LogWarning($"Mesh collider {name}: the vertices span no volume; the collider is left out.");
            return;
        }
        into.Add(new PointCloudShape(points));
    }

    // ---- moving the built triangles in place

    // The triangle mesh last built, kept while its vertices and triangles still match the collider's one to one, so
    // that new positions for the same triangles can be written into it (no new mesh, no new shapes).
    private TriangleMesh? movableMesh;
    private Matrix4x4 movableToBody;
    private int movableShapes;

    private void KeepForMoves(TriangleMesh mesh, Matrix4x4 toBody, int shapeCount)
    {
        movableMesh = null;
        var verts = mesh.Vertices;
        var tris = mesh.Indices;
        if (verts.Length != vertexArray.Length || tris.Length * 3 != triangleArray.Length || shapeCount != tris.Length) return;
        for (int k = 0; k < tris.Length; k++)
        {
            var t = tris[k];
            if (t.IndexA != triangleArray[3 * k] || t.IndexB != triangleArray[3 * k + 1] || t.IndexC != triangleArray[3 * k + 2]) return;
            if (!FaceNormal(verts, t, out var n) || Vector3.DistanceSquared(n, t.Normal) > 1e-8f) return;
        }
        movableMesh = mesh;
        movableToBody = toBody;
        movableShapes = shapeCount;
    }

    private static bool FaceNormal(ReadOnlySpan<JVector> v, in TriangleMesh.Triangle t, out Vector3 normal)
    {
        Vector3 a = v[t.IndexA], b = v[t.IndexB], c = v[t.IndexC];
        normal = Vector3.Cross(b - a, c - a);
        float len = normal.Length();
        if (!(len > 1e-6f)) return false;
        normal /= len;
        return true;
    }

    /// <summary>
    /// Writes the collider's current vertices into the triangles built last, when only the vertices have changed
    /// since, in the same frame as then; false when the shapes must be built again (a triangle turned degenerate,
    /// the frame or the triangles changed).
    /// </summary>
    internal bool TryMoveBuiltTriangles(Matrix4x4 toBody)
    {
        var mesh = movableMesh;
        if (mesh is null || !onlyVerticesMoved || toBody != movableToBody || shapes.Count != movableShapes) return false;
        // The physics library hands its vertex and triangle arrays out read-only; they are its only copy of the
        // geometry (it caches nothing derived from them beyond the normals, rewritten below), so they are written
        // through a span over the same memory.
        var verts = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Vertices), mesh.Vertices.Length);
        if (verts.Length != vertexArray.Length) return false;
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(vertexArray[i], toBody);
        var tris = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Indices), mesh.Indices.Length);
        for (int k = 0; k < tris.Length; k++)
        {
            if (!FaceNormal(verts, tris[k], out var n))
            {
                movableMesh = null;
                return false;
            }
            tris[k].Normal = n;
        }
        onlyVerticesMoved = false;
        return true;
    }

    // A detailed mesh would make every support query walk thousands of points; the extreme points along a fixed set
    // of directions keep the hull's shape at a small, bounded cost.
    private static List<JVector> HullPoints(JVector[] all)
    {
        if (all.Length <= 96) return new List<JVector>(all);
        const int directions = 162;
        var picked = new HashSet<int>();
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int d = 0; d < directions; d++)
        {
            float y = 1f - 2f * (d + 0.5f) / directions;
            float r = MathF.Sqrt(1f - y * y);
            var dir = new Vector3(MathF.Cos(golden * d) * r, y, MathF.Sin(golden * d) * r);
            int best = 0;
            float bestDot = float.NegativeInfinity;
            for (int i = 0; i < all.Length; i++)
            {
                float dot = Vector3.Dot(all[i], dir);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = i;
                }
            }
            picked.Add(best);
        }
        var list = new List<JVector>(picked.Count);
        foreach (int i in picked.Order()) list.Add(all[i]);
        return list;
    }

    private static bool Flat(List<JVector> p)
    {
        Vector3 min = p[0], max = p[0];
        foreach (Vector3 v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Vector3 size = max - min;
        return MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < 1e-4f;
    }
}
