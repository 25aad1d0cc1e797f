using System.Numerics;

namespace Engine;

/// <summary>One pointer (the mouse or a finger): where it is, what it pressed, what it drags. Positions are screen pixels, y up.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>-1 for the mouse, 0 and up for fingers.</summary>
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button = InputButton.Left;

    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<GameObject> hovered = new();

    public bool eligibleForClick;
    public bool dragging;

    /// <summary>
    /// Lets go of what it points at that has been destroyed: the pointer outlives scenes, and a held reference would
    /// keep the whole scene that is gone in memory.
    /// </summary>
    internal void ForgetDestroyed()
    {
        if (pointerEnter is not null && !pointerEnter) pointerEnter = null;
        if (pointerPress is not null && !pointerPress) pointerPress = null;
        if (rawPointerPress is not null && !rawPointerPress) rawPointerPress = null;
        if (pointerDrag is not null && !pointerDrag) pointerDrag = null;
        if (lastPress is not null && !lastPress) lastPress = null;
        if (pointerCurrentRaycast.gameObject is { } current && !current) pointerCurrentRaycast = default;
        if (pointerPressRaycast.gameObject is { } pressed && !pressed) pointerPressRaycast = default;
        for (int i = hovered.Count - 1; i >= 0; i--)
            if (!hovered[i]) hovered.RemoveAt(i);
    }

    /// <summary>A drag handler may clear this in its potential-drag callback to drag from the first pixel (sliders do).</summary>
    public bool useDragThreshold = true;

    public int clickCount;
    public float clickTime;

    /// <summary>Whether the pointer is held down this frame.</summary>
    public bool pressed { get; internal set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press={pointerPress?.name} drag={pointerDrag?.name} dragging={dragging}";
}
