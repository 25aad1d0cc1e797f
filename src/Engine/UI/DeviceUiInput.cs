using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Interface input read from the input system's devices: the mouse as pointer -1, real fingers by their ids, the
/// legacy "Submit" button, escape as cancel. Typed characters come from <see cref="characterSource"/>, which the
/// window sets (the devices know keys, not text); backspace and return come from the keyboard.
/// </summary>
public sealed class DeviceUiInput : IUiInput
{
    /// <summary>Characters typed since the last call; the window's text source.</summary>
    public static Func<string>? characterSource;

    private readonly StringBuilder typed = new();
    private int readFrame = -1;

    public void GetPointers(List<PointerSample> into)
    {
        into.Clear();
        var mouse = Mouse.current;
        bool mouseDown = mouse.leftButton.isPressed;
        into.Add(new PointerSample(-1, mouse.position, mouseDown));
        foreach (var t in Touchscreen.current.touches)
        {
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            // With no real finger down the mouse stands in as finger 0; it is already here as the mouse.
            if (t.fingerId == Touchscreen.MouseFingerId && mouseDown && t.position == mouse.position) continue;
            into.Add(new PointerSample(t.fingerId, t.position, true));
        }
    }

    public bool submitPressed => Input.GetButtonDown("Submit");

    public bool cancelPressed => Keyboard.current[Key.Escape].wasPressedThisFrame;

    public string typedText
    {
        get
        {
            if (readFrame != Time.frameCount)
            {
                readFrame = Time.frameCount;
                typed.Clear();
                if (characterSource is not null) typed.Append(characterSource());
                var k = Keyboard.current;
                if (k[Key.Backspace].wasPressedThisFrame) typed.Append('\b');
                if (k[Key.Enter].wasPressedThisFrame || k[Key.NumpadEnter].wasPressedThisFrame) typed.Append('\n');
            }
            return typed.ToString();
        }
    }

    public Vector2 scrollDelta => Mouse.current.scroll;
}
