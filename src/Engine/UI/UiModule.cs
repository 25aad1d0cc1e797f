namespace Engine;

/// <summary>
/// Lays out every screen canvas and dispatches the frame's pointer events at the start of the frame, after the
/// devices were polled, so Update sees this frame's clicks. The window's drawing pass lays out again before it draws.
/// </summary>
internal sealed class UiModule : IEngineModule
{
    private static readonly List<Canvas> roots = new();

    public int ModuleOrder => 50;

    public static void Ensure() => Host.Current.GetOrAddModule(() => new UiModule());

    public void BeginFrame()
    {
        Layout();
        EventSystem.current.Process();
    }

    /// <summary>Fits root canvases to the screen, sizes content to its layout, places layout-group children.</summary>
    public static void Layout()
    {
        foreach (var c in Canvas.RootsInDrawOrder(roots))
        {
            c.FitToScreen();
            LayoutTree(c.transform);
        }
    }

    private static void LayoutTree(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t is RectTransform rt)
        {
            rt.Sync();
            var group = t.gameObject.GetComponent<LayoutGroup>();
            if (group is not null && !group.isActiveAndEnabled) group = null;
            if (t.gameObject.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fitter) fitter.Fit(rt, group);
            group?.Arrange(rt);
        }
        foreach (var child in t.children) LayoutTree(child);
    }
}
