/*
 * Holds one on/off flag and shows it through the opacity of a mark. Clicks and submits go through
 * Flip to isOn and Set, which stores, redraws and then notifies.
 */
namespace Engine;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Graphic? graphic;
    public PersistentEvent<bool> onValueChanged = new();

    [SerializeField] private bool isOnField = true;

    public new bool isOn
    {
        get => isOnField;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Listeners hear only real changes, so one that writes the same state back does not loop.
        if (isOnField == value) return;
        isOnField = value;
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // A flag loaded from saved data has not passed through Set, so the mark is matched here.
        ShowMark();
    }

    private void ShowMark()
    {
        if (graphic is not null && graphic) graphic.widgetAlpha = isOnField ? 1f : 0f;
    }

    private void Flip()
    {
        if (IsActive() && IsInteractable()) isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}
