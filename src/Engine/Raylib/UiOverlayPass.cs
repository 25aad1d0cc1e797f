using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>The immediate-mode overlay: runs every OnGUI after the canvases are drawn and draws what they asked for on top.</summary>
internal sealed class UiOverlayPass : IEngineModule
{
#pragma warning disable CA2255 // window-side services register themselves when the engine assembly loads
    [ModuleInitializer]
    internal static void Register() => Window.Backends.Add(static _ => new UiOverlayPass());
#pragma warning restore CA2255

    public int ModuleOrder => 200;

    public void Draw()
    {
        GUI.BeginFrame(EventSystem.current.input);
        Host.Current.RunOnGUI();
        foreach (var c in GUI.commands)
        {
            var rect = new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
            if (c.kind == GUI.Kind.Box)
            {
                RL.DrawRectangleRec(rect, UiDraw.ToRl(c.fill));
                continue;
            }
            var runs = c.richText
                ? RichText.Parse(c.text, c.textColor, c.fontSize, c.bold)
                : [new RichText.Run(c.text, c.textColor, c.fontSize, c.bold)];
            // A label shows only inside its rectangle, so a long console log cannot spill over the screen.
            RL.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
            UiText.Draw(runs, rect, 1f, c.alignment, c.wordWrap, false, 1f, Engine.Color.white);
            RL.EndScissorMode();
        }
    }
}
