/*
 * Owns the devices of one host and drives the per-frame input pass. BeginFrame latches the
 * devices, eases the legacy axes, updates running rebinds and then evaluates the enabled actions,
 * so the later steps work on this frame's values. Read serves path lookups from that latched
 * state, merging the devices a path fits into one value.
 */
namespace Engine;

/// <summary>Everything the input system holds for one host: the devices, the enabled actions, running rebinds.</summary>
internal sealed class InputState
{
    public readonly Keyboard keyboard = new();
    public readonly Mouse mouse = new();
    public readonly Touchscreen touchscreen = new();
    public readonly Accelerometer accelerometer = new();
    public readonly List<Gamepad> gamepads = new();
    public readonly List<InputDevice> devices = new();
    public readonly LegacyQueries legacy = new();
    public Gamepad? currentGamepad;

    /// <summary>The frame the devices were last latched in; "this frame" queries compare against it.</summary>
    public int frame = -1;

    /// <summary>Unscaled seconds at the last latch (hold times).</summary>
    public double time;

    private readonly List<InputAction> enabledActions = new();
    /// <summary>
    /// BeginFrame walks this copy, so an action's callbacks can enable or disable actions without
    /// breaking the loop; the copy is rebuilt only after the list has changed.
    /// </summary>
    private InputAction[] actionSnapshot = [];
    private bool actionsChanged;
    internal readonly List<RebindingOperation> rebinds = new();

    public InputState()
    {
        devices.Add(keyboard);
        devices.Add(mouse);
        devices.Add(touchscreen);
        devices.Add(accelerometer);
    }

    public void Add(Gamepad pad)
    {
        gamepads.Add(pad);
        devices.Add(pad);
        currentGamepad ??= pad;
    }

    public void Remove(InputDevice device)
    {
        if (device is not Gamepad pad)
        {
            Debug.LogWarning($"Input: the {device.layout} cannot be removed; disable it instead.");
            return;
        }
        // A pad that is no longer in the list, such as one removed twice, changes nothing.
        if (!gamepads.Remove(pad)) return;
        devices.Remove(pad);
        pad.added = false;
        if (currentGamepad == pad) currentGamepad = gamepads.Count > 0 ? gamepads[0] : null;
    }

    public void AddEnabled(InputAction action)
    {
        enabledActions.Add(action);
        actionsChanged = true;
    }

    public void RemoveEnabled(InputAction action)
    {
        enabledActions.Remove(action);
        actionsChanged = true;
    }

    public void BeginFrame()
    {
        frame = Time.frameCount;
        time = Time.unscaledTimeD;
        float dt = Time.unscaledDeltaTime;

        accelerometer.ApplyTiltKeys(keyboard, dt);
        keyboard.Latch();
        mouse.Latch();
        foreach (var pad in gamepads)
        {
            pad.Latch();
            // When several pads change in one frame, the last of them in the list ends up current.
            if (pad != currentGamepad && pad.ChangedThisFrame()) currentGamepad = pad;
        }
        accelerometer.Latch();
        touchscreen.LatchTouches(mouse);

        // Needs the keyboard latched first, since the eased axes follow this frame's keys.
        legacy.Update(this, dt);

        // Backwards and with a second bounds check, because an update may take one or more
        // operations out of the list.
        for (int i = rebinds.Count - 1; i >= 0; i--)
            if (i < rebinds.Count) rebinds[i].Update(this);

        if (actionsChanged)
        {
            actionSnapshot = enabledActions.ToArray();
            actionsChanged = false;
        }
        foreach (var action in actionSnapshot)
        {
            // An action disabled by an earlier one in this pass is still in the snapshot and is
            // skipped here; one newly enabled in this pass waits for the next frame.
            if (!action.enabled) continue;
            try { action.Evaluate(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The strongest reading of a path over every device it fits; zero of the right size when none is actuated.</summary>
    public InputValue Read(ControlPath? path, bool previous = false)
    {
        if (path is null) return new InputValue { dims = 1 };
        InputValue best = path.Zero();
        bool any = false;
        foreach (var device in devices)
        {
            if (!path.Matches(device)) continue;
            int control = path.Resolve(device.table, out var part);
            if (control < 0) continue;
            var v = device.Read(control, part, previous);
            // The first reading replaces the zero whatever its size, and a tie keeps the earlier
            // device: magnitudes 0.4, 0.9, 0.9 give the second.
            if (!any || v.magnitude > best.magnitude)
            {
                best = v;
                any = true;
            }
        }
        return best;
    }
}
