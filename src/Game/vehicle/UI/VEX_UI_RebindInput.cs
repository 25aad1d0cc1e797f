/// <summary>
/// One binding of one input action on the controls screen: shows what it is bound to, rebinds it to the next key
/// or button the player presses (every part in turn for a composite such as a steering axis), and resets it to the
/// default. A rebinding that is cancelled, or that would take a control another binding already uses, leaves every
/// binding as it was and says why. Enabled widgets follow binding changes made anywhere.
/// </summary>
public class VEX_UI_RebindInput : VEX_UIComponent
{
    public InputAction? m_Action;
    public string m_BindingId = "";
    public DisplayStringOptions m_DisplayStringOptions;
    public Text? m_ActionLabel;
    public Text? m_BindingText;
    public Text? m_RebindText;
    /// <summary>Shown while the widget waits for input.</summary>
    public GameObject? m_RebindOverlay;
    /// <summary>Where the widget says why a rebinding changed nothing; without it the informer says it.</summary>
    public Text? m_StatusText;
    public UpdateBindingUIEvent m_UpdateBindingUIEvent = new();
    public InteractiveRebindEvent m_RebindStartEvent = new();
    public InteractiveRebindEvent m_RebindStopEvent = new();
    public RebindingOperation? m_RebindOperation;

    /// <summary>The enabled rebinding widgets.</summary>
    public static readonly List<VEX_UI_RebindInput> s_RebindActionUIs = new();

    /// <summary>The control that cancels a rebinding instead of being bound.</summary>
    public const string CancelPath = "<Keyboard>/escape";

    // The frame in which a rebinding last stopped: its key press is still "this frame's" for other readers.
    private static int lastStopFrame = -1;

    // What the bindings being rebound were overridden with before (null: not overridden), to put back.
    private readonly List<(int index, string? path)> before = new();

    static VEX_UI_RebindInput() => Host.Resetting += () =>
    {
        s_RebindActionUIs.Clear();
        lastStopFrame = -1;
    };

    /// <summary>
    /// A rebinding is waiting for input, or one stopped this frame: the key that stopped it (Escape cancels) must
    /// not also act as a command.
    /// </summary>
    public static bool AnyWaiting
    {
        get
        {
            if (lastStopFrame == Time.frameCount) return true;
            foreach (var ui in s_RebindActionUIs)
                if (ui.m_RebindOperation != null) return true;
            return false;
        }
    }

    public InputAction? actionReference { get => m_Action; set { m_Action = value; UpdateActionLabel(); UpdateBindingDisplay(); } }
    public string bindingId { get => m_BindingId; set { m_BindingId = value; UpdateBindingDisplay(); } }
    public DisplayStringOptions displayStringOptions { get => m_DisplayStringOptions; set { m_DisplayStringOptions = value; UpdateBindingDisplay(); } }
    public Text? actionLabel { get => m_ActionLabel; set { m_ActionLabel = value; UpdateActionLabel(); } }
    public Text? bindingText { get => m_BindingText; set { m_BindingText = value; UpdateBindingDisplay(); } }
    public Text? rebindPrompt { get => m_RebindText; set => m_RebindText = value; }
    public GameObject? rebindOverlay { get => m_RebindOverlay; set => m_RebindOverlay = value; }
    public UpdateBindingUIEvent updateBindingUIEvent => m_UpdateBindingUIEvent;
    public InteractiveRebindEvent startRebindEvent => m_RebindStartEvent;
    public InteractiveRebindEvent stopRebindEvent => m_RebindStopEvent;
    public RebindingOperation? ongoingRebind => m_RebindOperation;

    /// <summary>The action and the index of the binding this widget shows; false when there is none.</summary>
    public bool ResolveActionAndBinding(out InputAction? action, out int bindingIndex)
    {
        bindingIndex = -1;
        action = m_Action;
        if (action == null || string.IsNullOrEmpty(m_BindingId)) return false;
        bindingIndex = action.GetBindingIndex(m_BindingId);
        if (bindingIndex == -1)
        {
            Debug.LogError(string.Format("Cannot find binding with ID '{0}' on '{1}'", m_BindingId, action), this);
            return false;
        }
        return true;
    }

