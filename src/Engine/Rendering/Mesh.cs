using System.Numerics;

namespace Engine;

/// <summary>Up to four bones that move one vertex, with their weights (summing to 1).</summary>
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
}

/// <summary>
/// Triangles with per-vertex positions, normals, tangents, texture coordinates and colours, readable and writable
/// at run time. Getters hand out copies, as the damage and skid-mark code expect; the window uploads the mesh the
/// first time it is drawn and again after any change. Front faces wind clockwise seen from the front.
/// </summary>
public sealed class Mesh : Object
{
    [SerializeField] private Vector3[] vertexArray = [];
    [SerializeField] private Vector3[] normalArray = [];
    [SerializeField] private Vector4[] tangentArray = [];
    [SerializeField] private Vector2[] uvArray = [];
    [SerializeField] private Vector2[] uv2Array = [];
    [SerializeField] private Color[] colorArray = [];
    [SerializeField] private BoneWeight[] boneWeightArray = [];
    [SerializeField] private Matrix4x4[] bindposeArray = [];
    [SerializeField] private int[][] subMeshes = [[]];
    [SerializeField] private Bounds boundsField;
    [SerializeField] private bool dynamicHint;

    /// <summary>Bumped on every change, so the window knows to upload the mesh again.</summary>
    internal int version;

    /// <summary>What the window keeps for this mesh on the graphics card.</summary>
    internal object? gpu;

    private static int live;

    public Mesh()
    {
        name = "Mesh";
        Interlocked.Increment(ref live);
    }

    /// <summary>Meshes made and not destroyed yet, for probes that watch for meshes left behind.</summary>
    public static int liveCount => Volatile.Read(ref live);

    internal override void OnAssetDestroyed() => Interlocked.Decrement(ref live);

    public int vertexCount => usedVertices >= 0 ? usedVertices : vertexArray.Length;

    // Set when the arrays were handed over longer than the mesh uses (TakeArrays with counts); -1 otherwise. Only the
    // count, the bounds and the upload read such arrays as they are; anything else first trims them to size.
    private int usedVertices = -1, usedIndices = -1;

    private void Trim()
    {
        if (usedVertices < 0) return;
        int n = usedVertices;
        vertexArray = Cut(vertexArray, n);
        normalArray = Cut(normalArray, n);
        tangentArray = Cut(tangentArray, n);
        colorArray = Cut(colorArray, n);
        uvArray = Cut(uvArray, n);
        subMeshes[0] = Cut(subMeshes[0], usedIndices);
        usedVertices = usedIndices = -1;
        borrowed = false;
    }

    private static T[] Cut<T>(T[] a, int n) => a.Length == 0 || n == 0 ? [] : a.AsSpan(0, n).ToArray();

    /// <summary>How many indices sub-mesh <paramref name="submesh"/> uses (its raw array may be longer).</summary>
    internal int TriangleCount(int submesh) => usedIndices >= 0 && submesh == 0 ? usedIndices : subMeshes[submesh].Length;

    /// <summary>Always true: every mesh keeps its data in memory.</summary>
    public bool isReadable => true;

    /// <summary>The mesh is marked as changing often; the window keeps its buffers updatable.</summary>
    public bool isDynamic => dynamicHint;

    public void MarkDynamic()
    {
        dynamicHint = true;
    }

    public Bounds bounds
    {
        get => boundsField;
        set => boundsField = value;
    }

    public Vector3[] vertices
    {
        get
        {
            Trim();
            return (Vector3[])vertexArray.Clone();
        }
        set => SetVertices(value);
    }

    public Vector3[] normals
    {
        get
        {
            Trim();
            return (Vector3[])normalArray.Clone();
        }
        set { Trim(); normalArray = Channel(value, normalArray, "normals"); }
    }

    public Vector4[] tangents
    {
        get
        {
            Trim();
            return (Vector4[])tangentArray.Clone();
        }
        set { Trim(); tangentArray = Channel(value, tangentArray, "tangents"); }
    }

    public Vector2[] uv
    {
        get
        {
            Trim();
            return (Vector2[])uvArray.Clone();
        }
        set { Trim(); uvArray = Channel(value, uvArray, "uv"); }
    }

    public Vector2[] uv2
    {
        get
        {
            Trim();
            return (Vector2[])uv2Array.Clone();
        }
        set { Trim(); uv2Array = Channel(value, uv2Array, "uv2"); }
    }

