/*
 * Edits one line of text while the field is selected and focused. ActivateInputField starts an
 * edit, OnUpdateSelected applies each frame's typed characters, and DeactivateInputField ends it
 * on return, cancel or deselect. Changes to the text go through SetText, which applies the limit,
 * redraws the label and notifies. The caret exists only in the label, never in the stored text.
 */
namespace Engine;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters go in up to <see cref="characterLimit"/>; return
/// raises <see cref="onSubmit"/> and <see cref="onEndEdit"/> and ends the editing. What the player types is shown
/// as written: its label never reads markup.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler, ICancelHandler
{
    public Text? textComponent;
    public Graphic? placeholder;

    /// <summary>0 means no limit.</summary>
    public int characterLimit;

    public PersistentEvent<string> onValueChanged = new();
    public PersistentEvent<string> onEndEdit = new();
    public PersistentEvent<string> onSubmit = new();

    [SerializeField] private string textField = "";
    private bool focused;
    /// <summary>
    /// Frame in which editing last ended; -1 matches no frame.
    /// </summary>
    private int endedFrame = -1;

    public string text
    {
        get => textField;
        set => SetText(value, true);
    }

    public bool isFocused => focused;

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    private void SetText(string? input, bool notify)
    {
        string v = Limit(input ?? "");
        // Compared after limiting: with a limit of 3 and "abc" stored, setting "abcd" changes
        // nothing and raises no event.
        if (v == textField) return;
        textField = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    public override void OnDisable()
    {
        // Drops focus directly, so disabling the field does not raise onEndEdit.
        focused = false;
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        focused = true;
        if (EventSystem.current.currentSelectedGameObject != gameObject) Select();
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        // Keeps onEndEdit to one call per edit, for example when return ends it and a deselect
        // follows.
        if (!focused) return;
        focused = false;
        endedFrame = Time.frameCount;
        UpdateLabel();
        onEndEdit.Invoke(textField);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    /// <summary>"Submit" on a selected field that is not being edited starts editing (not in the frame editing ended by return).</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        // The return key that ended editing can also arrive as Submit in the same frame and would
        // reopen the field.
        if (!focused && endedFrame != Time.frameCount) ActivateInputField();
    }

    public virtual void OnCancel(BaseEventData eventData) => DeactivateInputField();

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        string typed = eventData.eventSystem.input?.typedText ?? "";
        foreach (char ch in typed)
        {
            // Return or a listener may have ended the edit: of "ab\ncd", the "cd" is dropped.
            if (!focused) break;
            if (ch == '\b')
            {
                if (textField.Length > 0) SetText(textField[..^1], true);
            }
            else if (ch == '\n' || ch == '\r')
            {
                // Raised before onEndEdit, which reads the text afresh and so sees any change a
                // listener makes here.
                onSubmit.Invoke(textField);
                DeactivateInputField();
            }
            else if (!char.IsControl(ch) && (characterLimit <= 0 || textField.Length < characterLimit))
            {
                SetText(textField + ch, true);
            }
        }
        eventData.Use();
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (focused) UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (textComponent is not null && textComponent)
        {
            textComponent.supportRichText = false;
            // Half a second on, half a second off: 3.2 s gives 6, even, shown; 3.7 s gives 7,
            // hidden. LateUpdate redraws the label to keep it blinking.
            bool caret = focused && (int)(Time.unscaledTime * 2f) % 2 == 0;
            textComponent.text = caret ? textField + "|" : textField;
        }
        if (placeholder is not null && placeholder) placeholder.enabled = textField.Length == 0 && !focused;
    }
}
