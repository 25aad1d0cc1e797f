/*
 * Drives the immediate-mode GUI by hand: each simulated frame calls GUI.BeginFrame with a mouse
 * state and then issues the controls again. Results are read from what the controls return and
 * from the GUI.commands they record. Drags and clicks need several frames, because the GUI
 * compares the mouse with what it saw before.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.UI;

public class OverlayTests
{
    /// <summary>
    /// The drag area is far larger than the window, so a press anywhere inside the window can move
    /// it.
    /// </summary>
    private static readonly GUI.WindowFunction Draggable = _ =>
    {
        GUI.Label(new Rect(0, 0, 220, 90), "60.0 FPS");
        GUI.DragWindow(new Rect(0, 0, 10000, 10000));
    };

    [Fact]
    public void Window_moves_with_a_drag_started_inside_it()
    {
        TestHost.Create();
        var rect = new Rect(10, 10, 220, 90);
        // Feeds the returned rectangle into the next frame; without that the window would forget
        // each move.
        void Frame(Vector2 mouse, bool down)
        {
            GUI.BeginFrame(mouse, down);
            rect = GUI.Window(0, rect, Draggable, "");
        }

        Frame(new Vector2(20, 20), false);
        Frame(new Vector2(20, 20), true);
        // The mouse moves by (100, 50) while held, which takes the window from (10, 10) to (110,
        // 60).
        Frame(new Vector2(120, 70), true);
        Frame(new Vector2(120, 70), false);
        Assert.Equal(new Rect(110, 60, 220, 90), rect);
        // The label is drawn inside the moved window.
        Assert.Contains(GUI.commands, c => c.kind == GUI.Kind.Label && c.text == "60.0 FPS" && c.rect.x == 110 && c.rect.y == 60);

        // A press outside the window does not drag it.
        Frame(new Vector2(600, 600), true);
        Frame(new Vector2(700, 700), true);
        Assert.Equal(new Rect(110, 60, 220, 90), rect);
    }

    [Fact]
    public void Matrix_scales_layout_and_font_and_color_tints_what_follows()
    {
        TestHost.Create();
        GUI.BeginFrame(new Vector2(250, 125), false);
        GUI.matrix = Matrix4x4.CreateScale(2400 / 1200f, 1600 / 800f, 1f);
        GUI.color = new Color(1, 0, 0, 1);
        // Works on a copy of the skin's label style, so the changes must not leak into the shared
        // skin; the last assert of this part checks that.
        var style = new GUIStyle(GUI.skin.label) { fontSize = 12 };
        style.normal.textColor = Color.white;
        GUI.Label(new Rect(10, 10, 800, 370), "log", style);
        var cmd = Assert.Single(GUI.commands);
        Assert.Equal(new Rect(20, 20, 1600, 740), cmd.rect);
        Assert.Equal(24, cmd.fontSize);
        Assert.Equal(new Color(1, 0, 0, 1), cmd.textColor);
        Assert.Equal(Color.white, GUI.skin.label.normal.textColor);

        // Buttons see the mouse through the matrix: (250, 125) px is (125, 62.5) units.
        bool clicked = false;
        // A click takes a frame with the button down and one with it up, and |= keeps the result
        // whichever frame reports it.
        foreach (var down in new[] { true, false })
        {
            GUI.BeginFrame(new Vector2(250, 125), down);
            GUI.matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
            clicked |= GUI.Button(new Rect(100, 50, 50, 25), "Go");
        }
        Assert.True(clicked);
    }
}
