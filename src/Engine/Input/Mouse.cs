using System.Numerics;

namespace Engine;

/// <summary>The mouse: buttons, position in screen pixels (origin bottom-left, y up), movement and scroll per frame.</summary>
public sealed class Mouse : InputDevice
{
    private const int Buttons = 5;
    private const int Position = 5;
    private const int Delta = 7;
    private const int Scroll = 9;

    internal static readonly ControlTable Table = new("Mouse", 11,
    [
        new("leftButton", ControlKind.Button, 0, "LMB", "Left Button"),
        new("rightButton", ControlKind.Button, 1, "RMB", "Right Button"),
        new("middleButton", ControlKind.Button, 2, "MMB", "Middle Button"),
        new("forwardButton", ControlKind.Button, 3, "Forward", "Forward"),
        new("backButton", ControlKind.Button, 4, "Back", "Back"),
        new("press", ControlKind.Button, 0, "Press", "Press"),
        new("position", ControlKind.Stick, Position, "Position", "Position", noisy: true),
        new("delta", ControlKind.Stick, Delta, "Delta", "Delta", noisy: true),
        new("scroll", ControlKind.Stick, Scroll, "Scroll", "Scroll", noisy: true),
    ]);

    internal Mouse() : base(Table, "Mouse", "Mouse") { }

    public static Mouse current => InputSystem.State.mouse;

    public void SetButton(MouseButton button, bool pressed)
    {
        if ((int)button is >= 0 and < Buttons) raw[(int)button] = pressed ? 1f : 0f;
    }

    /// <summary>Moves the pointer; the movement since the last frame becomes <see cref="delta"/>.</summary>
    public void SetPosition(Vector2 position)
    {
        raw[Position] = position.X;
        raw[Position + 1] = position.Y;
    }

    /// <summary>Adds wheel movement in notches (y: away from the user is positive); it counts for the next frame only.</summary>
    public void AddScroll(Vector2 notches)
    {
        raw[Scroll] += notches.X;
        raw[Scroll + 1] += notches.Y;
    }

    public ButtonState this[MouseButton button] => (int)button is >= 0 and < Buttons ? Button((int)button) : default;

    public ButtonState leftButton => Button(0);
    public ButtonState rightButton => Button(1);
    public ButtonState middleButton => Button(2);

    public Vector2 position => new(cur[Position], cur[Position + 1]);
    public Vector2 delta => new(cur[Delta], cur[Delta + 1]);
    public Vector2 scroll => new(cur[Scroll], cur[Scroll + 1]);

    internal override void Latch()
    {
        // Movement is what the position did between two latches, so scripted moves and the real mouse agree.
        bool first = !latchedOnce;
        raw[Delta] = first ? 0f : raw[Position] - cur[Position];
        raw[Delta + 1] = first ? 0f : raw[Position + 1] - cur[Position + 1];
        base.Latch();
    }

    private protected override void AfterLatch()
    {
        raw[Scroll] = 0f;
        raw[Scroll + 1] = 0f;
    }
}
