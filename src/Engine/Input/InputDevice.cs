namespace Engine;

/// <summary>
/// A device as plain state. Whoever feeds it (the window's poller, a test) writes the raw state at any time; at the
/// start of each frame the input system latches it, so every query inside one frame sees the same values and
/// "this frame" means since the previous frame's latch.
/// </summary>
public abstract class InputDevice
{
    private static int nextId;
    internal readonly ControlTable table;
    internal readonly float[] raw;
    internal float[] cur;
    internal float[] prev;
    internal bool latchedOnce;

    private protected InputDevice(ControlTable table, string layout, string name)
    {
        this.table = table;
        this.layout = layout;
        this.name = name;
        deviceId = Interlocked.Increment(ref nextId);
        raw = new float[table.stateSize];
        cur = new float[table.stateSize];
        prev = new float[table.stateSize];
    }

    /// <summary>The product name, as the driver reports it.</summary>
    public string name { get; }

    /// <summary>The layout that says how to read this device ("Keyboard", "DualSenseGamepadHID", ...).</summary>
    public string layout { get; }

    public int deviceId { get; }

    /// <summary>A disabled device keeps reading its resting state.</summary>
    public bool enabled { get; internal set; } = true;

    /// <summary>Still connected to the input system.</summary>
    public bool added { get; internal set; } = true;

    public override string ToString() => $"{layout}:/{name}";

    internal virtual void Latch()
    {
        (prev, cur) = (cur, prev);
        if (enabled) Array.Copy(raw, cur, raw.Length);
        else Array.Clear(cur);
        latchedOnce = true;
        AfterLatch();
    }

    /// <summary>Per-frame values that are deltas (scroll) start again from zero once latched.</summary>
    private protected virtual void AfterLatch() { }

    internal InputValue Read(int control, ControlPart part, bool previous = false)
        => ControlTable.Read(table.controls[control], part, previous ? prev : cur);

    private protected ButtonState Button(int offset)
    {
        bool now = cur[offset] >= InputSystem.pressPoint;
        bool before = prev[offset] >= InputSystem.pressPoint;
        return new ButtonState(now, now && !before, !now && before);
    }
}
