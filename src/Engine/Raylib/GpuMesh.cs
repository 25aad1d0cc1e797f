/*
 * Keeps mesh data in vertex and index buffers and issues the draws from them. Prepare comes first:
 * it finds or creates the record hung on the mesh, stamps the frame, and lets Upload run when the
 * version differs. Upload fills a single part holding every sub-mesh, or several parts that each
 * hold a piece of one sub-mesh. Draw and DrawInstanced then search the parts for ranges of the
 * wanted sub-mesh. Streams the mesh lacks come from static arrays shared by all meshes.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A mesh's buffers on the graphics card. Uploaded on first draw and again whenever the mesh's version moved;
/// a mesh whose size stayed the same is updated in place. The card takes 16-bit indices, so a mesh with more than
/// 65,535 vertices is cut into parts of its own.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// With 65,535 vertices the highest index is 65,534, which still fits a ushort.
    /// </summary>
    private const int MaxPartVertices = 65535;

    /// <summary>Bytes per instance: the object's matrix (16 floats) and its normal matrix (9 floats).</summary>
    public const int InstanceStride = 100;

    internal sealed class Part
    {
        public uint vao, positions, normals, uvs, colors, indices;
        /// <summary>
        /// The capacities are what the buffers were allocated for; the counts are what the last
        /// Write put in them, and may be smaller.
        /// </summary>
        public int vertexCount, indexCount, capacityVertices, capacityIndices;
        /// <summary>
        /// Start and count are measured in indices, not bytes, and refer to this part's own index
        /// buffer.
        /// </summary>
        public (int submesh, int start, int count)[] ranges = [];
    }

    public readonly List<Part> parts = new();
    /// <summary>
    /// Weak, so that a list of these records does not keep an otherwise unused mesh alive.
    /// </summary>
    public readonly WeakReference<Mesh> owner;
    public int version = -1;
    public long lastUsedFrame;
    /// <summary>
    /// The usage the present buffers were made with. MakePart reads it, so it has to be set before
    /// a part is made.
    /// </summary>
    private bool dynamic;

    private static Vector3[] upScratch = [];
    private static Color[] whiteScratch = [];
    private static Vector2[] uvScratch = [];

    public GpuMesh(Mesh mesh) => owner = new WeakReference<Mesh>(mesh);

    public static GpuMesh Prepare(Mesh mesh, long frame, List<GpuMesh> all)
    {
        if (mesh.gpu is not GpuMesh g)
        {
            g = new GpuMesh(mesh);
            mesh.gpu = g;
            all.Add(g);
        }
        g.lastUsedFrame = frame;
        if (g.version != mesh.version) g.Upload(mesh);
        return g;
    }

    private void Upload(Mesh mesh)
    {
        // Recorded before the early return below, so an empty mesh is not looked at again until
        // its version moves.
        version = mesh.version;
        // The raw arrays may be longer than the mesh uses (buffers kept at their largest size): the counts rule.
        var pos = mesh.rawVertices;
        int n = mesh.vertexCount;
        int totalIndices = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) totalIndices += mesh.TriangleCount(s);
        if (n == 0 || totalIndices == 0)
        {
            Release();
            return;
        }

        if (n <= MaxPartVertices)
        {
            var idx = new ushort[totalIndices];
            // One entry per sub-mesh, empty ones included. Sub-meshes of 6 and 3 indices give (0,
            // 0, 6) and (1, 6, 3).
            var ranges = new (int, int, int)[mesh.subMeshCount];
            int at = 0;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var tris = mesh.RawTriangles(s);
                int count = mesh.TriangleCount(s);
                ranges[s] = (s, at, count);
                for (int k = 0; k < count; k++) idx[at++] = (ushort)tris[k];
            }
            // A mesh that fits the buffers it already has is written in place; meshes that change often get
            // room to grow, so particles and skid marks do not make new buffers every frame.
            if (parts.Count != 1 || parts[0].capacityVertices < n || parts[0].capacityIndices < totalIndices || dynamic != mesh.isDynamic)
            {
                Release();
                dynamic = mesh.isDynamic;
                // Only dynamic meshes get spare room: 1,000 vertices reserve 1,024, while 40,000
                // would round to 65,536 and are capped at 65,535. Indices have no such cap, since
                // their number is not bound by the 16-bit limit.
                parts.Add(MakePart(dynamic ? Math.Min(MaxPartVertices, Grow(n)) : n, dynamic ? Grow(totalIndices) : totalIndices));
            }
            Write(parts[0], pos, Normals(mesh), Uvs(mesh), Colors(mesh), idx, n, ranges);
            return;
        }

        // Too many vertices for 16-bit indices: gather triangles into parts with their own vertex lists.
        Release();
        dynamic = mesh.isDynamic;
        var normals = Normals(mesh);
        var uvs = Uvs(mesh);
        var colors = Colors(mesh);
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.RawTriangles(s);
            int count = mesh.TriangleCount(s);
            // Maps a mesh vertex to its place in the current part. It starts afresh for each
            // sub-mesh, so a vertex used by two sub-meshes is stored twice, and each part carries
            // just one range.
            var map = new Dictionary<int, int>();
            var lp = new List<Vector3>(); var ln = new List<Vector3>(); var lu = new List<Vector2>(); var lc = new List<Color>();
            var li = new List<ushort>();
            // Turns the gathered lists into a part of exactly that size and empties them for the
            // next one. With nothing gathered it makes no part, which covers an empty sub-mesh.
            void Flush()
            {
                if (li.Count == 0) return;
                var part = MakePart(lp.Count, li.Count);
                Write(part, lp.ToArray(), ln.ToArray(), lu.ToArray(), lc.ToArray(), li.ToArray(), lp.Count, [(s, 0, li.Count)]);
                parts.Add(part);
                map.Clear(); lp.Clear(); ln.Clear(); lu.Clear(); lc.Clear(); li.Clear();
            }
            // Steps by whole triangles and drops an incomplete tail: with 7 indices, t takes 0 and
            // 3 and the seventh index is left out.
            for (int t = 0; t + 2 < count; t += 3)
            {
                // A triangle adds at most three vertices, so a part may start one at 65,532 and
                // end at exactly 65,535. Checking only between triangles keeps all three corners
                // in the same part.
                if (lp.Count > MaxPartVertices - 3) Flush();
                for (int k = 0; k < 3; k++)
                {
                    int vi = tris[t + k];
                    if (!map.TryGetValue(vi, out int local))
                    {
                        local = lp.Count;
                        map[vi] = local;
                        lp.Add(pos[vi]); ln.Add(normals[vi]); lu.Add(uvs[vi]); lc.Add(colors[vi]);
                    }
                    li.Add((ushort)local);
                }
            }
            Flush();
        }
    }

    /// <summary>
    /// Next power of two, at least 64: 10 gives 64, 100 gives 128.
    /// </summary>
    private static int Grow(int n) => (int)Math.Max(64u, BitOperations.RoundUpToPowerOf2((uint)n));

    /// <summary>
    /// Allocates buffers without contents; Write fills them. Each attribute call records the vertex
    /// buffer loaded just before it, so the pairs must stay together, and the index buffer must be
    /// loaded while the vertex array is still bound. Locations 0 to 3 match the shaders' inputs,
    /// with 12, 12, 8 and 16 bytes per vertex.
    /// </summary>
    private Part MakePart(int vertices, int indices)
    {
        var p = new Part { capacityVertices = vertices, capacityIndices = indices };
        p.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(p.vao);
        p.positions = Rlgl.LoadVertexBuffer(null, vertices * 12, dynamic);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        p.normals = Rlgl.LoadVertexBuffer(null, vertices * 12, dynamic);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        p.uvs = Rlgl.LoadVertexBuffer(null, vertices * 8, dynamic);
        Rlgl.SetVertexAttribute(2, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        p.colors = Rlgl.LoadVertexBuffer(null, vertices * 16, dynamic);
        Rlgl.SetVertexAttribute(3, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        p.indices = Rlgl.LoadVertexBufferElement(null, p.capacityIndices * 2, dynamic);
        Rlgl.DisableVertexArray();
        return p;
    }

    /// <summary>
    /// Overwrites a part from the start of its buffers. The vertex arrays may be longer than n, but
    /// idx must have its exact length, because that length becomes the index count. Neither may
    /// exceed the part's capacities.
    /// </summary>
    private static void Write(Part p, Vector3[] pos, Vector3[] nrm, Vector2[] uv, Color[] col, ushort[] idx, int n, (int, int, int)[] ranges)
    {
        // The index buffer binding belongs to the vertex array, so this part's array is bound
        // before its indices are updated.
        Rlgl.EnableVertexArray(p.vao);
        fixed (Vector3* v = pos) Rlgl.UpdateVertexBuffer(p.positions, v, n * 12, 0);
        fixed (Vector3* v = nrm) Rlgl.UpdateVertexBuffer(p.normals, v, n * 12, 0);
        fixed (Vector2* v = uv) Rlgl.UpdateVertexBuffer(p.uvs, v, n * 8, 0);
        fixed (Color* v = col) Rlgl.UpdateVertexBuffer(p.colors, v, n * 16, 0);
        fixed (ushort* i = idx) Rlgl.UpdateVertexBufferElements(p.indices, i, idx.Length * 2, 0);
        Rlgl.DisableVertexArray();
        p.vertexCount = n;
        p.indexCount = idx.Length;
        p.ranges = ranges;
    }

    public void Draw(int submesh, ref int drawCalls)
    {
        // A split sub-mesh is spread over several parts, so the search does not stop at the first
        // match, and each match counts as a draw call.
        foreach (var p in parts)
        {
            foreach (var (s, start, count) in p.ranges)
            {
                if (s != submesh || count == 0) continue;
                Rlgl.EnableVertexArray(p.vao);
                Rlgl.DrawVertexArrayElements(start, count, null);
                drawCalls++;
            }
        }
    }

    /// <summary>
    /// Draws one sub-mesh once per instance, reading the instances from <paramref name="firstInstance"/> on in
    /// the instance buffer (attributes 4 to 10 for the length of the draw, detached again afterwards).
    /// </summary>
    public void DrawInstanced(int submesh, uint instanceBuffer, int firstInstance, int instances, ref int drawCalls)
    {
        foreach (var p in parts)
        {
            foreach (var (s, start, count) in p.ranges)
            {
                if (s != submesh || count == 0) continue;
                Rlgl.EnableVertexArray(p.vao);
                // Must be bound before the attribute calls below, which take their data from the
                // currently bound vertex buffer.
                Rlgl.EnableVertexBuffer(instanceBuffer);
                for (uint k = 0; k < 7; k++)
                {
                    // Four rows of the object's matrix, then three of its normal matrix.
                    int at = firstInstance * InstanceStride;
                    // For firstInstance 2 the base is 200: the matrix rows start at 200, 216, 232
                    // and 248, the normal rows at 264, 276 and 288, ending at 300 where the next
                    // instance begins.
                    if (k < 4) Rlgl.SetVertexAttribute(4 + k, 4, GlFloat, false, InstanceStride, at + (int)(k * 16));
                    else Rlgl.SetVertexAttribute(4 + k, 3, GlFloat, false, InstanceStride, at + (int)(64 + (k - 4) * 12));
                    Rlgl.EnableVertexAttribute(4 + k);
                    // A divisor of 1 moves the attribute on once per instance instead of once per
                    // vertex.
                    Rlgl.SetVertexAttributeDivisor(4 + k, 1);
                }
                Rlgl.DrawVertexArrayElementsInstanced(start, count, null, instances);
                // The vertex array remembers enabled attributes, so leaving them on would make a
                // later plain Draw read the instance buffer too.
                for (uint k = 0; k < 7; k++) Rlgl.DisableVertexAttribute(4 + k);
                drawCalls++;
            }
        }
    }

    public void Release()
    {
        foreach (var p in parts)
        {
            Rlgl.UnloadVertexBuffer(p.positions);
            Rlgl.UnloadVertexBuffer(p.normals);
            Rlgl.UnloadVertexBuffer(p.uvs);
            Rlgl.UnloadVertexBuffer(p.colors);
            Rlgl.UnloadVertexBuffer(p.indices);
            Rlgl.UnloadVertexArray(p.vao);
        }
        // Emptying the list makes a second Release do nothing and makes Upload build new buffers.
        parts.Clear();
    }

    private static Vector3[] Normals(Mesh m)
    {
        // A stream shorter than the vertex count is replaced as a whole, not topped up.
        if (m.rawNormals.Length >= m.vertexCount && m.rawNormals.Length > 0) return m.rawNormals;
        if (upScratch.Length < m.vertexCount) { upScratch = new Vector3[m.vertexCount]; Array.Fill(upScratch, Vector3.UnitY); }
        return upScratch;
    }

    private static Vector2[] Uvs(Mesh m)
    {
        if (m.rawUv.Length >= m.vertexCount && m.rawUv.Length > 0) return m.rawUv;
        // A new array is already zero, so missing UVs all read (0, 0) without a fill.
        if (uvScratch.Length < m.vertexCount) uvScratch = new Vector2[m.vertexCount];
        return uvScratch;
    }

    private static Color[] Colors(Mesh m)
    {
        if (m.rawColors.Length >= m.vertexCount && m.rawColors.Length > 0) return m.rawColors;
        // White, because the lit shader multiplies by the vertex colour and white leaves the
        // result unchanged.
        if (whiteScratch.Length < m.vertexCount) { whiteScratch = new Color[m.vertexCount]; Array.Fill(whiteScratch, Color.white); }
        return whiteScratch;
    }
}
