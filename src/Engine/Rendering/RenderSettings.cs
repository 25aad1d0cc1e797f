using System.Numerics;

namespace Engine;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Scene-wide look: ambient light, fog and the sky gradient cameras clear to.</summary>
public static class RenderSettings
{
    /// <summary>Point and spot lights the lit shader takes per drawn object.</summary>
    public const int MaxLightsPerObject = 8;

    public static Color ambientLight = DefaultAmbient;
    public static bool fog;
    public static FogMode fogMode = FogMode.ExponentialSquared;
    public static Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static float fogDensity = 0.01f;
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;

    /// <summary>Sky straight up, at the horizon and below it.</summary>
    public static Color skyTopColor = DefaultSkyTop;
    public static Color skyHorizonColor = DefaultSkyHorizon;
    public static Color skyGroundColor = DefaultSkyGround;

    private static Color DefaultAmbient => new(0.42f, 0.45f, 0.5f, 1f);
    private static Color DefaultSkyTop => new(0.25f, 0.48f, 0.85f, 1f);
    private static Color DefaultSkyHorizon => new(0.7f, 0.82f, 0.93f, 1f);
    private static Color DefaultSkyGround => new(0.36f, 0.36f, 0.38f, 1f);

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => Reset();

    private static void Reset()
    {
        ambientLight = DefaultAmbient;
        fog = false;
        fogMode = FogMode.ExponentialSquared;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skyTopColor = DefaultSkyTop;
        skyHorizonColor = DefaultSkyHorizon;
        skyGroundColor = DefaultSkyGround;
    }

    /// <summary>The sky's colour seen along a direction; the sky shader computes the same.</summary>
    public static Color SkyColor(Vector3 direction)
    {
        float y = direction.normalized.Y;
        if (y >= 0f) return Color.Lerp(skyHorizonColor, skyTopColor, MathF.Pow(y, 0.6f));
        return Color.Lerp(skyHorizonColor, skyGroundColor, MathF.Min(1f, -y * 4f));
    }
}
