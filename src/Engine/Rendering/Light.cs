using System.Numerics;

namespace Engine;

public enum LightType
{
    Spot,
    Directional,
    Point,
}

/// <summary>A hint from the original authoring tools; every light here is lit per pixel, so it is only kept.</summary>
public enum LightRenderMode
{
    Auto,
    ForcePixel,
    ForceVertex,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// A light source. The lit shader takes the strongest directional light and, per drawn object, up to
/// <see cref="RenderSettings.MaxLightsPerObject"/> point and spot lights whose range reaches it.
/// </summary>
public sealed class Light : Behaviour, IRegistered
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded to nothing.</summary>
    public float range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>Full angle inside which a spot light is at full strength.</summary>
    public float innerSpotAngle = 21.8f;

    public LightRenderMode renderMode = LightRenderMode.Auto;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int cullingMask = -1;

    int IRegistered.registryIndex { get; set; } = -1;


    public override void OnEnable() => RenderWorld.lights.Add(this);
    public override void OnDisable() => RenderWorld.lights.Remove(this);

    /// <summary>The direction the light travels (its transform's forward).</summary>
    internal Vector3 direction => transform.forward;

    /// <summary>The strongest enabled directional light, the one that lights the scene and casts shadows.</summary>
    internal static Light? Sun()
    {
        Light? best = null;
        foreach (var l in RenderWorld.lights.Items)
            if (l.type == LightType.Directional && l.intensity > 0f && (best is null || l.intensity > best.intensity)) best = l;
        return best;
    }
}
