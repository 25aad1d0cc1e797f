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
        UiScreenshot.TakeIfDue();
    }
}

/// <summary>
/// A picture of the finished frame for window tests and probes: ask for it, run the window, read the pixels.
/// It is taken after the overlay, so it holds everything the player would see.
/// </summary>
internal static class UiScreenshot
{
    private static string? path;
    private static int dueFrame;
    private static bool quitAfter;

    /// <summary>RGBA rows from the top, of the last picture taken.</summary>
    internal static byte[]? pixels;
    internal static int width, height;

    internal static void Request(string? file, int frame, bool quit)
    {
        path = file;
        dueFrame = frame;
        quitAfter = quit;
        pixels = null;
    }

    internal static unsafe void TakeIfDue()
    {
        if (dueFrame <= 0 || Time.frameCount < dueFrame) return;
        dueFrame = 0;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            pixels = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
            if (!string.IsNullOrEmpty(path) && !RL.ExportImage(image, path)) Debug.LogError($"The screenshot could not be written to {path}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        if (quitAfter) Host.Current.Quit();
    }
}
