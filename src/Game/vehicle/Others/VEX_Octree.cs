/// <summary>
/// The vertices of one mesh sorted into nested boxes, so the dent code can ask quickly whether a contact lies near
/// the mesh at all.
/// </summary>
public class VEX_Octree
{
    public VEX_OctreeNode root;
    public int maxDepth = 20;
    public int maxVerticesPerNode = 5000;

    public VEX_Octree(MeshFilter meshFilter)
    {
        root = new VEX_OctreeNode(meshFilter);
    }

    public void Insert(Vector3 vertex) => Insert(root, vertex, 0);

    /// <summary>
    /// Adds the vertex to the leaf whose box holds it (the first child in index order that holds it); a leaf that
    /// grows past the limit is split and its vertices go down a level.
    /// </summary>
    public void Insert(VEX_OctreeNode node, Vector3 vertex, int depth)
    {
        if (node.IsLeaf)
        {
            node.vertices.Add(vertex);
            if (node.vertices.Count > maxVerticesPerNode && depth < maxDepth)
            {
                Subdivide(node);
                var held = node.vertices.ToArray();
                node.vertices.Clear();
                foreach (var v in held) Insert(node, v, depth);
            }
            return;
        }
        var children = node.children!;
        foreach (var child in children)
        {
            if (child.bounds.Contains(vertex))
            {
                Insert(child, vertex, depth + 1);
                return;
            }
        }
        // Rounding in the child boxes can leave a vertex on the outer faces of the parent in none of them; those are
        // the body's outermost points, where hits land, so it goes to the nearest child rather than being lost.
        var nearest = children[0];
        float best = float.PositiveInfinity;
        foreach (var child in children)
        {
            float d = child.bounds.SqrDistance(vertex);
            if (d < best)
            {
                best = d;
                nearest = child;
            }
        }
        Insert(nearest, vertex, depth + 1);
    }

    /// <summary>Eight half-size children; bit 0 of the index picks +x, bit 1 +y and bit 2 +z.</summary>
    public void Subdivide(VEX_OctreeNode node)
    {
        var size = node.bounds.size;
        var quarter = size * 0.25f;
        var children = new VEX_OctreeNode[8];
        for (int i = 0; i < 8; i++)
        {
            var offset = new Vector3(
                (i & 1) != 0 ? quarter.X : -quarter.X,
                (i & 2) != 0 ? quarter.Y : -quarter.Y,
                (i & 4) != 0 ? quarter.Z : -quarter.Z);
            children[i] = new VEX_OctreeNode(new Bounds(node.bounds.center + offset, size * 0.5f)) { meshFilter = node.meshFilter };
        }
        node.children = children;
    }

    public Vector3 FindNearestVertex(Vector3 point, MeshFilter? meshFilter) => FindNearestVertex(root, point, meshFilter);

    /// <summary>The stored vertex nearest to the point under the node; the first of equals wins, zero when empty.</summary>
    public Vector3 FindNearestVertex(VEX_OctreeNode node, Vector3 point, MeshFilter? meshFilter)
    {
        Vector3 best = Vector3.zero;
        float bestDist = float.PositiveInfinity;
        Search(node, point, ref best, ref bestDist);
        return best;
    }

    private static void Search(VEX_OctreeNode node, Vector3 point, ref Vector3 best, ref float bestDist)
    {
        if (node.IsLeaf)
        {
            foreach (var v in node.vertices)
            {
                float d = Vector3.DistanceSquared(v, point);
                if (d < bestDist)
                {
                    bestDist = d;
                    best = v;
                }
            }
            return;
        }
        foreach (var child in node.children!) Search(child, point, ref best, ref bestDist);
    }
}
