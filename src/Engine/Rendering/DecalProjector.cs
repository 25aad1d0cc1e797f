using System.Numerics;

namespace Engine;

public enum DecalScaleMode
{
    ScaleInvariant,
    InheritFromHierarchy,
}

/// <summary>
/// A picture laid on a surface (a painted mark, a reset marker). It stands in for a projected decal: the
/// material's texture is drawn on a quad <see cref="size"/>.x × <see cref="size"/>.y across the projection box's
/// middle (the plane through <see cref="pivot"/> at right angles to the projector's forward), just in front of
/// the surface the box is centred on, and fades out beyond <see cref="drawDistance"/>.
/// </summary>
public sealed class DecalProjector : Behaviour, IRegistered
{
    public Material? material;
    public Vector3 size = Vector3.One;
    public Vector3 pivot = Vector3.Zero;
    public DecalScaleMode scaleMode = DecalScaleMode.ScaleInvariant;
    public float drawDistance = 1000f;
    public float fadeFactor = 1f;
    public Vector2 uvScale = Vector2.One;
    public Vector2 uvBias = Vector2.Zero;

    int IRegistered.registryIndex { get; set; } = -1;
    internal static readonly Registry<DecalProjector> active = new();
    private readonly Mesh quad = new() { name = "Decal" };

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => active.Clear();

    public DecalProjector() => quad.MarkDynamic();

    public override void OnEnable() => active.Add(this);
    public override void OnDisable() => active.Remove(this);

    internal Mesh? Quad(Camera camera)
    {
        if (material is null || !material || fadeFactor <= 0f) return null;
        if ((camera.cullingMask & (1 << gameObject.layer)) == 0) return null;
        if (Vector3.Distance(camera.transform.position, transform.position) > drawDistance) return null;
        var t = transform;
        var scale = scaleMode == DecalScaleMode.InheritFromHierarchy ? t.lossyScale : Vector3.One;
        var right = t.right * (size.X * scale.X * 0.5f);
        var up = t.up * (size.Y * scale.Y * 0.5f);
        // One centimetre towards the projector keeps the picture from flickering into the surface.
        var centre = t.TransformPoint(pivot) - t.forward * 0.01f;
        var c = new Color(1, 1, 1, Mathf.Clamp01(fadeFactor));
        Vector2 Uv(float u, float v) => new(u * uvScale.X + uvBias.X, v * uvScale.Y + uvBias.Y);
        // Wound to face back along the projection, towards the projector.
        quad.SetQuad(centre - right - up, centre - right + up, centre + right + up, centre + right - up,
            Uv(0, 0), Uv(0, 1), Uv(1, 1), Uv(1, 0), c);
        return quad;
    }
}
