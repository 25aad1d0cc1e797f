/*
 * Tracks whether a widget is hovered, held, selected or disabled and tints its graphic to match.
 * Pointer and selection callbacks only set flags and call Refresh, which derives one state from
 * them through currentSelectionState and starts a colour fade when it differs from the state last
 * shown. LateUpdate runs the same check, so a change in a canvas group above is noticed too.
 * Enabling repaints at once, and disabling clears the flags and the tint.
 */
namespace Engine;

/// <summary>
/// The base of widgets the player operates: it can be made non-interactable (directly or by a canvas group above
/// it) and tints its target graphic for the normal, highlighted, pressed, selected and disabled states.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    [SerializeField] private bool interactableField = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    private bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// The state last handed to the graphic. -1 matches no real state, so the first Refresh cannot
    /// be skipped as unchanged.
    /// </summary>
    private SelectionState shown = (SelectionState)(-1);

    public bool interactable
    {
        get => interactableField;
        set
        {
            if (interactableField == value) return;
            interactableField = value;
            // A widget that is switched off gives up the selection, unless the event system is
            // already in the middle of changing it.
            if (!value && EventSystem.current.currentSelectedGameObject == gameObject && !EventSystem.current.alreadySelecting)
                EventSystem.current.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    /// <summary>
    /// Null when the target graphic is of another kind; setting it replaces targetGraphic itself.
    /// </summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public virtual bool IsInteractable() => interactableField && CanvasGroup.AllowsInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// Looks at the held flag but not at IsInteractable, so it can be true while the state is
    /// Disabled.
    /// </summary>
    protected bool IsPressed() => IsActive() && pointerDown;

    /// <summary>
    /// The first match wins: a widget that is selected, hovered and held shows Pressed, then
    /// Selected once released. Disabled hides the flags without clearing them, so they count again
    /// when interaction returns.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public override void Awake()
    {
        // A graphic assigned beforehand is kept. If none is found either, Refresh still tracks the
        // state but tints nothing.
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        shown = (SelectionState)(-1);
        Refresh(true);
    }

    public override void OnDisable()
    {
        // Cleared so that the widget does not come back looking held or hovered when it is enabled
        // again.
        pointerInside = pointerDown = hasSelection = false;
        if (targetGraphic is not null && targetGraphic) targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
    }

    /// <summary>Canvas groups can change what is interactable without telling anyone; look each frame.</summary>
    public override void LateUpdate() => Refresh(false);

    public virtual void Select()
    {
        // Stops a selection callback from starting another selection change inside the one under
        // way.
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    private void Refresh(bool instant)
    {
        var state = currentSelectionState;
        // Makes the per-frame call cheap and keeps a running fade from restarting. It also means
        // that new colors or a new targetGraphic show only at the next state change or enable.
        if (state == shown && !instant) return;
        shown = state;
        if (transition != Transition.ColorTint || targetGraphic is null || !targetGraphic) return;
        Color tint = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        targetGraphic.CrossFadeColor(tint * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) Select();
        // Set even when the widget is not interactable, so one that becomes interactable during
        // the hold shows Pressed.
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Cleared without asking IsInteractable, so a widget disabled during a press does not stay
        // held.
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Refresh(false);
    }
}
