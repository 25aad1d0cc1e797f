namespace Engine;

/// <summary>
/// The picture's size in pixels. The window keeps it current every frame; a headless host reports the size the
/// game would open with, so layout and camera maths behave the same in tests.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display; desktops report the usual 96.</summary>
    public static float dpi => 96f;

    public static bool fullScreen { get; set; }

    /// <summary>A phone setting; the desktop never dims the window, so this is only remembered.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Raised after the size changed (the player resized the window).</summary>
    public static event Action<int, int>? resized;

    /// <summary>The window reports its size here; tests may set a size to lay out for.</summary>
    internal static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        resized?.Invoke(w, h);
    }

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => SetSize(DefaultWidth, DefaultHeight);
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
