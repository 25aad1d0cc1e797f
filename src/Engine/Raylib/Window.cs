using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// The real window: opens it, runs the host's frames at the target rate, and closes it on quit. Each frame is
/// BeginDrawing → host.Frame() (whose draw phase runs the modules' Draw: 3-D first, then widgets, then the
/// overlay) → EndDrawing. Closing the window runs the quit hooks.
/// </summary>
public static class Window
{
    /// <summary>
    /// Window-side services (drawing, sound device, device polling, widget drawing), each made once the window is
    /// open and added to the host as a module. A backend file registers its factory from a [ModuleInitializer].
    /// </summary>
    public static readonly List<Func<Host, IEngineModule>> Backends = new();

    public static int Width { get; private set; } = Screen.DefaultWidth;
    public static int Height { get; private set; } = Screen.DefaultHeight;

    public static bool IsOpen { get; private set; }

    /// <summary>Runs frames until the window closes or the game quits; closing runs the quit hooks.</summary>
    public static void Run(Host host, string title, int width, int height, Action? afterOpen = null)
        => Run(host, title, width, height, afterOpen, null);

    /// <summary>
    /// As <see cref="Run(Host, string, int, int, Action?)"/>, with <paramref name="afterFrame"/> called after each
    /// frame is drawn and before it is shown (the picture can be read then); returning false ends the run.
    /// </summary>
    public static void Run(Host host, string title, int width, int height, Action? afterOpen, Func<bool>? afterFrame)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.antiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, title);
        IsOpen = true;
        ScreenCapture.reader = CaptureScreen;
        try
        {
            int fps = int.MinValue;
            bool minimized = false, focused = true;
            Sync();
            foreach (var make in Backends) host.AddModule(make(host));
            afterOpen?.Invoke();
            while (!RL.WindowShouldClose() && !host.QuitRequested)
            {
                if (Application.targetFrameRate != fps)
                {
                    fps = Application.targetFrameRate;
                    RL.SetTargetFPS(fps > 0 ? fps : 0);
                }
                Sync();
                bool nowMinimized = RL.IsWindowMinimized();
                if (nowMinimized != minimized) host.Pause(minimized = nowMinimized);
                bool nowFocused = RL.IsWindowFocused();
                if (nowFocused != focused) host.Focus(focused = nowFocused);

                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                host.Frame();
                ScreenCapture.WritePending();
                bool go = afterFrame?.Invoke() ?? true;
                RL.EndDrawing();
                if (!go) break;
            }
            host.Quit();
        }
        finally
        {
            IsOpen = false;
            ScreenCapture.reader = null;
            RL.CloseWindow();
        }
    }

    private static void Sync()
    {
        Width = RL.GetScreenWidth();
        Height = RL.GetScreenHeight();
        Screen.SetSize(Width, Height);
    }

    /// <summary>The picture drawn so far this frame (call from the after-frame callback), or null without a window.</summary>
    public static unsafe Texture2D? CaptureScreen()
    {
        if (!IsOpen) return null;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var tex = new Texture2D(image.Width, image.Height) { name = "Screenshot" };
            tex.LoadTopDownRgba(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            return tex;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
