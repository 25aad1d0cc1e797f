/*
 * Feeds raylib's input state into the engine's input devices. Register adds a factory to the
 * window's backends when the assembly loads, and BeginFrame then does the work: keyboard, mouse,
 * gamepads through PollPads, and touches last. Key and pad button pairs come from two static
 * tables. Between frames the poller remembers only which gamepad sits in each slot, under which
 * name, and which of its triggers have reported.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies raylib's keyboard, mouse, gamepads and touch points into the input system's devices once a frame, just
/// before the input system latches them. Screen positions turn from raylib's top-left origin to ours (bottom-left,
/// y up); stick y turns up as well.
/// </summary>
internal sealed class InputPoller : IEngineModule
{
    private const int MaxPads = 4;

    /// <summary>
    /// Pairs of engine key and raylib key, built once. A key missing from this table is never
    /// reported to the keyboard.
    /// </summary>
    private static readonly (Key key, KeyboardKey rl)[] keyMap = BuildKeyMap();

    private static readonly (GamepadButton button, Raylib_cs.GamepadButton rl)[] padMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.LeftStickPress, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStickPress, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Indexed by raylib's gamepad number; null means no device is registered for that slot.
    /// </summary>
    private readonly Gamepad?[] pads = new Gamepad?[MaxPads];
    /// <summary>
    /// Holds the name exactly as raylib gave it, not the "Gamepad" fallback. An empty name
    /// therefore still compares equal on the next frame and the device is not recreated.
    /// </summary>
    private readonly string?[] padNames = new string?[MaxPads];

    // A trigger axis reads 0 (half pressed) until the driver first reports it; trust it only once it has moved.
    private readonly bool[,] triggerSeen = new bool[MaxPads, 2];

    public int ModuleOrder => -1000;

#pragma warning disable CA2255 // the window's backends register themselves when the engine assembly loads
    [ModuleInitializer]
    internal static void Register() => Window.Backends.Add(_ => new InputPoller());
#pragma warning restore CA2255

    /// <summary>
    /// Sends the present state of every mapped key and button, pressed or not, so releases need no
    /// handling of their own.
    /// </summary>
    public void BeginFrame()
    {
        // Read anew each frame because the y flips below depend on it and the window can change
        // size.
        int height = RL.GetScreenHeight();

        var keyboard = Keyboard.current;
        foreach (var (key, rl) in keyMap) keyboard.SetKey(key, RL.IsKeyDown(rl));

        var mouse = Mouse.current;
        Vector2 m = RL.GetMousePosition();
        // With a height of 720, raylib's y of 700 becomes 20, and its top edge 0 becomes 720.
        mouse.SetPosition(new Vector2(m.X, height - m.Y));
        mouse.SetButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        mouse.SetButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        mouse.SetButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        mouse.SetButton(MouseButton.Forward, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Forward));
        mouse.SetButton(MouseButton.Back, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Back));
        Vector2 wheel = RL.GetMouseWheelMoveV();
        // The wheel value is a movement since the last frame, so it is added rather than set, and
        // a still wheel adds nothing.
        if (wheel != Vector2.Zero) mouse.AddScroll(wheel);

        PollPads();

        var touch = Touchscreen.current;
        // Touches are rebuilt from nothing each frame, so a finger that has lifted disappears
        // simply by not being set again.
        touch.ClearTouches();
        int count = RL.GetTouchPointCount();
        // On the desktop raylib reports a held mouse button as touch point 0 as well; the touchscreen's own mouse
        // finger already covers the left button, and a right-button drag is no finger at all.
        bool mouseHeld = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right)
                         || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        // Only a lone point is taken for the mouse. With two or more points all of them are kept,
        // even while a mouse button is held.
        if (count == 1 && mouseHeld) count = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = RL.GetTouchPosition(i);
            touch.SetTouch(RL.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
    }

    /// <summary>
    /// Matches each slot's device to what is plugged in, then copies its state. Removal comes
    /// before adding, so one pass can swap a pad for another of a different name.
    /// </summary>
    private void PollPads()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            bool available = RL.IsGamepadAvailable(i);
            string? name = available ? RL.GetGamepadName_(i) : null;
            // A changed name in the same slot is treated as another pad: the old device is removed
            // and a new one is made further down.
            if (pads[i] is { } old && (!available || name != padNames[i]))
            {
                InputSystem.RemoveDevice(old);
                pads[i] = null;
            }
            if (!available) continue;
            // Also true when the device was taken out of Gamepad.all by other code; a pad that is
            // still plugged in then gets a new device.
            if (pads[i] is not { } known || !Gamepad.all.Contains(known))
            {
                pads[i] = InputSystem.AddGamepad(string.IsNullOrEmpty(name) ? "Gamepad" : name);
                padNames[i] = name;
                // A new device must not inherit the trust earned by the previous pad, or its
                // unreported triggers would read half pressed.
                triggerSeen[i, 0] = triggerSeen[i, 1] = false;
            }
            var pad = pads[i]!;
            foreach (var (button, rl) in padMap) pad.SetButton(button, RL.IsGamepadButtonDown(i, rl));
            // raylib's stick y is positive downwards, hence the minus; x is passed on as it is.
            pad.SetLeftStick(new Vector2(RL.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(i, GamepadAxis.LeftY)));
            pad.SetRightStick(new Vector2(RL.GetGamepadAxisMovement(i, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(i, GamepadAxis.RightY)));
            pad.SetLeftTrigger(Trigger(i, 0, RL.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger)));
            pad.SetRightTrigger(Trigger(i, 1, RL.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger)));
        }
    }

    /// <summary>raylib reports a trigger from −1 (rest) to 1 (full); ours go 0..1.</summary>
    private float Trigger(int pad, int side, float axis)
    {
        // The flag stays set once any non-zero value arrives. Before that, 0 gives 0; afterwards
        // −1 gives 0, 0 gives 0.5 and 1 gives 1. A real half press is thus reported correctly once
        // the trigger has moved.
        if (axis != 0f) triggerSeen[pad, side] = true;
        return triggerSeen[pad, side] ? (axis + 1f) * 0.5f : 0f;
    }

    /// <summary>
    /// Letters, digits, function keys and numpad digits are mapped by their distance from the first
    /// of each run. This holds only while both enums list those runs consecutively and in the same
    /// order; the remaining keys are paired by hand.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        for (var k = Key.Numpad0; k <= Key.Numpad9; k++) map.Add((k, KeyboardKey.Kp0 + (k - Key.Numpad0)));
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.NumpadEnter, KeyboardKey.KpEnter), (Key.NumpadPlus, KeyboardKey.KpAdd),
            (Key.NumpadMinus, KeyboardKey.KpSubtract), (Key.NumpadMultiply, KeyboardKey.KpMultiply),
            (Key.NumpadDivide, KeyboardKey.KpDivide), (Key.NumpadPeriod, KeyboardKey.KpDecimal),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Backquote, KeyboardKey.Grave), (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown), (Key.CapsLock, KeyboardKey.CapsLock),
        ]);
        return map.ToArray();
    }
}
