using System.Threading;

/// <summary>
/// The skid marks of one ground: a ring of mark sections shared by every wheel on that ground, drawn as one
/// quad-strip mesh. The mesh is rebuilt late in a frame in which sections were added, on the main thread or, where
/// worker tasks were found to work, on a worker task whose result the main thread hands to the mesh.
/// </summary>
public class VEX_Skidmarks : VEX_GenericComponent
{
    // Strips whose sections lie this far apart or more are a jump (a reset, a wrap), not a slide: no quad.
    private const float MaxQuadLength = 10f;

    public CancellationTokenSource cancellationTokenSource = new();
    public bool asyncDrawing;
    public MeshFilter? meshFilter;
    public Mesh? mesh;
    public int maxMarks = 1024;
    public float groundOffset = 0.02f;
    /// <summary>Squared distance, m²: a section nearer than this to the previous one of its strip is not added.</summary>
    public float minDistance = 0.04f;
    public int numMarks;
    public MarkSection[] skidmarks = [];
    public bool updated;

    // The state a worker-task build reads: copied on the main thread when the build starts, so sections added
    // while it runs never change what it works on. Allocated once, like the ring.
    private MarkSection[] snapshot = [];
    // The build that reads the snapshot, made once and started again for every build, with what it builds from.
    // Enabling the object clears the flag, but the snapshot stays in use until this build is done, so no second one
    // starts before.
    private WorkerJob<MeshArrays>? building;
    private int buildMarks;
    private MeshArrays? buildInto;

    /// <summary>One section of a mark strip.</summary>
    [Serializable]
    public class MarkSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;

