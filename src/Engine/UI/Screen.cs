namespace Engine;

/// <summary>
/// The size of the screen in pixels. The window sets it every frame; headless hosts keep the size tests give them.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static int widthField = DefaultWidth;
    private static int heightField = DefaultHeight;

    static Screen() => Host.Resetting += () => SetSize(DefaultWidth, DefaultHeight);

    public static int width => widthField;
    public static int height => heightField;

    /// <summary>The phone asks the screen not to sleep; a desktop window has nothing to do.</summary>
    public static int sleepTimeout { get; set; }

    /// <summary>Used by the window each frame and by headless tests that want another screen size.</summary>
    public static void SetSize(int width, int height)
    {
        widthField = Math.Max(1, width);
        heightField = Math.Max(1, height);
    }
}
