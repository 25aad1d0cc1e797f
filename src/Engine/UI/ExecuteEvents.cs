/*
 * Delivers events by handler interface: a caller names an object and passes one of the delegates
 * below, whose type selects the interface T. Execute serves a single object, while
 * ExecuteHierarchy first lets GetEventHandler pick the nearest object that can handle T and then
 * runs Execute on it alone. Both paths judge components with IsLive, so the object found by the
 * search is one Execute would accept.
 */
namespace Engine;

/// <summary>Sends one interface event to the handlers of an object, or of the nearest parent that has any.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Reused to collect handlers without a new list per call; its content is valid only until the
    /// copy in Execute is made.
    /// </summary>
    private static readonly List<Component> scratch = new();

    /// <summary>Calls <paramref name="call"/> on every enabled handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.activeInHierarchy) return false;
        scratch.Clear();
        foreach (var c in target.components)
            if (c is T && IsLive(c)) scratch.Add(c);
        if (scratch.Count == 0) return false;
        // A handler may send another event, which clears and refills scratch, so the calls run
        // over a private copy.
        var handlers = scratch.ToArray();
        foreach (var c in handlers)
        {
            // Tested again because an earlier handler in this loop may have disabled or destroyed
            // this one.
            if (!IsLive(c)) continue;
            // An exception is logged against its component, and the remaining handlers still get
            // the event.
            try { call((T)(object)c, data); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        // True means a live handler was found at the start, even if it threw or was switched off
        // before its turn.
        return true;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upward that handles T; returns it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upward with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // Starts at root itself; a null root skips the loop and gives null.
        for (var t = root?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return false;
        foreach (var c in go.components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state to check, so being alive is enough
    /// for them.
    /// </summary>
    private static bool IsLive(Component c) => c.IsAlive && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData; anything else throws
    /// inside Execute's try and ends up in the log.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// From here on the data is passed as it is, so a plain BaseEventData will do.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = static (h, d) => h.OnCancel(d);
}
