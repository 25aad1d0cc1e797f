/*
 * Holds the state of a gamepad as 20 floats and offers it both as typed properties and through a
 * table of named controls. The setters write to raw, while the properties read cur, so a value
 * just set shows up only once it has been carried from one array to the other. ChangedThisFrame
 * compares cur with prev to tell whether the pad is in use. The layout is worked out from the
 * product name at construction, and DisplayName uses a layout to choose button labels.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A gamepad: fourteen buttons, two sticks (y up, each axis −1..1) and two triggers (0..1). Its layout comes from the
/// product name, so bindings and button icons can tell a Sony pad from an Xbox one.
/// </summary>
public sealed class Gamepad : InputDevice
{
    /// <summary>
    /// Offsets into the state arrays. A stick takes two floats, x then y, so the sticks fill 14 to
    /// 17 and the triggers 18 and 19, which makes the table's size of 20.
    /// </summary>
    private const int LeftStick = 14;
    private const int RightStick = 16;
    private const int LeftTrigger = 18;
    private const int RightTrigger = 19;

    /// <summary>
    /// Some entries share floats: "dpad" reads four in a row starting at DpadUp, in the order up,
    /// down, left, right, so those GamepadButton values must stay consecutive and in that order.
    /// The trigger button entries read the same float as their triggers.
    /// </summary>
    internal static readonly ControlTable Table = new("Gamepad", 20,
    [
        new("buttonSouth", ControlKind.Button, (int)GamepadButton.South, "A", "Button South"),
        new("buttonEast", ControlKind.Button, (int)GamepadButton.East, "B", "Button East"),
        new("buttonWest", ControlKind.Button, (int)GamepadButton.West, "X", "Button West"),
        new("buttonNorth", ControlKind.Button, (int)GamepadButton.North, "Y", "Button North"),
        new("leftShoulder", ControlKind.Button, (int)GamepadButton.LeftShoulder, "LB", "Left Shoulder"),
        new("rightShoulder", ControlKind.Button, (int)GamepadButton.RightShoulder, "RB", "Right Shoulder"),
        new("start", ControlKind.Button, (int)GamepadButton.Start, "Start", "Start"),
        new("select", ControlKind.Button, (int)GamepadButton.Select, "Select", "Select"),
        new("leftStickPress", ControlKind.Button, (int)GamepadButton.LeftStickPress, "LSB", "Left Stick Press"),
        new("rightStickPress", ControlKind.Button, (int)GamepadButton.RightStickPress, "RSB", "Right Stick Press"),
        new("dpad/up", ControlKind.Button, (int)GamepadButton.DpadUp, "D-Pad Up", "D-Pad Up"),
        new("dpad/down", ControlKind.Button, (int)GamepadButton.DpadDown, "D-Pad Down", "D-Pad Down"),
        new("dpad/left", ControlKind.Button, (int)GamepadButton.DpadLeft, "D-Pad Left", "D-Pad Left"),
        new("dpad/right", ControlKind.Button, (int)GamepadButton.DpadRight, "D-Pad Right", "D-Pad Right"),
        new("dpad", ControlKind.Dpad, (int)GamepadButton.DpadUp, "D-Pad", "D-Pad"),
        new("leftStick", ControlKind.Stick, LeftStick, "LS", "Left Stick"),
        new("rightStick", ControlKind.Stick, RightStick, "RS", "Right Stick"),
        new("leftTrigger", ControlKind.Trigger, LeftTrigger, "LT", "Left Trigger"),
        new("rightTrigger", ControlKind.Trigger, RightTrigger, "RT", "Right Trigger"),
        new("leftTriggerButton", ControlKind.Trigger, LeftTrigger, "LT", "Left Trigger"),
        new("rightTriggerButton", ControlKind.Trigger, RightTrigger, "RT", "Right Trigger"),
    ]);

    // Sony pads label their buttons with shapes and numbers.
    private static readonly Dictionary<string, string> sonyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = "Cross",
        ["buttonEast"] = "Circle",
        ["buttonWest"] = "Square",
        ["buttonNorth"] = "Triangle",
        ["leftShoulder"] = "L1",
        ["rightShoulder"] = "R1",
        ["leftTrigger"] = "L2",
        ["rightTrigger"] = "R2",
        ["leftTriggerButton"] = "L2",
        ["rightTriggerButton"] = "R2",
        ["start"] = "Options",
        ["select"] = "Share",
        ["leftStickPress"] = "L3",
        ["rightStickPress"] = "R3",
    };

    internal Gamepad(string name) : base(Table, LayoutFromName(name), name) { }

    /// <summary>The pad used last (or the first connected); null when there is none.</summary>
    public static Gamepad? current => InputSystem.State.currentGamepad;

    public static IReadOnlyList<Gamepad> all => InputSystem.State.gamepads;

    public void SetButton(GamepadButton button, bool pressed)
    {
        // The cast turns a negative value into a huge one, so a single comparison rejects both
        // ends; a button out of range is ignored.
        if ((uint)button <= (uint)GamepadButton.DpadRight) raw[(int)button] = pressed ? 1f : 0f;
    }

    /// <summary>
    /// Each axis is clamped by itself, so (1, 1) stays as it is, with a length of about 1.41, and
    /// (2, 0.5) becomes (1, 0.5).
    /// </summary>
    public void SetLeftStick(Vector2 value) => SetPair(LeftStick, value);
    public void SetRightStick(Vector2 value) => SetPair(RightStick, value);
    public void SetLeftTrigger(float value) => raw[LeftTrigger] = Math.Clamp(value, 0f, 1f);
    public void SetRightTrigger(float value) => raw[RightTrigger] = Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// A button out of range reads as default: not held, not pressed, not released.
    /// </summary>
    public ButtonState this[GamepadButton button] => (uint)button <= (uint)GamepadButton.DpadRight ? Button((int)button) : default;

    public Vector2 leftStick => new(cur[LeftStick], cur[LeftStick + 1]);
    public Vector2 rightStick => new(cur[RightStick], cur[RightStick + 1]);
    public float leftTrigger => cur[LeftTrigger];
    public float rightTrigger => cur[RightTrigger];

    /// <summary>
    /// Opposite directions cancel: left and right together give x = 0. Up is positive y, and a
    /// diagonal such as (1, 1) is not normalized.
    /// </summary>
    public Vector2 dpad => new(cur[(int)GamepadButton.DpadRight] - cur[(int)GamepadButton.DpadLeft],
        cur[(int)GamepadButton.DpadUp] - cur[(int)GamepadButton.DpadDown]);

    private void SetPair(int offset, Vector2 value)
    {
        raw[offset] = Math.Clamp(value.X, -1f, 1f);
        raw[offset + 1] = Math.Clamp(value.Y, -1f, 1f);
    }

    /// <summary>Something on the pad moved since the last frame: it becomes the current pad.</summary>
    internal bool ChangedThisFrame()
    {
        // A release counts as much as a press, since the size of the change is compared. Only the
        // step from prev matters: a stick creeping by 0.05 a frame does not count, however far it
        // travels, which keeps small jitter from switching pads.
        for (int i = 0; i < cur.Length; i++)
            if (MathF.Abs(cur[i] - prev[i]) > 0.1f) return true;
        return false;
    }

    /// <summary>
    /// The layout a pad gets from its product name: Sony's pads by generation, Xbox pads, and everything else as a
    /// plain gamepad. Names are matched loosely because every driver spells them its own way.
    /// </summary>
    public static string LayoutFromName(string? productName)
    {
        // A null name matches nothing below and ends as the plain "Gamepad".
        string n = productName ?? "";
        bool Has(string s) => n.Contains(s, StringComparison.OrdinalIgnoreCase);
        // The order of these tests matters. "Xbox Wireless Controller" also contains "Wireless
        // Controller", and a name with both "Sony" and "DualSense" would fit the last test too, so
        // the broader matches come last.
        if (Has("Xbox") || Has("X-Box") || Has("XInput")) return "XInputController";
        if (Has("DualSense") || Has("PS5")) return "DualSenseGamepadHID";
        if (Has("DualShock") || Has("PS4") || Has("Wireless Controller") || Has("Sony")) return "DualShock4GamepadHID";
        return "Gamepad";
    }

    internal static string DisplayName(ControlInfo control, string layout, bool shortName)
    {
        // Only short names are swapped for the shape labels: "buttonSouth" gives "Cross" on such a
        // layout, "A" on others, and "Button South" as its long name. Controls without an entry,
        // such as "leftStick", fall through to the table's own short name.
        if (shortName && InputSystem.IsFirstLayoutBasedOnSecond(layout, "DualShockGamepad")
            && sonyNames.TryGetValue(control.name, out var sony))
            return sony;
        return shortName ? control.shortName : control.longName;
    }
}
