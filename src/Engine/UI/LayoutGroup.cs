using System.Numerics;

namespace Engine;

/// <summary>Places its active children in a row or a column, in sibling order, each time the canvas is laid out.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public float spacing;

    /// <summary>When set, the group sets the children's size on that axis (their preferred size, or all the room with force-expand).</summary>
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    /// <summary>0 lays out along x, 1 along y.</summary>
    private protected abstract int MainAxis { get; }

    private readonly List<RectTransform> items = new();

    private List<RectTransform> Items(RectTransform rt)
    {
        items.Clear();
        foreach (var c in rt.children)
        {
            if (c is not RectTransform crt || !c.gameObject.activeInHierarchy) continue;
            if (c.gameObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true, ignoreLayout: true }) continue;
            items.Add(crt);
        }
        return items;
    }

    internal static float Preferred(RectTransform child, int axis)
    {
        if (child.gameObject.GetComponent<LayoutElement>() is { isActiveAndEnabled: true } le)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (p >= 0f) return p;
        }
        if (child.gameObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } g) return g.PreferredSize(child)[axis];
        return child.Size()[axis];
    }

    /// <summary>The size the group needs for its children, padding included.</summary>
    internal Vector2 PreferredSize(RectTransform rt)
    {
        int a = MainAxis, b = 1 - a;
        var list = Items(rt).ToArray();
        float main = 0f, cross = 0f;
        foreach (var c in list)
        {
            main += Preferred(c, a);
            cross = MathF.Max(cross, Preferred(c, b));
        }
        if (list.Length > 1) main += spacing * (list.Length - 1);
        var size = new Vector2();
        size[a] = main + (a == 0 ? padding.horizontal : padding.vertical);
        size[b] = cross + (b == 0 ? padding.horizontal : padding.vertical);
        return size;
    }

    internal void Arrange(RectTransform rt)
    {
        int a = MainAxis, b = 1 - a;
        var list = Items(rt).ToArray();
        if (list.Length == 0) return;
        Vector2 full = rt.Size();
        var inner = new Vector2(full.X - padding.horizontal, full.Y - padding.vertical);
        bool controlMain = a == 0 ? childControlWidth : childControlHeight;
        bool controlCross = b == 0 ? childControlWidth : childControlHeight;
        bool expandMain = a == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = b == 0 ? childForceExpandWidth : childForceExpandHeight;

        var sizes = new Vector2[list.Length];
        float total = spacing * (list.Length - 1);
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            Vector2 s = c.Size();
            if (controlMain) s[a] = Preferred(c, a);
            if (controlCross) s[b] = expandCross ? inner[b] : MathF.Min(Preferred(c, b), inner[b]);
            sizes[i] = s;
            total += s[a];
        }
        if (controlMain && expandMain && total < inner[a])
        {
            float extra = (inner[a] - total) / list.Length;
            for (int i = 0; i < list.Length; i++) sizes[i][a] += extra;
            total = inner[a];
        }

        // Alignment fractions measured from the left and from the top.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        var align = new Vector2(col * 0.5f, row * 0.5f);
        float cursor = (a == 0 ? padding.left : padding.top) + MathF.Max(0f, inner[a] - total) * align[a];
        for (int i = 0; i < list.Length; i++)
        {
            var s = sizes[i];
            var offset = new Vector2();
            offset[a] = cursor;
            offset[b] = (b == 0 ? padding.left : padding.top) + (inner[b] - s[b]) * align[b];
            Place(list[i], offset, s);
            cursor += s[a] + spacing;
        }
    }

    /// <summary>Puts a child at an offset from the parent's top-left corner (x right, y down) with a size.</summary>
    private static void Place(RectTransform c, Vector2 fromTopLeft, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        if (c.anchorMin != topLeft) c.anchorMin = topLeft;
        if (c.anchorMax != topLeft) c.anchorMax = topLeft;
        // Written only when really changed, so a settled layout leaves the transforms (and their caches) alone.
        if (Vector2.DistanceSquared(c.sizeDelta, size) > 1e-8f) c.sizeDelta = size;
        var p = c.pivot;
        var ap = new Vector2(fromTopLeft.X + size.X * p.X, -(fromTopLeft.Y + size.Y * (1f - p.Y)));
        if (Vector2.DistanceSquared(c.anchoredPosition, ap) > 1e-8f) c.anchoredPosition = ap;
    }
}
