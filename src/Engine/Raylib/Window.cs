using Raylib_cs;
using System.Runtime.InteropServices;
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
        if (width <= 0 || height <= 0) throw new WindowUnavailableException($"a window of {width}x{height} pixels cannot be opened");
        string? missing = MissingDisplay();
        if (missing is not null) throw new WindowUnavailableException(missing);
        // Listen for a quit signal before the (slow, on a software renderer) window creation, so a kill that arrives
        // while the window opens still closes the game in order as soon as its frames start.
        quitSignalled = 0;
        using var signals = QuitOnSignals();
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.antiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, title);
        // Without a display the native layer only warns and leaves no window behind; drawing into none would crash.
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("the display refused the window (run it in a desktop session, or under xvfb-run)");
        // Escape belongs to the game (pause, back); the window closes only by its close button, a quit or a signal.
        RL.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        ScreenCapture.reader = CaptureScreen;
        try
        {
            int fps = int.MinValue;
            bool minimized = false, focused = true;
            Sync();
            foreach (var make in Backends) host.AddModule(make(host));
            afterOpen?.Invoke();
            while (!RL.WindowShouldClose() && !host.QuitRequested && Volatile.Read(ref quitSignalled) == 0)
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
            int signal = Volatile.Read(ref quitSignalled);
            if (signal != 0) Debug.Log($"Closing on signal {(PosixSignal)signal}.");
            host.Quit();
        }
        finally
        {
            IsOpen = false;
            ScreenCapture.reader = null;
            RL.CloseWindow();
        }
    }

    private static int quitSignalled;

    // A logout, kill or Ctrl+C closes the game the way its window's close button does: the quit hooks run and the
    // preferences are written.
    private static IDisposable QuitOnSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Interlocked.Exchange(ref quitSignalled, (int)context.Signal);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    /// <summary>Why no window can be opened here, or null when a display is there to ask.</summary>
    private static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return X11.CanConnect() == false
                ? $"the display \"{display}\" does not answer (run it in a desktop session, or under xvfb-run)"
                : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "there is no display (DISPLAY is not set; run it in a desktop session, or under xvfb-run)";
    }

    // The native window layer crashes outright on a display that is named but not there, so knock on the X server's
    // door first. No X library call is made here: one made before the window layer's own would unsettle it.
    private static class X11
    {
        /// <summary>True or false when the display name could be understood; null when it could not.</summary>
        public static bool? CanConnect()
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            int colon = display.LastIndexOf(':');
            if (colon < 0) return null;
            string host = display[..colon];
            string number = display[(colon + 1)..].Split('.')[0];
            if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return null;
            try
            {
                if (host.Length == 0 || host == "unix")
                {
                    string path = $"/tmp/.X11-unix/X{n}";
                    return Knock(new System.Net.Sockets.UnixDomainSocketEndPoint(path))
                        || Knock(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + path));
                }
                using var tcp = new System.Net.Sockets.TcpClient();
                return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or AggregateException or ArgumentException)
            {
                return false;
            }
        }

        private static bool Knock(System.Net.EndPoint at)
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(at);
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                return false;
            }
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

/// <summary>No window can be opened: no display, or the display refused it. The message says why.</summary>
public sealed class WindowUnavailableException(string reason) : Exception($"No window can be opened: {reason}.");
