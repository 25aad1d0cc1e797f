using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>The window's mouse and keyboard as interface input: the mouse is pointer -1, y up; return submits.</summary>
internal sealed class UiRaylibInput : IUiInput
{
    private readonly StringBuilder typed = new();
    private int readFrame = -1;
    private bool submit, cancel;

    public void GetPointers(List<PointerSample> into)
    {
        into.Clear();
        var m = RL.GetMousePosition();
        into.Add(new PointerSample(-1, new Vector2(m.X, Screen.height - m.Y), RL.IsMouseButtonDown(MouseButton.Left)));
    }

    public bool submitPressed { get { Read(); return submit; } }
    public bool cancelPressed { get { Read(); return cancel; } }
    public string typedText { get { Read(); return typed.ToString(); } }
    public Vector2 scrollDelta => RL.GetMouseWheelMoveV();

    /// <summary>Keys are read once a frame: raylib hands each typed character out only once.</summary>
    private void Read()
    {
        if (readFrame == Time.frameCount) return;
        readFrame = Time.frameCount;
        typed.Clear();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is >= 32 and <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(c));
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        submit = RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter);
        if (submit) typed.Append('\n');
        cancel = RL.IsKeyPressed(KeyboardKey.Escape);
    }
}
