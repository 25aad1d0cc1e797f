namespace Kavrolo;

/// <summary>
/// Assembles one skinned mesh for a road piece from ordinary code-built parts. Every vertex follows the two bones of
/// the row it lies between (bones are evenly spaced along +z from z = 0), weighted by how near it is to each, so the
/// piece bends smoothly; rigid parts (posts, trees) follow the bones at their own base so they bend as one.
/// </summary>
internal sealed class SkinnedPieceBuilder(int boneCount, float boneSpacing)
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<BoneWeight> weights = new();
    private readonly List<List<int>> submeshes = new();

    public int vertexCount => positions.Count;

    /// <summary>
    /// Adds <paramref name="part"/> moved by <paramref name="offset"/> to sub-mesh <paramref name="submesh"/>.
    /// <paramref name="uv"/> replaces the part's own texture coordinates from each placed vertex when given.
    /// </summary>
    public void Append(Mesh part, Vector3 offset, int submesh, Func<Vector3, Vector2>? uv = null, bool rigid = false)
    {
        var v = part.vertices;
        var n = part.normals;
        var t = part.uv;
        int start = positions.Count;
        var rigidWeight = Weight(offset.Z);
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i] + offset;
            positions.Add(p);
            normals.Add(i < n.Length ? n[i] : Vector3.UnitY);
            uvs.Add(uv != null ? uv(p) : i < t.Length ? t[i] : Vector2.Zero);
            weights.Add(rigid ? rigidWeight : Weight(p.Z));
        }
        while (submeshes.Count <= submesh) submeshes.Add(new());
        foreach (int index in part.triangles) submeshes[submesh].Add(start + index);
    }

    /// <summary>The two bones around <paramref name="z"/>, weighted by distance; the ends hang on one bone only.</summary>
    private BoneWeight Weight(float z)
    {
        float f = Math.Clamp(z / boneSpacing, 0f, boneCount - 1);
        int k = Math.Min((int)MathF.Floor(f), boneCount - 2);
        float t = f - k;
        return new BoneWeight { boneIndex0 = k, weight0 = 1f - t, boneIndex1 = k + 1, weight1 = t };
    }

    /// <summary>The mesh, bound to bones that stand at z = i * spacing in the mesh's own frame.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(0, uvs.ToArray());
        mesh.boneWeights = weights.ToArray();
        var binds = new Matrix4x4[boneCount];
        for (int i = 0; i < boneCount; i++) binds[i] = Matrix4x4.CreateTranslation(0f, 0f, -i * boneSpacing);
        mesh.bindposes = binds;
        mesh.subMeshCount = Math.Max(1, submeshes.Count);
        for (int s = 0; s < submeshes.Count; s++) mesh.SetTriangles(submeshes[s].ToArray(), s, false);
        mesh.RecalculateBounds();
        return mesh;
    }
}
