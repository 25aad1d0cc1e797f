using System.Numerics;

namespace Engine;

/// <summary>
/// A lamp's glare: an additive glow drawn as a billboard at the object's position, facing the camera, its
/// brightness <see cref="color"/> × <see cref="intensity"/>. It stands in for a full lens-flare pass.
/// </summary>
public sealed class LensFlare : Behaviour, IRegistered
{
    public float intensity = 1f;

    /// <summary>Size of the glow in metres at intensity 1.</summary>
    public float scale = 0.6f;

    public Color color = Color.white;

    /// <summary>Whether the light's shape dims the flare in the original pipeline; kept for game code, not used.</summary>
    public bool attenuationByLightShape = true;

    int IRegistered.registryIndex { get; set; } = -1;
    internal static readonly Registry<LensFlare> active = new();
    private readonly Mesh quad = new() { name = "Flare" };
    private static Material? glow;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => active.Clear();

    public LensFlare() => quad.MarkDynamic();

    public override void OnEnable() => active.Add(this);
    public override void OnDisable() => active.Remove(this);

    internal static Material Glow => glow ??= MakeGlow();

    /// <summary>The billboard for this camera, or null when it would not show.</summary>
    internal Mesh? Billboard(Camera camera)
    {
        if (intensity <= 0f || scale <= 0f || (camera.cullingMask & (1 << gameObject.layer)) == 0) return null;
        var cam = camera.transform;
        var toCam = cam.position - transform.position;
        float dist = toCam.Length();
        if (dist < 1e-3f || Vector3.Dot(cam.forward, -toCam) <= 0f) return null;
        float size = scale * MathF.Min(intensity, 4f);
        // Pulled towards the camera so the lamp's own lens does not cut the glow in half.
        var centre = transform.position + toCam / dist * MathF.Min(size * 0.5f, dist * 0.5f);
        var r = cam.right * (size * 0.5f);
        var u = cam.up * (size * 0.5f);
        var c = color * intensity;
        c.a = 1f;
        quad.SetQuad(centre - r - u, centre - r + u, centre + r + u, centre + r - u,
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), c);
        return quad;
    }

    private static Material MakeGlow()
    {
        var tex = ProceduralTextures.Radial("Glow", 64, p =>
        {
            float a = Mathf.Clamp01(1f - p.Length());
            float g = a * a * a + 0.25f * MathF.Max(0f, 1f - MathF.Abs(p.Y) * 18f) * a;
            return new Color(g, g, g, 1f);
        });
        return new Material(Shader.Find("Particles/Additive")) { name = "Flare", mainTexture = tex };
    }
}