        public void CopyFrom(MarkSection other)
        {
            pos = other.pos;
            normal = other.normal;
            tangent = other.tangent;
            posl = other.posl;
            posr = other.posr;
            intensity = other.intensity;
            lastIndex = other.lastIndex;
        }
    }

    /// <summary>What one build produces: the mesh's arrays, assigned together on the main thread.</summary>
    /// <remarks>
    /// The arrays have room for <c>capacity</c> quads, of which a build fills the first <see cref="quads"/>: the sets
    /// the skid marks keep are made for a whole ring, so a ring that is still filling up rebuilds without new arrays.
    /// </remarks>
    public sealed class MeshArrays(int capacity)
    {
        public readonly int capacity = capacity;
        public int quads = capacity;
        public readonly Vector3[] vertices = new Vector3[4 * capacity];
        public readonly Vector3[] normals = new Vector3[4 * capacity];
        public readonly Vector4[] tangents = new Vector4[4 * capacity];
        public readonly Color[] colors = new Color[4 * capacity];
        public readonly Vector2[] uvs = new Vector2[4 * capacity];
        public readonly int[] triangles = new int[6 * capacity];
    }

    public override void Awake()
    {
        // A copy of a template would otherwise share the template's source, and one copy going away would cancel
        // the builds of all the others.
        cancellationTokenSource = new CancellationTokenSource();
        // The vertices are world positions, so the mesh must not be moved or turned.
        transform.position = Vector3.zero;
        transform.rotation = Quaternion.identity;
        if (maxMarks < 1)
        {
            Debug.LogWarning($"Skid marks \"{gameObject.name}\" had room for {maxMarks} sections; it keeps 1024.");
            maxMarks = 1024;
        }
        skidmarks = new MarkSection[maxMarks];
        snapshot = new MarkSection[maxMarks];
        for (int i = 0; i < maxMarks; i++)
        {
            skidmarks[i] = new MarkSection();
            snapshot[i] = new MarkSection();
        }
        // The two whole-ring sets a skidding wheel keeps in turn (one shown, one being built), made now rather than
        // at the first skid.
        for (int i = 0; i < 2; i++) spare.Add(new MeshArrays(maxMarks));
        if (meshFilter == null) meshFilter = GetComponent<MeshFilter>();
        if (meshFilter == null) meshFilter = gameObject.AddComponent<MeshFilter>();
        mesh = meshFilter.mesh;
        mesh.MarkDynamic();
        updated = false;
        asyncDrawing = false;
    }

    public override void OnEnable()
    {
        updated = false;
        asyncDrawing = false;
    }

    public override void OnDisable()
    {
        updated = false;
        asyncDrawing = false;
    }

    public override void OnDestroy() => cancellationTokenSource.Cancel();

    /// <summary>
    /// Adds a section at <paramref name="pos"/> joined to the section <paramref name="lastIndex"/> of the same strip
    /// (−1 starts a strip). Returns the new section's index (not wrapped), <paramref name="lastIndex"/> when the point
    /// is too near the previous section, or −1 when nothing was added.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, float width, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f || pos == Vector3.Zero || normal == Vector3.Zero) return -1;
        // A wheel may still hold an index from before the marks were cleaned; joining it would draw a quad to a
        // section that is gone, or later to whatever new section took that slot.
        if (lastIndex >= numMarks) lastIndex = -1;

        int max = skidmarks.Length;
        if (lastIndex > 0 && (pos - skidmarks[lastIndex % max].pos).LengthSquared() < minDistance) return lastIndex;

        var section = skidmarks[numMarks % max];
        section.pos = pos + normal * groundOffset;
        section.normal = normal;
        section.intensity = intensity;
        section.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var previous = skidmarks[lastIndex % max];
            Vector3 d = section.pos - previous.pos;
            Vector3 cross = Vector3.Cross(d, normal);
            Vector3 side = cross.Length() > 1e-5f ? Vector3.Normalize(cross) : Vector3.Zero;
            section.tangent = new Vector4(side, 1f);
            section.posl = section.pos + side * width * 0.5f;
            section.posr = section.pos - side * width * 0.5f;
            // A strip's first section learns its sideways direction only now.
            if (previous.lastIndex == -1)
            {
                previous.tangent = section.tangent;
                previous.posl = section.pos + side * width * 0.5f;
                previous.posr = section.pos - side * width * 0.5f;
            }
        }
        else
        {
            // A fresh strip: nothing of a slot's earlier use may show through until its neighbour sets it.
            section.tangent = Vector4.Zero;
            section.posl = section.pos;
            section.posr = section.pos;
        }

        updated = true;
        return numMarks++;
    }

    /// <summary>Forgets every section; the next build leaves the mesh empty.</summary>
    public void Clean()
    {
        numMarks = 0;
        updated = true;
    }

    public override void LateUpdate()
    {
        Land();
        if (!updated) return;
        if (!VEX_SceneManager.mutlithreadingSupported)
        {
            updated = false;
            Apply(Build(skidmarks, numMarks, SpareFor(skidmarks, numMarks)));
            return;
        }
        // A change made while a build is out stays marked and is built once that one has landed; otherwise the last
        // sections of a slide would wait for the next slide to show.
        if (asyncDrawing || building is { IsOut: true }) return;
        updated = false;
        for (int i = 0; i < skidmarks.Length; i++) snapshot[i].CopyFrom(skidmarks[i]);
        BuildOnWorker(numMarks, SpareFor(snapshot, numMarks));
    }

    private void BuildOnWorker(int marks, MeshArrays? reuse)
    {
        asyncDrawing = true;
        buildMarks = marks;
        buildInto = reuse;
        // The one job reads the snapshot and what was just set for it.
        building ??= new WorkerJob<MeshArrays>(() => Build(snapshot, buildMarks, buildInto));
        building.Start();
    }

    /// <summary>A build that has ended reaches the mesh here, in a frame on the main thread; one of marks gone away never does.</summary>
    private void Land()
    {
        if (building is null || !building.TryTake(out var arrays, out var fault)) return;
        buildInto = null;
        if (cancellationTokenSource.IsCancellationRequested) return;
        if (fault is null) Apply(arrays!);
        else Debug.LogException(fault);
        asyncDrawing = false;
    }

    /// <summary>
    /// The quads of a ring holding <paramref name="marks"/> sections ever added: one per section that continues a
    /// strip from a section still in the ring. Reads only <paramref name="ring"/>; safe on a worker task.
    /// </summary>
    public static MeshArrays Build(MarkSection[] ring, int marks) => Build(ring, marks, null);

    /// <summary>
    /// As <see cref="Build(MarkSection[], int)"/>, into <paramref name="reuse"/> when it has room for the quads of
    /// this build (the part the build uses is cleared first), so that a ring rebuilds without new arrays.
    /// </summary>
    public static MeshArrays Build(MarkSection[] ring, int marks, MeshArrays? reuse)
    {
        int max = ring.Length;
        int n = Math.Min(marks, max);
        int counted = QuadCount(ring, marks);

        MeshArrays a;
        if (reuse != null && reuse.capacity >= counted)
        {
            a = reuse;
            a.quads = counted;
            Array.Clear(a.vertices, 0, 4 * counted);
            Array.Clear(a.normals, 0, 4 * counted);
            Array.Clear(a.tangents, 0, 4 * counted);
            Array.Clear(a.colors, 0, 4 * counted);
            Array.Clear(a.uvs, 0, 4 * counted);
            Array.Clear(a.triangles, 0, 6 * counted);
        }
        else a = new MeshArrays(counted);
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            var section = ring[i];
            if (!Counts(section, marks, max)) continue;
            var previous = ring[section.lastIndex % max];
            if (previous.pos != Vector3.Zero && previous.normal != Vector3.Zero
                && Vector3.Distance(previous.pos, section.pos) < MaxQuadLength)
            {
                int v = 4 * j;
                a.vertices[v] = previous.posl;
                a.vertices[v + 1] = previous.posr;
                a.vertices[v + 2] = section.posl;
                a.vertices[v + 3] = section.posr;
                a.normals[v] = a.normals[v + 1] = previous.normal;
                a.normals[v + 2] = a.normals[v + 3] = section.normal;
                a.tangents[v] = a.tangents[v + 1] = previous.tangent;
                a.tangents[v + 2] = a.tangents[v + 3] = section.tangent;
                a.colors[v] = a.colors[v + 1] = new Color(0f, 0f, 0f, previous.intensity);
                a.colors[v + 2] = a.colors[v + 3] = new Color(0f, 0f, 0f, section.intensity);
                a.uvs[v] = new Vector2(0f, 0f);
                a.uvs[v + 1] = new Vector2(1f, 0f);
                a.uvs[v + 2] = new Vector2(0f, 1f);
                a.uvs[v + 3] = new Vector2(1f, 1f);
                int t = 6 * j;
                a.triangles[t] = v;
                a.triangles[t + 1] = v + 2;
                a.triangles[t + 2] = v + 1;
                a.triangles[t + 3] = v + 2;
                a.triangles[t + 4] = v + 3;
                a.triangles[t + 5] = v + 1;
            }
            j++;
        }
        return a;
    }

    /// <summary>The quads a build of this ring holds: one per section that counts.</summary>
    public static int QuadCount(MarkSection[] ring, int marks)
    {
        int max = ring.Length;
        int n = Math.Min(marks, max);
        int counted = 0;
        for (int i = 0; i < n; i++)
            if (Counts(ring[i], marks, max)) counted++;
        return counted;
    }

    private static bool Counts(MarkSection s, int marks, int max) => s.lastIndex != -1 && s.lastIndex > marks - max;

    // Array sets the mesh no longer holds, each with room for the whole ring: the mesh holds one while the next
    // build fills another.
    private readonly List<MeshArrays> spare = new();
    private MeshArrays? shown;
    private const int SpareSets = 16;

    // A spare set with room for this build, taken out of the spares; a new one for the whole ring when none has.
    private MeshArrays SpareFor(MarkSection[] ring, int marks)
    {
        int quads = QuadCount(ring, marks);
        for (int i = 0; i < spare.Count; i++)
        {
            if (spare[i].capacity < quads) continue;
            var a = spare[i];
            spare.RemoveAt(i);
            return a;
        }
        return new MeshArrays(Math.Max(ring.Length, quads));
    }

    // The mesh takes the arrays as they are (the quads the build filled); the set it held before becomes a spare.
    private void Apply(MeshArrays a)
    {
        if (mesh == null) return;
        mesh.TakeArrays(a.vertices, a.normals, a.tangents, a.triangles, a.colors, a.uvs, 4 * a.quads, 6 * a.quads);
        if (shown != null && shown != a)
        {
            if (spare.Count >= SpareSets) spare.RemoveAt(0);
            spare.Add(shown);
        }
        shown = a;
    }
}
