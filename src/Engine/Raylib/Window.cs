using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>The real window: opens it, runs the host's frames at the target rate, and closes it on quit.</summary>
public static class Window
{
    /// <summary>
    /// Window-side services (drawing, sound device, device polling, widget drawing), each made once the window is
    /// open and added to the host as a module. A backend file registers its factory from a [ModuleInitializer].
    /// </summary>
    public static readonly List<Func<Host, IEngineModule>> Backends = new();

    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>Runs frames until the window closes or the game quits; closing runs the quit hooks.</summary>
    public static void Run(Host host, string title, int width, int height, Action? afterOpen = null)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, title);
        try
        {
            RL.SetTargetFPS(Application.targetFrameRate > 0 ? Application.targetFrameRate : 0);
            foreach (var make in Backends) host.AddModule(make(host));
            afterOpen?.Invoke();
            while (!RL.WindowShouldClose() && !host.QuitRequested)
            {
                Width = RL.GetScreenWidth();
                Height = RL.GetScreenHeight();
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(135, 185, 235, 255));
                host.Frame();
                RL.EndDrawing();
            }
            host.Quit();
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
