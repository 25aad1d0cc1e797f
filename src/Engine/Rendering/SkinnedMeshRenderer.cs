using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bones by its weights (linear blend skinning on the
/// CPU). The skinned shape is worked out again only when a bone moved or the mesh changed.
/// <see cref="BakeMesh"/> writes the current shape into another mesh, in this renderer's own space, for colliders.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? meshField;

    /// <summary>The bones, in the order the mesh's bone weights and bind poses index them.</summary>
    public Transform[] bones = [];

    public Transform? rootBone;
    public bool updateWhenOffscreen;

    // The skinned result and what it was made from; never copied.
    private Mesh? skinned;
    private Matrix4x4[] lastSkin = [];
    private int lastVersion = -1;
    private Mesh? lastSource;

    public Mesh? sharedMesh
    {
        get => meshField;
        set => meshField = value;
    }

    public override Bounds localBounds => Current()?.bounds ?? default;

    internal override Mesh? DrawMesh(Camera camera, out bool worldSpace)
    {
        worldSpace = false;
        return Current();
    }

    /// <summary>Writes the current skinned shape into <paramref name="mesh"/> (vertices in this renderer's space).</summary>
    public void BakeMesh(Mesh mesh)
    {
        if (mesh is null) return;
        var source = Current();
        if (source is null)
        {
            mesh.Clear();
            return;
        }
        mesh.CopyFrom(source, withSkinning: false);
        mesh.RecalculateBounds();
    }

    /// <summary>The mesh to draw: the shared mesh itself when nothing bends it, else the skinned copy.</summary>
    private Mesh? Current()
    {
        var src = meshField;
        if (src is null || !src) return null;
        var weights = src.rawBoneWeights;
        var binds = src.rawBindposes;
        if (weights.Length != src.vertexCount || bones.Length == 0 || binds.Length == 0) return src;

        int n = Math.Min(bones.Length, binds.Length);
        var toLocal = transform.worldToLocalMatrix;
        if (lastSkin.Length != n) lastSkin = new Matrix4x4[n];
        bool changed = !ReferenceEquals(src, lastSource) || src.version != lastVersion || skinned is null;
        Span<Matrix4x4> skin = n <= 64 ? stackalloc Matrix4x4[n] : new Matrix4x4[n];
        for (int i = 0; i < n; i++)
        {
            var bone = bones[i];
            skin[i] = bone is null || !bone ? Matrix4x4.Identity : binds[i] * bone.localToWorldMatrix * toLocal;
            if (skin[i] != lastSkin[i]) changed = true;
        }
        if (!changed) return skinned;
        skin.CopyTo(lastSkin);
        lastSource = src;
        lastVersion = src.version;

        if (skinned is null)
        {
            skinned = new Mesh { name = src.name + " (Skinned)" };
            skinned.MarkDynamic();
        }
        // The copy first, then the bent positions and normals written over its own arrays: a mesh skinned again
        // and again (a road piece bent each time it is laid) reuses them.
        skinned.CopyFrom(src);
        skinned.MarkDynamic();
        var pos = src.rawVertices;
        var nrm = src.rawNormals;
        bool hasNormals = nrm.Length == pos.Length;
        var outPos = skinned.rawVertices;
        var outNrm = hasNormals ? skinned.rawNormals : [];
        for (int v = 0; v < pos.Length; v++)
        {
            var w = weights[v];
            Vector3 p = default, q = default;
            float total = 0f;
            Accumulate(w.boneIndex0, w.weight0);
            Accumulate(w.boneIndex1, w.weight1);
            Accumulate(w.boneIndex2, w.weight2);
            Accumulate(w.boneIndex3, w.weight3);
            if (total <= 1e-6f)
            {
                outPos[v] = pos[v];
                if (hasNormals) outNrm[v] = nrm[v];
                continue;
            }
            outPos[v] = p / total;
            if (hasNormals) outNrm[v] = q.normalized;

            void Accumulate(int bone, float weight)
            {
                if (weight <= 0f || (uint)bone >= (uint)n) return;
                total += weight;
                p += Vector3.Transform(pos[v], lastSkin[bone]) * weight;
                if (hasNormals) q += Vector3.TransformNormal(nrm[v], lastSkin[bone]) * weight;
            }
        }
        skinned.SetSkinned(outPos, outNrm);
        skinned.RecalculateBounds();
        return skinned;
    }
}
