/*
 * Answers axis and button queries by name, merging keyboard, mouse and gamepads. Update must run
 * once a frame after the keyboard is latched; it moves the two eased keyboard axes, the only
 * values carried between frames. GetAxis and GetButton compute the rest on demand from latched
 * device state, so asking repeatedly within a frame gives the same answer.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The named axes and buttons of the old-style queries. Keyboard axes ease in and out (3 units a second, and snap
/// through zero on a reversal) the way such axes always have; pad sticks count straight, past a small dead zone.
/// </summary>
internal sealed class LegacyQueries
{
    private const float Sensitivity = 3f;
    private const float Gravity = 3f;
    private const float StickDeadZone = 0.19f;

    /// <summary>Pointer axes: pixels of movement × 0.1, and 0.1 per wheel notch.</summary>
    private const float MouseSensitivity = 0.1f;

    private float horizontal;
    private float vertical;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public void Update(InputState s, float dt)
    {
        horizontal = Ease(horizontal, KeyAxis(s.keyboard, Key.A, Key.LeftArrow, Key.D, Key.RightArrow), dt);
        vertical = Ease(vertical, KeyAxis(s.keyboard, Key.S, Key.DownArrow, Key.W, Key.UpArrow), dt);
    }

    /// <summary>
    /// The raw flag bypasses only the easing of the keyboard part; sticks and mouse axes read the
    /// same either way. Names are case-sensitive, and an unknown one reads 0.
    /// </summary>
    public float GetAxis(InputState s, string axisName, bool raw)
    {
        switch (axisName)
        {
            case "Horizontal":
                return Stronger(raw ? KeyAxis(s.keyboard, Key.A, Key.LeftArrow, Key.D, Key.RightArrow) : horizontal, Stick(s, true));
            case "Vertical":
                return Stronger(raw ? KeyAxis(s.keyboard, Key.S, Key.DownArrow, Key.W, Key.UpArrow) : vertical, Stick(s, false));
            case "Mouse X":
                return s.mouse.delta.X * MouseSensitivity;
            case "Mouse Y":
                return s.mouse.delta.Y * MouseSensitivity;
            case "Mouse ScrollWheel":
                return s.mouse.scroll.Y * MouseSensitivity;
            default:
                Unknown("axis", axisName);
                return 0f;
        }
    }

    public ButtonState GetButton(InputState s, string buttonName)
    {
        switch (buttonName)
        {
            case "Jump":
                return Either(s.keyboard[Key.Space], Pads(s, GamepadButton.South));
            case "Submit":
                return Either(Either(s.keyboard[Key.Enter], s.keyboard[Key.NumpadEnter]), Pads(s, GamepadButton.South));
            default:
                Unknown("button", buttonName);
                return default;
        }
    }

    private void Unknown(string kind, string name)
    {
        // The kind is part of the key, so a name missing both as an axis and as a button is
        // reported once for each.
        if (reported.Add(kind + ":" + name))
            Debug.LogError($"Input: there is no {kind} named '{name}'.");
    }

    /// <summary>
    /// Two keys on the same side still count as 1, and opposite sides held together cancel to 0.
    /// </summary>
    private static float KeyAxis(Keyboard k, Key neg1, Key neg2, Key pos1, Key pos2)
        => (k.IsPressed(pos1) || k.IsPressed(pos2) ? 1f : 0f) - (k.IsPressed(neg1) || k.IsPressed(neg2) ? 1f : 0f);

    /// <summary>
    /// At 3 units a second a full swing from 0 to 1 takes a third of a second. With dt 0.1, a
    /// reversal from 0.6 towards -1 drops to 0 and then moves to -0.3 in the same step.
    /// </summary>
    private static float Ease(float current, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(current, 0f, Gravity * dt);
        if (MathF.Sign(current) == -MathF.Sign(target)) current = 0f;
        return Mathf.MoveTowards(current, target, Sensitivity * dt);
    }

    private static float Stick(InputState s, bool x)
    {
        float best = 0f;
        foreach (var pad in s.gamepads)
        {
            Vector2 v = pad.leftStick;
            float a = x ? v.X : v.Y;
            // The cut is per axis and does not rescale: 0.18 reads 0, while 0.19 reads 0.19.
            if (MathF.Abs(a) < StickDeadZone) a = 0f;
            if (MathF.Abs(a) > MathF.Abs(best)) best = a;
        }
        return best;
    }

    /// <summary>
    /// Picks one source instead of adding them, so the result stays within the larger input; a tie
    /// goes to the first, the keyboard.
    /// </summary>
    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static ButtonState Pads(InputState s, GamepadButton button)
    {
        ButtonState result = default;
        foreach (var pad in s.gamepads) result = Either(result, pad[button]);
        return result;
    }

    /// <summary>Two buttons under one name: held while either is; down or up only when the name as a whole changes.</summary>
    private static ButtonState Either(ButtonState a, ButtonState b)
    {
        bool now = a.isPressed || b.isPressed;
        // Rebuilds last frame's state from this frame's flags: held without a new press, or just
        // released. If Space is released in the frame the pad button goes down, both now and
        // before are true, so the name reports neither edge.
        bool before = (a.isPressed && !a.wasPressedThisFrame) || a.wasReleasedThisFrame
                      || (b.isPressed && !b.wasPressedThisFrame) || b.wasReleasedThisFrame;
        return new ButtonState(now, now && !before, !now && before);
    }
}
