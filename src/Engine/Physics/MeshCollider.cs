using System.Numerics;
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
        int bad = Array.FindIndex(triangles, i => i < 0 || i >= vertices.Length);
        if (triangles.Length % 3 != 0 || bad >= 0)
        {
            Debug.LogError($"Mesh collider {name}: the triangle list is not whole triangles of valid vertex indices; only the vertices are kept.");
            triangles = [];
        }
        vertexArray = (Vector3[])vertices.Clone();
        triangleArray = (int[])triangles.Clone();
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
            foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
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
