/// <summary>One box of a <see cref="VEX_Octree"/>: a leaf holds vertices, an inner node holds eight half-size boxes.</summary>
public class VEX_OctreeNode
{
    public MeshFilter? meshFilter;
    public Bounds bounds;
    public List<Vector3> vertices = new();
    public VEX_OctreeNode[]? children;

    public bool IsLeaf => children == null;

    /// <summary>A node covering the mesh's bounds.</summary>
    public VEX_OctreeNode(MeshFilter meshFilter)
    {
        this.meshFilter = meshFilter;
        var mesh = meshFilter != null ? meshFilter.sharedMesh : null;
        if (mesh != null) bounds = mesh.bounds;
    }

    /// <summary>A node covering the box.</summary>
    public VEX_OctreeNode(Bounds bounds)
    {
        this.bounds = bounds;
    }
}
