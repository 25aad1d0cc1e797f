using System.Numerics;

namespace Engine;

/// <summary>
/// Turns pointers and keys into interface events once a frame. Each pointer reaches the topmost raycast target
/// under it (the last one drawn) and the event bubbles to the nearest parent that handles it: enter and exit as
/// the pointer crosses objects, down, up and click (a click when released over the object that took the press),
/// and a drag once the pointer has moved <see cref="pixelDragThreshold"/> pixels from where it went down (a
/// drag ends the chance of a click). "Submit" goes to the selected object.
/// </summary>
public sealed class EventSystem
{
    private static EventSystem? currentField;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => currentField = null;

    public static EventSystem current => currentField ??= new EventSystem();

    /// <summary>Where pointers and keys come from: the input system's devices unless a test gives a <see cref="ManualUiInput"/>.</summary>
    public IUiInput? input = new DeviceUiInput();

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    private GameObject? selected;
    private bool selecting;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<PointerSample> samples = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<int> gone = new();
    private BaseEventData? baseData;

    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;

    public bool alreadySelecting => selecting;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting)
        {
            Debug.LogError("SetSelectedGameObject was called while a selection was already changing.");
            return;
        }
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        selecting = true;
        try
        {
            var data = BaseData();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            selected = go;
            ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Whether any pointer (or the given one) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = int.MinValue)
    {
        foreach (var (id, p) in pointers)
            if ((pointerId == int.MinValue || id == pointerId) && p.pointerEnter is not null) return true;
        return false;
    }

    /// <summary>Every raycast target under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UiGraphics.RaycastAll(data.position, results);

    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }

    /// <summary>One frame of dispatch.</summary>
    internal void Process()
    {
        // The service outlives scenes: a destroyed selection must not keep the scene it was in alive.
        if (selected is not null && !selected) selected = null;
        if (input is null) return;
        input.GetPointers(samples);
        gone.Clear();
        foreach (var id in pointers.Keys)
            if (!HasSample(id)) gone.Add(id);
        foreach (var id in gone)
        {
            var p = pointers[id];
            // A lifted finger lets go where it last was, so a tap on a button is a click.
            if (p.pressed) Release(p, p.pointerCurrentRaycast.gameObject);
            Hover(p, null);
            pointers.Remove(id);
        }
        foreach (var s in samples) ProcessPointer(s);
        foreach (var (_, p) in pointers) p.ForgetDestroyed();

        var sel = currentSelectedGameObject;
        if (sel is not null)
        {
            ExecuteEvents.Execute(sel, BaseData(), ExecuteEvents.updateSelectedHandler);
            if (input.submitPressed) ExecuteEvents.Execute(currentSelectedGameObject, BaseData(), ExecuteEvents.submitHandler);
            if (input.cancelPressed) ExecuteEvents.Execute(currentSelectedGameObject, BaseData(), ExecuteEvents.cancelHandler);
        }
        (input as ManualUiInput)?.EndFrame();
    }

    // A loop, not a predicate: a lambda over the id would be a new closure for every pointer every frame.
    private bool HasSample(int id)
    {
        foreach (var s in samples)
            if (s.id == id) return true;
        return false;
    }

    private void ProcessPointer(PointerSample s)
    {
        bool fresh = !pointers.TryGetValue(s.id, out var p);
        if (fresh)
        {
            p = new PointerEventData(this) { pointerId = s.id, position = s.position };
            pointers[s.id] = p;
        }
        p!.Reset();
        p.delta = fresh ? Vector2.Zero : s.position - p.position;
        p.position = s.position;
        p.scrollDelta = s.id == -1 || pointers.Count == 1 ? input!.scrollDelta : Vector2.Zero;

        // The module laid the canvases out just before dispatch.
        UiGraphics.RaycastAll(p.position, hits, layOut: false);
        p.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        GameObject? over = p.pointerCurrentRaycast.gameObject;

        bool wasDown = p.pressed;
        if (s.pressed && !wasDown)
        {
            Hover(p, over);
            Press(p, over);
        }
        else if (!s.pressed && wasDown)
        {
            Release(p, over);
            Hover(p, over);
        }
        else
        {
            Hover(p, over);
        }
        if (p.pressed) Drag(p);
        if (p.scrollDelta != Vector2.Zero && over is not null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.scrollHandler);
    }

    private void Press(PointerEventData p, GameObject? over)
    {
        p.pressed = true;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // A press elsewhere takes the selection away, unless it lands on what is selected.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject) SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, p.lastPress) && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = over;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData p, GameObject? over)
    {
        p.pressed = false;
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.pointerPress is not null && ReferenceEquals(p.pointerPress, clickHandler) && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.eligibleForClick = false;
        p.lastPress = p.pointerPress;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.dragging = false;
        p.pointerDrag = null;
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null) return;
        if (!p.pointerDrag || !p.pointerDrag.activeInHierarchy)
        {
            p.pointerDrag = null;
            p.dragging = false;
            return;
        }
        if (!p.dragging)
        {
            float threshold = pixelDragThreshold;
            if (!p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
                // Once it is a drag it is no longer a click: a swipe across a button must not press it.
                p.eligibleForClick = false;
                if (!ReferenceEquals(p.pointerPress, p.pointerDrag))
                {
                    ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
                    p.pointerPress = null;
                    p.rawPointerPress = null;
                }
            }
        }
        if (p.dragging && p.IsPointerMoving())
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached, parents included, as a chain.</summary>
    private static void Hover(PointerEventData p, GameObject? over)
    {
        if (ReferenceEquals(p.pointerEnter, over) && (over is null || over)) return;
        var keep = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        for (var t = over?.transform; t is not null; t = t.parent) keep.Add(t.gameObject);
        for (int i = p.hovered.Count - 1; i >= 0; i--)
        {
            var h = p.hovered[i];
            if (keep.Contains(h) && h) continue;
            p.hovered.RemoveAt(i);
            if (h) ExecuteEvents.Execute(h, p, ExecuteEvents.pointerExitHandler);
        }
        p.pointerEnter = over;
        var entering = new List<GameObject>();
        for (var t = over?.transform; t is not null; t = t.parent)
            if (!p.hovered.Contains(t.gameObject)) entering.Add(t.gameObject);
        foreach (var go in entering)
        {
            p.hovered.Add(go);
            ExecuteEvents.Execute(go, p, ExecuteEvents.pointerEnterHandler);
        }
    }
}
