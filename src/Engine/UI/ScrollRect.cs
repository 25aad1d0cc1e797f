/*
 * Scrolls a content rectangle behind a viewport. Dragging, the wheel and the vertical position
 * setter all end in SetContent, which holds disabled axes still, moves the content, pulls it back
 * by Overshoot and raises onValueChanged if it ended up elsewhere. Edges are compared in the
 * viewport's local space, through ContentSpaceRect. A drag depends on the start values that
 * OnBeginDrag stores, so OnDrag does nothing without it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Moves its content inside the viewport by dragging or the mouse wheel, kept within the content's edges.</summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float scrollSensitivity = 20f;

    /// <summary>
    /// Raised after the edge correction with the resulting normalizedPosition; a move that is
    /// wholly pulled back raises nothing.
    /// </summary>
    public PersistentEvent<Vector2> onValueChanged = new();

    private Vector2 dragStartPointer, dragStartContent;
    private bool dragging;

    /// <summary>
    /// Falls back to this object's own rectangle when no viewport is set or the one set has been
    /// destroyed.
    /// </summary>
    private RectTransform View => viewport is not null && viewport ? viewport : (RectTransform)transform;

    /// <summary>
    /// Leaves the drag threshold as it is; an override can clear useDragThreshold on the event
    /// data.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !content || eventData.button != PointerEventData.InputButton.Left) return;
        dragging = true;
        dragStartPointer = Local(eventData.position);
        dragStartContent = content.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || !content) return;
        // Measured from the start of the drag, not from the last frame, so edge corrections do not
        // pile up: after overshooting an edge, the content moves again only once the pointer has
        // come back that far.
        Vector2 move = Local(eventData.position) - dragStartPointer;
        SetContent(dragStartContent + move);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null || !content) return;
        Vector2 d = eventData.scrollDelta;
        // A list that scrolls only vertically also answers a sideways wheel movement.
        if (vertical && !horizontal && d.Y == 0f) d.Y = d.X;
        // Wheel up shows what is above, so the content moves down.
        SetContent(content.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity);
    }

    private Vector2 Local(Vector2 screen)
    {
        var v = View.InverseTransformPoint(new Vector3(screen, View.position.Z));
        return new Vector2(v.X, v.Y);
    }

    private void SetContent(Vector2 wanted)
    {
        var c = content!;
        Vector2 old = c.anchoredPosition;
        if (!horizontal) wanted.X = old.X;
        if (!vertical) wanted.Y = old.Y;
        // Written before correcting, because Overshoot measures the content where it now stands.
        c.anchoredPosition = wanted;
        c.anchoredPosition += Overshoot();
        if (c.anchoredPosition != old) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far the content must move so that it covers the viewport where it can.</summary>
    private Vector2 Overshoot()
    {
        var view = ContentSpaceRect(View);
        var con = ContentSpaceRect(content!);
        Vector2 fix = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            float vMin = view.min[a], vMax = view.max[a], cMin = con.min[a], cMax = con.max[a];
            // With a view of 0 to 100 and content at 20 to 60, y moves by 40 to touch the top and
            // x by -20 to touch the left.
            if (cMax - cMin <= vMax - vMin)
            {
                // Shorter than the view: it stays against the top (or the left).
                fix[a] = a == 1 ? vMax - cMax : vMin - cMin;
            }
            else if (cMin > vMin) fix[a] = vMin - cMin;
            else if (cMax < vMax) fix[a] = vMax - cMax;
        }
        return fix;
    }

    /// <summary>A rectangle in the view's own units, so content and view can be compared.</summary>
    private Rect ContentSpaceRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var a = View.InverseTransformPoint(corners[0]);
        var b = View.InverseTransformPoint(corners[2]);
        // Opposite corners are enough while the rectangle is not rotated against the view; Min and
        // Max keep the result ordered if an axis is flipped.
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>0..1 on each axis; y 1 is the top of the content.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null || !content) return Vector2.Zero;
            var view = ContentSpaceRect(View);
            var con = ContentSpaceRect(content);
            var n = Vector2.Zero;
            for (int a = 0; a < 2; a++)
            {
                float room = (con.max[a] - con.min[a]) - (view.max[a] - view.min[a]);
                // With content 300 long, a view of 100 and the content starting 50 below the
                // view's edge, room is 200 and the result 0.25. Content that fits reports 0 on x
                // and 1 on y, matching where Overshoot rests it.
                n[a] = room <= 0f ? (a == 1 ? 1f : 0f) : Mathf.Clamp01((view.min[a] - con.min[a]) / room);
            }
            return n;
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set
        {
            if (content is null || !content) return;
            var view = ContentSpaceRect(View);
            var con = ContentSpaceRect(content);
            float room = (con.height) - (view.height);
            if (room <= 0f) return;
            // Inverse of the getter: value 0.25 with room 200 puts the content's bottom 50 below
            // the view's. Only the difference from its present place is passed on, and SetContent
            // discards it when vertical is off.
            float targetMin = view.yMin - Mathf.Clamp01(value) * room;
            SetContent(content.anchoredPosition + new Vector2(0f, targetMin - con.yMin));
        }
    }
}
