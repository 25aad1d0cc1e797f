namespace Engine;

public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}

/// <summary>
/// The four quality levels "Low", "Medium", "High", "Ultra". Each picks directional shadows, the draw distance
/// (nothing farther from the camera is drawn) and anti-aliasing. Anti-aliasing is chosen when the window opens,
/// so a change of it shows from the next start.
/// </summary>
public static class QualitySettings
{
    private sealed record Level(string Name, ShadowQuality Shadows, float ShadowDistance, int ShadowResolution, float DrawDistance, int AntiAliasing);

    private static readonly Level[] levels =
    [
        new("Low", ShadowQuality.Disable, 0f, 0, 300f, 0),
        new("Medium", ShadowQuality.HardOnly, 60f, 1024, 500f, 0),
        new("High", ShadowQuality.HardOnly, 90f, 1024, 800f, 4),
        new("Ultra", ShadowQuality.All, 120f, 2048, 1500f, 4),
    ];

    private const int DefaultLevel = 2;
    private static int current = DefaultLevel;

    /// <summary>Raised after the level changed, with the old and the new index.</summary>
    public static event Action<int, int>? activeQualityLevelChanged;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => current = DefaultLevel;

    public static string[] names => levels.Select(l => l.Name).ToArray();

    public static int GetQualityLevel() => current;

    /// <summary>Selects a level; an index outside the list is refused with an error.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= levels.Length)
        {
            Debug.LogError($"There is no quality level {index}; the levels are 0..{levels.Length - 1} ({string.Join(", ", names)}).");
            return;
        }
        if (index == current) return;
        int old = current;
        current = index;
        activeQualityLevelChanged?.Invoke(old, index);
    }

    public static ShadowQuality shadows => levels[current].Shadows;
    public static float shadowDistance => levels[current].ShadowDistance;
    internal static int shadowResolution => levels[current].ShadowResolution;

    /// <summary>Distance in metres beyond which nothing is drawn.</summary>
    public static float drawDistance => levels[current].DrawDistance;

    /// <summary>Samples per pixel (0 for none).</summary>
    public static int antiAliasing => levels[current].AntiAliasing;
}