    public void UpdateBindingDisplay()
    {
        string display = "", layout = "", path = "";
        var action = m_Action;
        if (action != null)
        {
            int index = action.GetBindingIndex(m_BindingId);
            if (index != -1) display = action.GetBindingDisplayString(index, out layout, out path, m_DisplayStringOptions);
        }
        if (m_BindingText != null) m_BindingText.text = display;
        m_UpdateBindingUIEvent.Invoke(this, display, layout, path);
    }

    public void ResetToDefault()
    {
        if (!ResolveActionAndBinding(out var action, out int bindingIndex) || action == null) return;
        if (action.bindings[bindingIndex].isComposite)
        {
            for (int i = bindingIndex + 1; i < action.bindings.Count && action.bindings[i].isPartOfComposite; i++)
                action.RemoveBindingOverride(i);
        }
        else action.RemoveBindingOverride(bindingIndex);
        UpdateBindingDisplay();
        SaveIfAsked();
    }

    public void StartInteractiveRebind()
    {
        if (!ResolveActionAndBinding(out var action, out int bindingIndex) || action == null) return;
        before.Clear();
        if (action.bindings[bindingIndex].isComposite)
        {
            int first = bindingIndex + 1;
            for (int i = first; i < action.bindings.Count && action.bindings[i].isPartOfComposite; i++)
                before.Add((i, action.bindings[i].overridePath));
            if (first < action.bindings.Count && action.bindings[first].isPartOfComposite)
                PerformInteractiveRebind(action, first, allCompositeParts: true);
        }
        else
        {
            before.Add((bindingIndex, action.bindings[bindingIndex].overridePath));
            PerformInteractiveRebind(action, bindingIndex);
        }
    }

    private void PerformInteractiveRebind(InputAction action, int bindingIndex, bool allCompositeParts = false)
    {
        m_RebindOperation?.Cancel();
        action.Disable();

        var binding = action.bindings[bindingIndex];
        m_RebindOperation = action.PerformInteractiveRebinding(bindingIndex)
            .WithCancelingThrough(CancelPath)
            .OnCancel(operation =>
            {
                Restore(action);
                Stop(action, operation);
                Say($"Rebinding cancelled; {ActionName(action)} keeps {Shown(action)}.");
            })
            .OnComplete(operation =>
            {
                string? clash = Clash(action, bindingIndex);
                if (clash != null)
                {
                    string taken = action.GetBindingDisplayString(bindingIndex);
                    Restore(action);
                    Stop(action, operation);
                    Say($"{taken} is already used by {clash}; {ActionName(action)} keeps {Shown(action)}.");
                    return;
                }
                Stop(action, operation);
                if (allCompositeParts)
                {
                    int next = bindingIndex + 1;
                    if (next < action.bindings.Count && action.bindings[next].isPartOfComposite)
                    {
                        PerformInteractiveRebind(action, next, true);
                        return;
                    }
                }
                Say("");
                SaveIfAsked();
            });

        string prefix = binding.isPartOfComposite ? $"Binding '{binding.name}'. " : "";
        if (m_RebindOverlay != null) m_RebindOverlay.SetActive(true);
        if (m_RebindText != null)
        {
            string? type = m_RebindOperation.expectedControlType;
            m_RebindText.text = string.IsNullOrEmpty(type) ? $"{prefix}Waiting for input..." : $"{prefix}Waiting for {type} input...";
        }
        if (m_RebindOverlay == null && m_RebindText == null && m_BindingText != null) m_BindingText.text = "<Waiting...>";
        m_RebindStartEvent.Invoke(this, m_RebindOperation);
        m_RebindOperation.Start();
    }

    private void Stop(InputAction action, RebindingOperation operation)
    {
        action.Enable();
        m_RebindStopEvent.Invoke(this, operation);
        if (m_RebindOverlay != null) m_RebindOverlay.SetActive(false);
        UpdateBindingDisplay();
        operation.Dispose();
        if (ReferenceEquals(m_RebindOperation, operation)) m_RebindOperation = null;
        lastStopFrame = Time.frameCount;
    }

    /// <summary>Puts back the overrides the bindings being rebound had when the rebinding started.</summary>
    private void Restore(InputAction action)
    {
        foreach (var (index, path) in before)
        {
            if (action.bindings[index].overridePath == path) continue;
            if (path != null) action.ApplyBindingOverride(index, path);
            else action.RemoveBindingOverride(index);
        }
    }