    public Color[] colors
    {
        get
        {
            Trim();
            return (Color[])colorArray.Clone();
        }
        set { Trim(); colorArray = Channel(value, colorArray, "colors"); }
    }

    public BoneWeight[] boneWeights
    {
        get
        {
            Trim();
            return (BoneWeight[])boneWeightArray.Clone();
        }
        set { Trim(); boneWeightArray = Channel(value, boneWeightArray, "boneWeights"); }
    }

    /// <summary>Per bone, the matrix from mesh space into that bone's space at bind time (row vectors: v * m).</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])bindposeArray.Clone();
        set
        {
            bindposeArray = value is null ? [] : (Matrix4x4[])value.Clone();
            version++;
        }
    }

    /// <summary>Every sub-mesh's triangles, one after another.</summary>
    public int[] triangles
    {
        get
        {
            Trim();
            if (subMeshes.Length == 1) return (int[])subMeshes[0].Clone();
            var all = new List<int>();
            foreach (var s in subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            Trim();
            if (!ValidIndices(value)) return;
            subMeshes = [(int[])value.Clone()];
            version++;
            RecalculateBounds();
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            Trim();
            int n = Math.Max(1, value);
            if (n == subMeshes.Length) return;
            var next = new int[n][];
            for (int i = 0; i < n; i++) next[i] = i < subMeshes.Length ? subMeshes[i] : [];
            subMeshes = next;
            version++;
        }
    }

    public int[] GetTriangles(int submesh)
    {
        Trim();
        if (submesh < 0 || submesh >= subMeshes.Length)
        {
            Debug.LogError($"Mesh {name}: there is no sub-mesh {submesh} (it has {subMeshes.Length}).");
            return [];
        }
        return (int[])subMeshes[submesh].Clone();
    }

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true)
    {
        Trim();
        if (submesh < 0)
        {
            Debug.LogError($"Mesh {name}: sub-mesh index {submesh} is negative.");
            return;
        }
        if (!ValidIndices(triangles)) return;
        if (submesh >= subMeshes.Length) subMeshCount = submesh + 1;
        subMeshes[submesh] = (int[])triangles.Clone();
        version++;
        if (calculateBounds) RecalculateBounds();
    }

    public void SetTriangles(List<int> triangles, int submesh, bool calculateBounds = true) => SetTriangles(triangles.ToArray(), submesh, calculateBounds);

    public void SetVertices(Vector3[] values) => SetVertices((ReadOnlySpan<Vector3>)(values ?? []));

    /// <summary>
    /// Takes a copy of the vertices. A mesh that owns its array and keeps its vertex count copies them into it, so a
    /// mesh reshaped again and again (a car dented in a crash) makes no new array.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        Trim();
        if (values.Length != vertexArray.Length)
        {
            // Channels of the old size no longer describe these vertices.
            if (normalArray.Length != values.Length) normalArray = [];
            if (tangentArray.Length != values.Length) tangentArray = [];
            if (uvArray.Length != values.Length) uvArray = [];
            if (uv2Array.Length != values.Length) uv2Array = [];
            if (colorArray.Length != values.Length) colorArray = [];
            if (boneWeightArray.Length != values.Length) boneWeightArray = [];
        }
        if (!borrowed && values.Length == vertexArray.Length) values.CopyTo(vertexArray);
        else vertexArray = values.ToArray();
        version++;
        // Triangles that point past the new end would draw garbage; such a mesh keeps no triangles.
        foreach (var s in subMeshes)
        {
            foreach (int i in s)
            {
                if (i < vertexArray.Length) continue;
                Debug.LogError($"Mesh {name}: the new vertex array is shorter than the triangles need; the triangles were cleared.");
                for (int k = 0; k < subMeshes.Length; k++) subMeshes[k] = [];
                return;
            }
        }
    }

    /// <summary>
    /// Makes the mesh one quad of one colour: corners a, b, c, d with their texture coordinates, triangles 0-1-2 and
    /// 0-2-3, bounds around it. A mesh that is such a quad already is written in place, so a billboard turned to the
    /// camera every frame (a flare, a decal) allocates nothing.
    /// </summary>
    internal void SetQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color color)
    {
        Trim();
        if (borrowed || vertexArray.Length != 4 || uvArray.Length != 4 || colorArray.Length != 4 || subMeshes.Length != 1 || subMeshes[0].Length != 6)
        {
            Clear();
            vertexArray = new Vector3[4];
            uvArray = new Vector2[4];
            colorArray = new Color[4];
            subMeshes = [[0, 1, 2, 0, 2, 3]];
        }
        vertexArray[0] = a;
        vertexArray[1] = b;
        vertexArray[2] = c;
        vertexArray[3] = d;
        uvArray[0] = uvA;
        uvArray[1] = uvB;
        uvArray[2] = uvC;
        uvArray[3] = uvD;
        colorArray.AsSpan().Fill(color);
        version++;
        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> values) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));
    public void GetVertices(List<Vector3> into) { Trim(); into.Clear(); into.AddRange(vertexArray); }
    public void SetNormals(Vector3[] values) => normals = values;
    public void SetNormals(List<Vector3> values) => normals = values.ToArray();
    public void GetNormals(List<Vector3> into) { Trim(); into.Clear(); into.AddRange(normalArray); }
    public void SetTangents(Vector4[] values) => tangents = values;
    public void SetTangents(List<Vector4> values) => tangents = values.ToArray();
    public void SetColors(Color[] values) => colors = values;
    public void SetColors(List<Color> values) => colors = values.ToArray();
    public void GetColors(List<Color> into) { Trim(); into.Clear(); into.AddRange(colorArray); }

    public void SetUVs(int channel, Vector2[] values)
    {
        if (channel == 0) uv = values;
        else if (channel == 1) uv2 = values;
        else Debug.LogError($"Mesh {name}: only texture-coordinate channels 0 and 1 are kept.");
    }

    public void SetUVs(int channel, List<Vector2> values) => SetUVs(channel, values.ToArray());

    public void GetUVs(int channel, List<Vector2> into)
    {
        Trim();
        into.Clear();
        into.AddRange(channel == 0 ? uvArray : channel == 1 ? uv2Array : []);
    }

    /// <summary>Empties the mesh. The layout flag is accepted for callers that pass it; nothing else is kept.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        vertexArray = [];
        normalArray = [];
        tangentArray = [];
        uvArray = [];
        uv2Array = [];
        colorArray = [];
        boneWeightArray = [];
        subMeshes = [[]];
        boundsField = default;
        borrowed = false;
        usedVertices = usedIndices = -1;
        version++;
    }

    /// <summary>
    /// Takes these arrays as the mesh's own, without the copies the setters make: for meshes rebuilt every frame from
    /// buffers their owner recycles. Every channel has the vertices' length (or is empty); the caller must not change
    /// the arrays while the mesh holds them. Arrays that do not fit are refused with an error and the mesh is left
    /// as it was.
    /// </summary>
    public void TakeArrays(Vector3[] vertices, Vector3[] normals, Vector4[] tangents, int[] triangles, Color[] colors, Vector2[] uv)
        => TakeArrays(vertices, normals, tangents, triangles, colors, uv, vertices.Length, triangles.Length);

    /// <summary>
    /// As <see cref="TakeArrays(Vector3[], Vector3[], Vector4[], int[], Color[], Vector2[])"/>, of which the mesh
    /// uses the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices: buffers
    /// kept at their largest size serve builds of any smaller one. Every channel holds at least the used vertices
    /// (or is empty).
    /// </summary>
    public void TakeArrays(Vector3[] vertices, Vector3[] normals, Vector4[] tangents, int[] triangles, Color[] colors, Vector2[] uv, int vertexCount, int indexCount)
    {
        int n = vertexCount;
        bool Fits(int length) => length == 0 || length >= n;
        if (n < 0 || n > vertices.Length || indexCount < 0 || indexCount > triangles.Length
            || !Fits(normals.Length) || !Fits(tangents.Length) || !Fits(colors.Length) || !Fits(uv.Length))
        {
            Debug.LogError($"Mesh {name}: the arrays handed over do not all hold the {n} vertices used; they were not taken.");
            return;
        }
        if (indexCount % 3 != 0)
        {
            Debug.LogError($"Mesh {name}: a triangle list needs a multiple of 3 indices, not {indexCount}.");
            return;
        }
        for (int i = 0; i < indexCount; i++)
        {
            if ((uint)triangles[i] < (uint)n) continue;
            Debug.LogError($"Mesh {name}: a triangle refers to vertex {triangles[i]}, but the mesh has {n} vertices; the triangles were not applied.");
            return;
        }
        vertexArray = vertices;
        normalArray = normals;
        tangentArray = tangents;
        colorArray = colors;
        uvArray = uv;
        uv2Array = [];
        boneWeightArray = [];
        borrowed = true;
        if (subMeshes.Length == 1) subMeshes[0] = triangles;
        else subMeshes = [triangles];
        bool whole = n == vertices.Length && indexCount == triangles.Length
            && (normals.Length is 0 || normals.Length == n) && (tangents.Length is 0 || tangents.Length == n)
            && (colors.Length is 0 || colors.Length == n) && (uv.Length is 0 || uv.Length == n);
        usedVertices = whole ? -1 : n;
        usedIndices = whole ? -1 : indexCount;
        version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        int count = vertexCount;
        if (count == 0)
        {
            boundsField = default;
            return;
        }
        Vector3 lo = vertexArray[0], hi = vertexArray[0];
        foreach (var v in vertexArray.AsSpan(0, count))
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        boundsField = b;
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        Trim();
        var acc = Writable(normalArray, ref spareNormals, vertexArray.Length);
        Array.Clear(acc);
        foreach (var s in subMeshes)
        {
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                int a = s[t], b = s[t + 1], c = s[t + 2];
                var n = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
                acc[a] += n;
                acc[b] += n;
                acc[c] += n;
            }
        }
        for (int i = 0; i < acc.Length; i++) acc[i] = acc[i].normalized;
        normalArray = acc;
        version++;
    }

    /// <summary>Tangents along the first texture coordinate's u, with w giving the bitangent's side.</summary>
    public void RecalculateTangents()
    {
        Trim();
        int n = vertexArray.Length;
        // The sums are scratch; rented so that tangents recalculated on every bake allocate nothing.
        var tan = System.Buffers.ArrayPool<Vector3>.Shared.Rent(n);
        var bit = System.Buffers.ArrayPool<Vector3>.Shared.Rent(n);
        Array.Clear(tan, 0, n);
        Array.Clear(bit, 0, n);
        bool hasUv = uvArray.Length == n;
        foreach (var s in subMeshes)
        {
            for (int t = 0; t + 2 < s.Length; t += 3)
            {
                int a = s[t], b = s[t + 1], c = s[t + 2];
                if (!hasUv) continue;
                Vector3 e1 = vertexArray[b] - vertexArray[a], e2 = vertexArray[c] - vertexArray[a];
                Vector2 d1 = uvArray[b] - uvArray[a], d2 = uvArray[c] - uvArray[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f) continue;
                float r = 1f / det;
                var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                var tdir = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
                bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
            }
        }
        var result = Writable(tangentArray, ref spareTangents, n);
        for (int i = 0; i < n; i++)
        {
            var nrm = i < normalArray.Length ? normalArray[i] : Vector3.UnitY;
            var t = tan[i] - nrm * Vector3.Dot(nrm, tan[i]);
            if (t.LengthSquared() < 1e-12f)
            {
                // No usable texture coordinates: any direction across the normal serves.
                t = Vector3.Cross(MathF.Abs(nrm.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, nrm);
            }
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        System.Buffers.ArrayPool<Vector3>.Shared.Return(tan);
        System.Buffers.ArrayPool<Vector3>.Shared.Return(bit);
        tangentArray = result;
        version++;
    }

    // ---- raw access for the engine's own drawing and skinning (no copies; the arrays may be longer than the mesh
    // uses, see vertexCount and TriangleCount)

    internal Vector3[] rawVertices => vertexArray;
    internal Vector3[] rawNormals => normalArray;
    internal Vector2[] rawUv => uvArray;
    internal Color[] rawColors => colorArray;
    internal BoneWeight[] rawBoneWeights => boneWeightArray;
    internal Matrix4x4[] rawBindposes => bindposeArray;
    internal int[] RawTriangles(int submesh) => subMeshes[submesh];

    /// <summary>Replaces positions and normals in place (skinning), without the checks or copies of the setters.</summary>
    internal void SetSkinned(Vector3[] positions, Vector3[] normalsIn)
    {
        if (!ReferenceEquals(positions, vertexArray) || (normalsIn.Length > 0 && !ReferenceEquals(normalsIn, normalArray))) borrowed = true;
        vertexArray = positions;
        normalArray = normalsIn;
        version++;
    }

    /// <summary>
    /// Copies everything from another mesh (the per-object copy, the skinning target, a bake). Arrays of the right
    /// length that this mesh made itself are filled in place, so a mesh baked again and again allocates nothing.
    /// </summary>
    internal void CopyFrom(Mesh other) => CopyFrom(other, withSkinning: true);

    /// <summary>As <see cref="CopyFrom(Mesh)"/>; without skinning the copy keeps no bone weights or bind poses (a bake).</summary>
    internal void CopyFrom(Mesh other, bool withSkinning)
    {
        Trim();
        other.Trim();
        bool reuse = !borrowed && !ReferenceEquals(other, this);
        vertexArray = CopyArray(other.vertexArray, vertexArray, reuse);
        if (reuse && other.normalArray.Length == 0 && normalArray.Length > 0) spareNormals = normalArray;
        if (reuse && other.tangentArray.Length == 0 && tangentArray.Length > 0) spareTangents = tangentArray;
        normalArray = CopyArray(other.normalArray, normalArray, reuse);
        tangentArray = CopyArray(other.tangentArray, tangentArray, reuse);
        uvArray = CopyArray(other.uvArray, uvArray, reuse);
        uv2Array = CopyArray(other.uv2Array, uv2Array, reuse);
        colorArray = CopyArray(other.colorArray, colorArray, reuse);
        boneWeightArray = withSkinning ? CopyArray(other.boneWeightArray, boneWeightArray, reuse) : [];
        bindposeArray = withSkinning ? CopyArray(other.bindposeArray, bindposeArray, reuse) : [];
        if (!reuse || subMeshes.Length != other.subMeshes.Length) subMeshes = new int[other.subMeshes.Length][];
        for (int i = 0; i < subMeshes.Length; i++) subMeshes[i] = CopyArray(other.subMeshes[i], subMeshes[i], reuse);
        borrowed = false;
        boundsField = other.boundsField;
        dynamicHint = other.dynamicHint;
        version++;
    }

    // An array another owner handed over (TakeArrays, skinning) is never written into: its owner may still use it.
    private bool borrowed;

    private static T[] CopyArray<T>(T[] source, T[]? into, bool reuse)
    {
        if (source.Length == 0) return [];
        if (!reuse || into is null || into.Length != source.Length || ReferenceEquals(into, source)) return (T[])source.Clone();
        Array.Copy(source, into, source.Length);
        return into;
    }

    // The array to write a recalculated channel into: the mesh's own one when it fits, or the one a copy without that
    // channel set aside (a bake copies a mesh without tangents, then recalculates them), else a new one.
    private T[] Writable<T>(T[] current, ref T[]? spare, int length)
    {
        if (!borrowed && current.Length == length) return current;
        if (spare is not null && spare.Length == length)
        {
            var s = spare;
            spare = null;
            return s;
        }
        return new T[length];
    }

    private Vector3[]? spareNormals;
    private Vector4[]? spareTangents;

    // The caller trims first: it passes the current array in.
    private T[] Channel<T>(T[]? values, T[] current, string what)
    {
        version++;
        if (values is null || values.Length == 0) return [];
        if (values.Length == vertexArray.Length) return (T[])values.Clone();
        Debug.LogError($"Mesh {name}: the {what} array has {values.Length} entries but the mesh has {vertexArray.Length} vertices; it was not applied.");
        return current;
    }

    private bool ValidIndices(int[]? indices)
    {
        if (indices is null)
        {
            Debug.LogError($"Mesh {name}: the triangle array is null.");
            return false;
        }
        if (indices.Length % 3 != 0)
        {
            Debug.LogError($"Mesh {name}: a triangle list needs a multiple of 3 indices, not {indices.Length}.");
            return false;
        }
        foreach (int i in indices)
        {
            if (i < 0 || i >= vertexArray.Length)
            {
                Debug.LogError($"Mesh {name}: a triangle refers to vertex {i}, but the mesh has {vertexArray.Length} vertices; the triangles were not applied.");
                return false;
            }
        }
        return true;
    }
}
