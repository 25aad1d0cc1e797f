/*
 * Flattens the canvas trees into one list in drawing order and answers which graphics lie under a
 * point. Collect starts Visit at each root that is not in world space, and Visit carries opacity,
 * raycast blocking and clipping down the tree. RaycastAll collects again and reads the list from
 * the end. The static lists and the corner array are reused between calls, so calls must not
 * overlap.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The widgets of every screen canvas in drawing order, with what the canvas groups and masks above them say.
/// Drawing walks it forward; the pointer walks it backward, so the last drawn is the first hit.
/// </summary>
internal static class UiGraphics
{
    internal readonly struct Entry(Graphic graphic, float alpha, bool blocksRaycasts, Rect? clip, Canvas canvas)
    {
        public readonly Graphic graphic = graphic;
        public readonly float alpha = alpha;
        public readonly bool blocksRaycasts = blocksRaycasts;

        /// <summary>Screen rectangle (y up) the graphic is clipped to, if any.</summary>
        public readonly Rect? clip = clip;

        public readonly Canvas canvas = canvas;
    }

    private static readonly List<Canvas> roots = new();
    private static readonly Vector3[] corners = new Vector3[4];

    public static void Collect(List<Entry> into)
    {
        into.Clear();
        foreach (var c in Canvas.RootsInDrawOrder(roots))
        {
            if (c.renderMode == RenderMode.WorldSpace) continue;
            Visit(c.transform, 1f, true, null, c, into);
        }
    }

    /// <summary>
    /// Adds an object's graphics before visiting its children, so children draw over their parent.
    /// The state arguments are passed by value, which keeps one branch's changes from reaching its
    /// siblings.
    /// </summary>
    private static void Visit(Transform t, float alpha, bool blocks, Rect? clip, Canvas canvas, List<Entry> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // A mask narrows only childClip; graphics on the mask's own object keep the clip that came
        // from above.
        Rect? childClip = clip;
        foreach (var comp in go.components)
        {
            switch (comp)
            {
                case Canvas cv when !ReferenceEquals(cv, canvas) && !cv.enabled:
                    // A disabled nested canvas drops its whole subtree, its own graphics included,
                    // since none have been added yet.
                    return;
                case CanvasGroup g when g.isActiveAndEnabled:
                    // Groups multiply: 0.5 inside 0.5 gives 0.25. A group that ignores its parents
                    // starts again from its own values.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.isActiveAndEnabled && t is RectTransform rt:
                    childClip = Intersect(clip, ScreenRect(rt));
                    break;
            }
        }
        // A second pass, so a CanvasGroup affects the graphics beside it whatever the order of the
        // components.
        foreach (var comp in go.components)
            if (comp is Graphic gr && gr.isActiveAndEnabled) into.Add(new Entry(gr, alpha, blocks, clip, canvas));
        foreach (var child in t.children) Visit(child, alpha, blocks, childClip, canvas, into);
    }

    /// <summary>The axis-aligned screen rectangle around a rect transform's world corners.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        // Starting from inverted extremes lets the first corner set all four sides. A rotated
        // rectangle yields its larger bounding box.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.xMin, b.xMin), y0 = MathF.Max(r.yMin, b.yMin);
        float x1 = MathF.Min(r.xMax, b.xMax), y1 = MathF.Min(r.yMax, b.yMax);
        // Rectangles that do not meet give zero size instead of a negative one: 0..10 against
        // 20..30 becomes 20..20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private static readonly List<Entry> scratch = new();

    /// <summary>
    /// Results come front to back. Pass false for layOut only when the layout is already current,
    /// since the hit tests read the rectangles as they stand.
    /// </summary>
    public static void RaycastAll(Vector2 point, List<RaycastResult> results, bool layOut = true)
    {
        results.Clear();
        if (layOut) UiModule.Layout();
        Collect(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var e = scratch[i];
            if (!e.graphic.raycastTarget || !e.blocksRaycasts) continue;
            if (e.clip is { } clip && !clip.Contains(point)) continue;
            if (!e.graphic.Raycast(point)) continue;
            if (!ValidRaycastFilters(e.graphic, point)) continue;
            // The depth is the place in drawing order, so a larger number lies nearer the front.
            results.Add(new RaycastResult { gameObject = e.graphic.gameObject, graphic = e.graphic, screenPosition = point, depth = i });
        }
    }

    private static bool ValidRaycastFilters(Graphic g, Vector2 point)
    {
        // Filters on the graphic and on its ancestors can each veto the hit; one that is a
        // disabled Behaviour is not asked.
        for (var t = g.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is ICanvasRaycastFilter f && c is not Behaviour { isActiveAndEnabled: false } && !f.IsRaycastLocationValid(point)) return false;
        return true;
    }
}
