using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon left behind by a moving object: a point is recorded whenever the object has moved
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds fade out of the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public bool emitting = true;

    private readonly List<(Vector3 point, float born)> trail = new();
    private readonly Mesh strip = new() { name = "Trail" };

    // Trails are few; a plain list is enough (the renderer's registry slot is taken by the drawing list).
    internal static readonly List<TrailRenderer> active = new();

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => active.Clear();

    public TrailRenderer() => strip.MarkDynamic();

    public int positionCount => trail.Count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)trail.Count ? trail[index].point : Vector3.Zero;

    public void AddPosition(Vector3 position) => trail.Add((position, Time.time));

    public void Clear() => trail.Clear();

    public override Bounds localBounds
    {
        get
        {
            if (trail.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var b = new Bounds(trail[0].point, Vector3.Zero);
            foreach (var (p, _) in trail) b.Encapsulate(p);
            b.center = transform.InverseTransformPoint(b.center);
            return b;
        }
    }

    /// <summary>Records the object's position and drops the points that have aged out.</summary>
    internal void Tick()
    {
        float now = Time.time;
        int old = 0;
        while (old < trail.Count && now - trail[old].born > time) old++;
        if (old > 0) trail.RemoveRange(0, old);
        if (!emitting) return;
        var p = transform.position;
        if (trail.Count == 0 || Vector3.DistanceSquared(trail[^1].point, p) >= minVertexDistance * minVertexDistance) trail.Add((p, now));
    }

    internal override Mesh? DrawMesh(Camera camera, out bool worldSpace)
    {
        worldSpace = true;
        if (trail.Count < 2) return null;
        if (materialCount == 0 || SlotMaterial(0) is null) sharedMaterial = Strips.Default;
        // The newest point is the head of the trail: width and colour run from start (head) to end (tail).
        var points = new Vector3[trail.Count];
        for (int i = 0; i < points.Length; i++) points[i] = trail[trail.Count - 1 - i].point;
        return Strips.Build(strip, points, t => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier, t => Color.Lerp(startColor, endColor, t), camera.transform.position, false) ? strip : null;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (gameObject.activeInHierarchy) Join();
    }

    internal override void OnActiveChanged(bool isActive)
    {
        base.OnActiveChanged(isActive);
        if (isActive) Join();
        else active.Remove(this);
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        active.Remove(this);
    }

    private void Join()
    {
        if (!active.Contains(this)) active.Add(this);
        Host.Current.GetOrAddModule(() => new ParticleSimulation());
    }
}
