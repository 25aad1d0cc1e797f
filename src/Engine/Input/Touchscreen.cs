using System.Numerics;

namespace Engine;

/// <summary>
/// Fingers on the screen, each followed by its id from the moment it lands until the frame after it lifts. While no
/// real finger is down the mouse stands in for one (id 0, held with the left button), so touch controls work on the
/// desktop.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    /// <summary>How many fingers bindings can address as touch0..touch9.</summary>
    public const int MaxTouches = 10;

    /// <summary>The id the mouse's stand-in finger uses.</summary>
    public const int MouseFingerId = 0;

    private const int Stride = 5;

    internal static readonly ControlTable Table = BuildTable();

    private readonly List<(int id, Vector2 position)> rawTouches = new();
    private readonly List<Touch> touchList = new();
    private readonly List<Touch> scratch = new();

    internal Touchscreen() : base(Table, "Touchscreen", "Touchscreen") { }

    public static Touchscreen current => InputSystem.State.touchscreen;

    /// <summary>The fingers this frame, in the order they landed; one that lifted shows once more as Ended.</summary>
    public IReadOnlyList<Touch> touches => touchList;

    /// <summary>Puts a finger down, or moves it when it is already down.</summary>
    public void SetTouch(int touchId, Vector2 position)
    {
        int i = rawTouches.FindIndex(t => t.id == touchId);
        if (i >= 0) rawTouches[i] = (touchId, position);
        else rawTouches.Add((touchId, position));
    }

    /// <summary>Lifts a finger.</summary>
    public void EndTouch(int touchId) => rawTouches.RemoveAll(t => t.id == touchId);

    /// <summary>Lifts every finger (the poller starts each frame from what the screen reports).</summary>
    public void ClearTouches() => rawTouches.Clear();

    internal void LatchTouches(Mouse mouse)
    {
        bool useMouse = rawTouches.Count == 0 && mouse.cur[0] >= InputSystem.pressPoint;
        scratch.Clear();
        foreach (var t in touchList)
        {
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (TryRaw(t.fingerId, useMouse, mouse, out var pos))
            {
                var delta = pos - t.position;
                scratch.Add(new Touch(t.fingerId, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                scratch.Add(new Touch(t.fingerId, t.position, Vector2.Zero, TouchPhase.Ended));
            }
        }
        if (useMouse) AddIfNew(MouseFingerId, mouse.position);
        else
            foreach (var (id, position) in rawTouches) AddIfNew(id, position);
        touchList.Clear();
        touchList.AddRange(scratch);

        Array.Clear(raw);
        int slot = 0;
        foreach (var t in touchList)
        {
            if (slot >= MaxTouches) break;
            int o = slot++ * Stride;
            raw[o] = t.phase is TouchPhase.Ended or TouchPhase.Canceled ? 0f : 1f;
            raw[o + 1] = t.position.X;
            raw[o + 2] = t.position.Y;
            raw[o + 3] = t.deltaPosition.X;
            raw[o + 4] = t.deltaPosition.Y;
        }
        Latch();
    }

    private void AddIfNew(int id, Vector2 position)
    {
        foreach (var t in scratch)
            if (t.fingerId == id) return;
        scratch.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
    }

    private bool TryRaw(int id, bool useMouse, Mouse mouse, out Vector2 position)
    {
        if (useMouse)
        {
            position = mouse.position;
            return id == MouseFingerId;
        }
        foreach (var t in rawTouches)
        {
            if (t.id != id) continue;
            position = t.position;
            return true;
        }
        position = default;
        return false;
    }

    private static ControlTable BuildTable()
    {
        var list = new List<ControlInfo>();
        void Add(string prefix, int slot, string display)
        {
            int o = slot * Stride;
            list.Add(new ControlInfo(prefix + "press", ControlKind.Button, o, display + "Press", display + "Press", noisy: true));
            list.Add(new ControlInfo(prefix + "position", ControlKind.Stick, o + 1, display + "Position", display + "Position", noisy: true));
            list.Add(new ControlInfo(prefix + "delta", ControlKind.Stick, o + 3, display + "Delta", display + "Delta", noisy: true));
        }
        Add("", 0, "");
        Add("primaryTouch/", 0, "Primary Touch ");
        for (int i = 0; i < MaxTouches; i++) Add($"touch{i}/", i, $"Touch #{i} ");
        return new ControlTable("Touchscreen", MaxTouches * Stride, list);
    }
}
