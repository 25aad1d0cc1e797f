/*
 * Turns a pointer position or a value set by code into a number in a range, then mirrors it in the
 * anchors of two rectangles. Pointer presses and drags go through UpdateDrag to normalizedValue
 * and value, and so reach Set, which clamps, stores, redraws and notifies. The range properties
 * use the same Set without notifying. The stored number changes only there.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or dragging along the
/// bar. The fill rectangle stretches to the value and the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public PersistentEvent<float> onValueChanged = new();

    [SerializeField] private float minValueField;
    [SerializeField] private float maxValueField = 1f;
    [SerializeField] private bool wholeNumbersField;
    [SerializeField] private float valueField;

    public float minValue
    {
        get => minValueField;
        // Set returns early when the stored value still fits, yet its place in the range has
        // moved, so the visuals are refreshed separately. With value 5, widening 0..10 to 0..20
        // moves the handle from 0.5 to 0.25.
        set { minValueField = value; Set(valueField, false); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, false); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, false); UpdateVisuals(); }
    }

    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, value);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float v)
    {
        // The ends are sorted because Math.Clamp throws when its lower bound exceeds the upper
        // one.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        // NaN passes through Math.Clamp and differs from itself, so Set would see a change on each
        // call; the lower end replaces it.
        float c = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbersField ? MathF.Round(c) : c;
    }

    private void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        // This exact comparison keeps a drag within one whole-number step from raising repeated
        // events, and ends the recursion when a listener writes the same value back.
        if (valueField == v) return;
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Set(valueField, false);
        // Needed even after Set, which skips drawing when the stored value was already valid.
        UpdateVisuals();
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = Axis;
        if (fillRect is not null && fillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the end where the value is lowest: at 0.25 it covers 0 to 0.25,
            // or 0.75 to 1 when reversed.
            if (Reversed) min[a] = 1f - n;
            else max[a] = n;
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            min[a] = max[a] = Reversed ? 1f - n : n;
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    /// <summary>The rectangle the pointer moves along: the handle's travel area, else the fill's, else the slider itself.</summary>
    private RectTransform? ClickRect()
    {
        if (handleRect is not null && handleRect && handleRect.parent is RectTransform hp) return hp;
        if (fillRect is not null && fillRect && fillRect.parent is RectTransform fp) return fp;
        return transform as RectTransform;
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = ClickRect();
        if (area is null) return;
        Vector3 local = area.InverseTransformPoint(new Vector3(eventData.position, area.position.Z));
        var r = area.rect;
        int a = Axis;
        float size = r.size[a];
        // A collapsed area would make the division below meaningless, so the value is left as it
        // was.
        if (size <= 0f) return;
        // The offset from the rectangle's low edge as a fraction: local X -50 in an area starting
        // at -100 and 200 wide gives 0.25, or 0.75 once reversed.
        float t = Mathf.Clamp01((new Vector2(local.X, local.Y)[a] - r.position[a]) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
