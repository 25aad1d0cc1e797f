using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a widget tree. A screen-space canvas covers the screen: its rectangle is the screen size divided
/// by <see cref="scaleFactor"/>, so widgets are laid out in reference units. Canvases draw in ascending
/// <see cref="sortingOrder"/>; the last one drawn is the first to receive the pointer.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> enabledCanvases = new();
    private static long nextEnableStamp;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    /// <summary>Distance of a camera canvas in front of its camera (kept for the game's conversions).</summary>
    public float planeDistance = 100f;

    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas; the screen pass lays it out like an overlay.</summary>
    public Camera? worldCamera;

    /// <summary>Screen pixels per canvas unit; a <see cref="CanvasScaler"/> on the same object sets it each layout.</summary>
    public float scaleFactor = 1f;

    internal long enableStamp;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => enabledCanvases.Clear();

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas => transform.parent is null || transform.parent.GetComponentInParent<Canvas>(true) is null;

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The enabled root canvases in drawing order (ascending sorting order, then the order they were enabled).</summary>
    internal static List<Canvas> RootsInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in enabledCanvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        into.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableStamp.CompareTo(b.enableStamp));
        return into;
    }

    public override void OnEnable()
    {
        enableStamp = ++nextEnableStamp;
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        UiModule.Ensure();
    }

    public override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>Fits a screen-space root canvas to the screen: centred, scaled, sized in canvas units.</summary>
    internal void FitToScreen()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        if (GetComponent<CanvasScaler>() is { } scaler && scaler.isActiveAndEnabled) scaleFactor = scaler.ComputeScaleFactor();
        float s = scaleFactor > 1e-5f ? scaleFactor : 1f;
        var rt = rectTransform;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var pos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (rt.localPosition != pos) rt.localPosition = pos;
        if (rt.localScale != new Vector3(s, s, 1f)) rt.localScale = new Vector3(s, s, 1f);
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
    }
}