    /// <summary>The action that already uses the control just bound at <paramref name="bindingIndex"/>, or null.</summary>
    private static string? Clash(InputAction action, int bindingIndex)
    {
        var bound = action.bindings[bindingIndex];
        var maps = action.actionMap?.asset?.actionMaps;
        IEnumerable<InputAction> all = maps != null ? maps.SelectMany(m => m.actions) : [action];
        foreach (var other in all)
            foreach (var b in other.bindings)
            {
                if (ReferenceEquals(b, bound) || b.isComposite) continue;
                if (string.Equals(b.effectivePath, bound.effectivePath, StringComparison.OrdinalIgnoreCase)) return ActionName(other);
            }
        return null;
    }

    private string Shown(InputAction action)
    {
        int index = action.GetBindingIndex(m_BindingId);
        string text = index >= 0 ? action.GetBindingDisplayString(index, m_DisplayStringOptions) : "";
        return text.Length > 0 ? text : "its binding";
    }

    private static string ActionName(InputAction action) => action.name;

    private void Say(string text)
    {
        if (m_StatusText != null) m_StatusText.text = text;
        else if (text.Length > 0 && VEX_UI_Informer.Instance is { } informer) informer.Display(text);
    }

    private void SaveIfAsked()
    {
        // Saved at once, so a rebinding outlives a crash as well as a normal exit.
        if (VEXSettings.autoSaveLoadInputRebind) VEX_RebindSaveLoad.Save();
    }

    private void UpdateActionLabel()
    {
        if (m_ActionLabel != null) m_ActionLabel.text = m_Action != null ? m_Action.name : "";
    }

    public override void OnEnable()
    {
        s_RebindActionUIs.Add(this);
        if (s_RebindActionUIs.Count == 1) InputSystem.onActionChange += OnActionChange;
        UpdateActionLabel();
        UpdateBindingDisplay();
    }

    public override void OnDisable()
    {
        if (m_RebindOperation != null)
        {
            // Leaving the screen mid-rebind changes nothing.
            var operation = m_RebindOperation;
            m_RebindOperation = null;
            operation.Dispose();
            if (m_Action != null)
            {
                Restore(m_Action);
                m_Action.Enable();
            }
            if (m_RebindOverlay != null) m_RebindOverlay.SetActive(false);
        }
        s_RebindActionUIs.Remove(this);
        if (s_RebindActionUIs.Count == 0) InputSystem.onActionChange -= OnActionChange;
    }

    private static void OnActionChange(object obj, InputActionChange change)
    {
        if (change != InputActionChange.BoundControlsChanged) return;
        foreach (var ui in s_RebindActionUIs.ToArray())
        {
            var action = ui.m_Action;
            if (action == null) continue;
            if (ReferenceEquals(obj, action)
                || (obj is InputActionMap map && ReferenceEquals(action.actionMap, map))
                || (obj is InputActionAsset asset && action.actionMap != null && ReferenceEquals(action.actionMap.asset, asset)))
                ui.UpdateBindingDisplay();
        }
    }

    /// <summary>Raised after the shown binding changed: the widget, the display text, the device layout and the control path.</summary>
    [Serializable]
    public class UpdateBindingUIEvent
    {
        private Action<VEX_UI_RebindInput, string, string, string>? listeners;

        public void AddListener(Action<VEX_UI_RebindInput, string, string, string> call) => listeners += call;
        public void RemoveListener(Action<VEX_UI_RebindInput, string, string, string> call) => listeners -= call;
        public void Invoke(VEX_UI_RebindInput ui, string display, string layout, string path) => listeners?.Invoke(ui, display, layout, path);

        /// <summary>How many handlers are listening.</summary>
        public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;
    }

    /// <summary>Raised when a rebinding starts or stops: the widget and the operation.</summary>
    [Serializable]
    public class InteractiveRebindEvent
    {
        private Action<VEX_UI_RebindInput, RebindingOperation>? listeners;

        public void AddListener(Action<VEX_UI_RebindInput, RebindingOperation> call) => listeners += call;
        public void RemoveListener(Action<VEX_UI_RebindInput, RebindingOperation> call) => listeners -= call;
        public void Invoke(VEX_UI_RebindInput ui, RebindingOperation operation) => listeners?.Invoke(ui, operation);
    }
}
