using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent's rectangle), a
/// pivot (fraction of its own), a size added to the anchored span and a position from the anchors' reference point.
/// The local position stays the stored truth; <see cref="anchoredPosition"/> is measured from the anchor reference
/// the element was last laid out against, so a parent that changes size (a new screen size) moves its children
/// with their anchors while their anchored positions stay put.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    [SerializeField] private Vector2 anchorMinField = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMaxField = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivotField = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDeltaField = new(100f, 100f);
    [SerializeField] private Vector2 anchorReference;

    // The size depends on the parent chain; it is kept until a setter here or above, or a new parent, changes it.
    private Vector2 sizeCache;
    private bool sizeValid;

    static RectTransform() => World.ParentChanged += t => (t as RectTransform)?.InvalidateTree();

    public Vector2 anchorMin
    {
        get => anchorMinField;
        set => KeepAnchored(() => anchorMinField = value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxField;
        set => KeepAnchored(() => anchorMaxField = value);
    }

    public Vector2 pivot
    {
        get => pivotField;
        set => KeepAnchored(() => pivotField = value);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaField;
        set => KeepAnchored(() => sizeDeltaField = value);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - anchorReference;
        }
        set
        {
            Sync();
            var lp = localPosition;
            localPosition = new Vector3(anchorReference + value, lp.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; localPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>Lower-left corner of the rectangle relative to the anchors' lower-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 change = value - offsetMin;
            var ap = anchoredPosition;
            sizeDelta -= change;
            anchoredPosition = ap + change * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the anchors' upper-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 change = value - offsetMax;
            var ap = anchoredPosition;
            sizeDelta += change;
            anchoredPosition = ap + change * pivot;
        }
    }

    /// <summary>The rectangle in this transform's own space: its lower-left corner is at minus pivot times size.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-pivotField * size, size);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect().size;
        var sd = sizeDelta;
        float span = i == 0 ? parentSize.X * (anchorMaxField.X - anchorMinField.X) : parentSize.Y * (anchorMaxField.Y - anchorMinField.Y);
        if (i == 0) sd.X = size - span;
        else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            Debug.LogError("GetLocalCorners needs an array of four.");
            return;
        }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space (screen pixels for an overlay canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            Debug.LogError("GetWorldCorners needs an array of four.");
            return;
        }
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>True when a screen point (y up) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Vector3 local = InverseTransformPoint(new Vector3(screenPoint, position.Z));
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    internal Vector2 Size()
    {
        if (!sizeValid)
        {
            Vector2 parentSize = ParentRect().size;
            sizeCache = parentSize * (anchorMaxField - anchorMinField) + sizeDeltaField;
            sizeValid = true;
        }
        return sizeCache;
    }

    private void InvalidateTree()
    {
        sizeValid = false;
        foreach (var c in children)
            if (c is RectTransform rc) rc.InvalidateTree();
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vector2 CurrentReference()
    {
        var pr = ParentRect();
        Vector2 anchor = anchorMinField + (anchorMaxField - anchorMinField) * pivotField;
        return pr.position + pr.size * anchor;
    }

    /// <summary>Moves the element with its anchors when the parent's rectangle changed since the last layout.</summary>
    internal void Sync()
    {
        Vector2 now = CurrentReference();
        if (now == anchorReference) return;
        var lp = localPosition;
        localPosition = new Vector3(new Vector2(lp.X, lp.Y) + now - anchorReference, lp.Z);
        anchorReference = now;
    }

    private void KeepAnchored(Action change)
    {
        Vector2 ap = anchoredPosition;
        change();
        InvalidateTree();
        Sync();
        anchoredPosition = ap;
        // Children hang from this rectangle: bring them along now, so reads in the same frame are current.
        foreach (var c in children)
            if (c is RectTransform rc) rc.SyncTree();
    }

    internal void SyncTree()
    {
        Sync();
        foreach (var c in children)
            if (c is RectTransform rc) rc.SyncTree();
    }
}
