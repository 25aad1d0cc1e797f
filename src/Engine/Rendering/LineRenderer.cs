/*
 * Keeps a list of points and turns it into a camera-facing ribbon mesh when drawn. Callers size
 * the list with positionCount and fill it through SetPosition, or replace it whole with
 * SetPositions. DrawMesh then brings the points into world space and has Strips build the geometry
 * for the camera's position.
 */
using System.Numerics;

namespace Engine;

/// <summary>A ribbon through a list of points, facing the camera, with width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] points = [];
    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Points are in world space; when false they are in this object's space.</summary>
    public bool useWorldSpace = true;

    /// <summary>Join the last point back to the first.</summary>
    public bool loop;

    /// <summary>
    /// Refilled by each DrawMesh call, so a returned mesh holds the ribbon of the latest camera
    /// only.
    /// </summary>
    private readonly Mesh strip = new() { name = "Line" };

    public LineRenderer() => strip.MarkDynamic();

    public int positionCount
    {
        get => points.Length;
        // Growing keeps the existing points and adds new ones at zero; a negative count becomes 0.
        set => Array.Resize(ref points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so one comparison rejects both ends.
        if ((uint)index >= (uint)points.Length)
        {
            Debug.LogError($"LineRenderer {name}: there is no point {index} (it has {points.Length}).");
            return;
        }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Length ? points[index] : Vector3.Zero;

    /// <summary>
    /// Cloned so that later changes to the caller's array do not move the line; null empties it.
    /// </summary>
    public void SetPositions(Vector3[] positions) => points = (Vector3[])(positions ?? []).Clone();

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, points.Length);
        Array.Copy(points, into, n);
        return n;
    }

    public override Bounds localBounds
    {
        get
        {
            if (points.Length == 0) return default;
            // Starts from the first point because a default box would also take in the origin.
            var b = new Bounds(points[0], Vector3.Zero);
            foreach (var p in points) b.Encapsulate(p);
            if (useWorldSpace) b.center = transform.InverseTransformPoint(b.center);
            return b;
        }
    }

    internal override Mesh? DrawMesh(Camera camera, out bool worldSpace)
    {
        worldSpace = true;
        var world = useWorldSpace ? points : points.Select(transform.TransformPoint).ToArray();
        if (materialCount == 0 || SlotMaterial(0) is null) sharedMaterial = Strips.Default;
        // Widths 1 to 3 with multiplier 0.5 give 1 at t = 0.5.
        return Strips.Build(strip, world, t => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier, t => Color.Lerp(startColor, endColor, t), camera.transform.position, loop) ? strip : null;
    }
}
