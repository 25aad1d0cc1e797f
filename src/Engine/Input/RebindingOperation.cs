/*
 * Listens for a newly pressed control and writes its path as an override on one binding. Start
 * checks the target binding and joins the input state's list of rebinds; Update then checks the
 * cancelling controls first, scores the other new presses and keeps the best as a candidate. Once
 * the waiting time has passed, Complete applies the candidate. Complete and Cancel both set their
 * flag and leave the list before calling back, so a callback may call Start again on the same
 * operation.
 */
namespace Engine;

/// <summary>
/// Waits for the player to press a control and binds it to one binding of an action (as an override, so the
/// default stays underneath). Controls already held when it starts, pointer movement and sensors are never taken.
/// Configure, then <see cref="Start"/>; the callbacks run at the start of the frame that finishes it.
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    private readonly List<string> excluded = new();
    private readonly List<ControlPath> cancelPaths = new();
    private Action<RebindingOperation>? onComplete;
    private Action<RebindingOperation>? onCancel;
    private string? explicitType;
    /// <summary>
    /// Tells an explicit null (any button or axis) apart from no type having been given, in which
    /// case the type is worked out from the binding and action.
    /// </summary>
    private bool typeGiven;
    private float waitForAnother;
    private string? candidatePath;
    /// <summary>
    /// Meaningful only while candidatePath is not null; Start clears the path alone, and Consider
    /// checks it before relying on this score.
    /// </summary>
    private int candidateScore;
    private double candidateTime;
    private int startFrame;

    internal RebindingOperation(InputAction action, int bindingIndex)
    {
        // A negative index asks for the first binding that is not a composite. If there is none it
        // stays -1, which Start refuses.
        this.action = action;
        this.bindingIndex = bindingIndex >= 0 ? bindingIndex : FirstPlainBinding(action);
    }

    public InputAction action { get; }
    public int bindingIndex { get; private set; }

    /// <summary>"Button", "Axis", "Vector2", or null when any button or axis will do.</summary>
    public string? expectedControlType
    {
        get
        {
            if (typeGiven) return explicitType;
            if (bindingIndex >= 0 && bindingIndex < action.bindings.Count && action.bindings[bindingIndex].isPartOfComposite)
            {
                // The parts of a composite follow it in the list, so the nearest composite before
                // this binding is its owner. An owner with "Axis" in its name makes the part an
                // axis, where a button still scores 1; the parts of other composites want buttons.
                for (int i = bindingIndex - 1; i >= 0; i--)
                    if (action.bindings[i].isComposite)
                        return action.bindings[i].ResolvedComposite.name.Contains("Axis", StringComparison.OrdinalIgnoreCase) ? "Axis" : "Button";
            }
            return action.expectedControlType ?? (action.type == InputActionType.Button ? "Button" : null);
        }
    }

    public bool started { get; private set; }
    public bool completed { get; private set; }
    public bool canceled { get; private set; }

    /// <summary>The path that was bound, once completed.</summary>
    public string? selectedControl { get; private set; }

    /// <summary>
    /// The index is not checked here but in Start, which refuses one that is out of range or points
    /// at a composite.
    /// </summary>
    public RebindingOperation WithTargetBinding(int index)
    {
        bindingIndex = index;
        return this;
    }

    public RebindingOperation WithExpectedControlType(string? controlType)
    {
        explicitType = controlType;
        typeGiven = true;
        return this;
    }

    /// <summary>Never bind this path (or, given as "&lt;Mouse&gt;", anything on that kind of device).</summary>
    public RebindingOperation WithControlsExcluding(string path)
    {
        excluded.Add(path);
        return this;
    }

    /// <summary>Pressing this control cancels instead of binding.</summary>
    public RebindingOperation WithCancelingThrough(string path)
    {
        if (ControlPath.Parse(path) is { } p) cancelPaths.Add(p);
        else Debug.LogWarning($"Input: '{path}' is not a control path; rebinding will not cancel through it.");
        return this;
    }

    /// <summary>After a first match, wait this long for a better one (a stick pressed while moved, say).</summary>
    public RebindingOperation OnMatchWaitForAnother(float seconds)
    {
        waitForAnother = MathF.Max(0f, seconds);
        return this;
    }

    public RebindingOperation OnComplete(Action<RebindingOperation> callback)
    {
        onComplete = callback;
        return this;
    }

    public RebindingOperation OnCancel(Action<RebindingOperation> callback)
    {
        onCancel = callback;
        return this;
    }

    public RebindingOperation Start()
    {
        // Calling Start again while waiting changes nothing, so the operation is not listed twice
        // and its candidate is kept.
        if (started && !completed && !canceled) return this;
        if (bindingIndex < 0 || bindingIndex >= action.bindings.Count || action.bindings[bindingIndex].isComposite)
        {
            Debug.LogError($"Input: {action} has no plain binding {bindingIndex} to rebind.");
            // A refused start is marked as canceled but does not run the cancel callback, so the
            // caller learns of it from the flag.
            canceled = true;
            return this;
        }
        started = true;
        completed = canceled = false;
        selectedControl = null;
        candidatePath = null;
        var s = InputSystem.State;
        // Update skips this frame, so the press that opened the rebinding, such as a click on a
        // menu button, is not taken as the new control.
        startFrame = s.frame;
        s.rebinds.Add(this);
        return this;
    }

    public void Cancel()
    {
        if (!Running) return;
        canceled = true;
        // Leaving the list must come before the callback: if the callback starts the operation
        // again, a later removal would take out the new run.
        InputSystem.State.rebinds.Remove(this);
        Call(onCancel);
    }

    /// <summary>Stops without calling back.</summary>
    public void Dispose()
    {
        InputSystem.StateIfAny?.rebinds.Remove(this);
    }

    /// <summary>
    /// Being in the list is part of the test, so an operation that Dispose has removed no longer
    /// counts as running and Cancel does nothing for it.
    /// </summary>
    private bool Running => started && !completed && !canceled && InputSystem.StateIfAny?.rebinds.Contains(this) == true;

    internal void Update(InputState s)
    {
        if (s.frame <= startFrame) return;
        // Cancelling is checked before any candidate is looked for, so a control that cancels is
        // not bound by the same press.
        foreach (var device in s.devices)
            foreach (var p in cancelPaths)
            {
                if (!p.Matches(device)) continue;
                // A negative index means this device has no such control.
                int c = p.Resolve(device.table, out var part);
                if (c >= 0 && PressedThisFrame(device, c, part))
                {
                    Cancel();
                    return;
                }
            }

        string? expected = expectedControlType;
        foreach (var device in s.devices)
        {
            if (!device.enabled || ExcludesDevice(device)) continue;
            var controls = device.table.controls;
            for (int c = 0; c < controls.Length; c++)
            {
                var info = controls[c];
                // Noisy controls are skipped whole. Touchscreen marks all of its controls this
                // way, so a touch is never bound.
                if (info.noisy) continue;
                switch (info.kind)
                {
                    case ControlKind.Stick:
                        // A stick is offered whole, as two axes and as four directions; the
                        // expected type decides through the score which form wins. On equal scores
                        // the form tried first stays.
                        Consider(device, c, ControlPart.Whole, expected, s);
                        Consider(device, c, ControlPart.X, expected, s);
                        Consider(device, c, ControlPart.Y, expected, s);
                        Consider(device, c, ControlPart.Up, expected, s);
                        Consider(device, c, ControlPart.Down, expected, s);
                        Consider(device, c, ControlPart.Left, expected, s);
                        Consider(device, c, ControlPart.Right, expected, s);
                        break;
                    case ControlKind.Vector3:
                        break;
                    default:
                        Consider(device, c, ControlPart.Whole, expected, s);
                        break;
                }
            }
        }
        // Runs on frames without a press too, so a lone candidate still completes. A better match
        // restarts the wait: with 0.1 seconds, a score of 1 at 2.00 and a score of 2 at 2.05
        // complete at 2.15. The small tolerance absorbs rounding in the subtraction.
        if (candidatePath is not null && s.time - candidateTime >= waitForAnother - 1e-9) Complete(candidatePath);
    }

    private void Consider(InputDevice device, int control, ControlPart part, string? expected, InputState s)
    {
        if (!PressedThisFrame(device, control, part)) return;
        var kind = device.table.controls[control].kind;
        int score = Score(ControlTable.TypeOf(kind, part), expected);
        // A trigger is a button and an axis at once: the natural pick for a throttle.
        if (kind == ControlKind.Trigger && expected is not null && expected.Equals("Axis", StringComparison.OrdinalIgnoreCase)) score = 2;
        // Only a strictly better score replaces the candidate, so equal presses neither change the
        // choice nor prolong the wait.
        if (score <= candidateScore && candidatePath is not null) return;
        if (score == 0) return;
        string path = ControlPath.For(device, control, part);
        // Exclusions are parsed here at each match; text that is not a control path is passed
        // over.
        foreach (var e in excluded)
            if (ControlPath.Parse(e) is { } ex && ex.Names(device, control, part)) return;
        candidatePath = path;
        candidateScore = score;
        candidateTime = s.time;
    }

    /// <summary>2 for the type asked for, 1 for one that still works (a key for an axis), 0 for one that does not.</summary>
    private static int Score(ControlType type, string? expected)
    {
        switch (expected?.ToLowerInvariant())
        {
            case null or "" or "any":
                return type is ControlType.Button ? 2 : type is ControlType.Axis ? 1 : 0;
            case "axis" or "analog":
                return type is ControlType.Axis ? 2 : type is ControlType.Button ? 1 : 0;
            case "vector2" or "stick" or "dpad":
                return type is ControlType.Vector2 ? 2 : 0;
            default:
                // "Button" ends up here, and so does any type name not listed above.
                return type is ControlType.Button ? 2 : 0;
        }
    }

    private bool ExcludesDevice(InputDevice device)
    {
        foreach (var e in excluded)
        {
            // An entry without a slash names a kind of device rather than a control. The angle
            // brackets are stripped, so "<Mouse>" is compared as "Mouse" and also covers layouts
            // based on it.
            string t = e.Trim();
            if (t.Contains('/')) continue;
            if (InputSystem.IsFirstLayoutBasedOnSecond(device.layout, t.Trim('<', '>'))) return true;
        }
        return false;
    }

    /// <summary>
    /// Looks for the step across the press point: at or above it now, below it in the previous
    /// reading. A control that is already held must therefore be released before it can count.
    /// </summary>
    private static bool PressedThisFrame(InputDevice device, int control, ControlPart part)
        => device.Read(control, part).magnitude >= InputSystem.pressPoint
           && device.Read(control, part, previous: true).magnitude < InputSystem.pressPoint;

    private void Complete(string path)
    {
        completed = true;
        selectedControl = path;
        InputSystem.State.rebinds.Remove(this);
        // The override is in place before the callback runs, so the callback can read or save the
        // new binding.
        action.ApplyBindingOverride(bindingIndex, path);
        Call(onComplete);
    }

    private void Call(Action<RebindingOperation>? callback)
    {
        if (callback is null) return;
        // An exception from the game's callback is logged here and does not break out of the input
        // update.
        try { callback(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static int FirstPlainBinding(InputAction action)
    {
        for (int i = 0; i < action.bindings.Count; i++)
            if (!action.bindings[i].isComposite) return i;
        return -1;
    }
}
