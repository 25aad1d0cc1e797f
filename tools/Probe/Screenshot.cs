/*
 * Loads one registered scene, counts frames in the window's per-frame callback until the requested
 * one, then saves the picture and returns the run's figures. Run registers both scene sets before
 * it checks the name, so an unknown name returns an error before any scene loads or the window
 * loop starts. Save is also the PNG writer that other probes call with full paths.
 */
using Engine;
using Engine.RaylibBackend;
using Showcase;

namespace Probe;

/// <summary>Runs a registered scene in the real window for N frames and saves the last picture as a PNG.</summary>
internal static class Screenshot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string scene = args.Get("scene", EngineShowcase.SceneName);
        int frames = Math.Max(1, args.GetInt("frames", 60));
        string output = Path.GetFullPath(args.Get("out", "screenshot.png"));
        int width = args.GetInt("width", Screen.DefaultWidth);
        int height = args.GetInt("height", Screen.DefaultHeight);

        var host = Host.CreateWindowed();
        Kavrolo.Scenes.RegisterAll();
        EngineShowcase.Register();
        if (!SceneManager.IsRegistered(scene))
            return new() { ["error"] = $"no scene named '{scene}'", ["scenes"] = SceneManager.sceneCountInBuildSettings };
        SceneManager.LoadScene(scene);
        Application.targetFrameRate = -1;

        int drawn = 0;
        var timer = new FrameTimer();
        string? saved = null;
        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            timer.Tick();
            drawn++;
            // The count rises before this test: with frames at 60, calls 1 to 59 return true and
            // the 60th saves and ends the loop.
            if (drawn < frames) return true;
            saved = Screenshot.Save(output);
            return false;
        });
        return new()
        {
            ["scene"] = scene,
            ["path"] = saved,
            ["frames"] = drawn,
            ["width"] = Window.Width,
            ["height"] = Window.Height,
            ["frame_ms_mean"] = timer.MeanMs,
            ["draw_calls"] = RenderStats.drawCalls,
        };
    }

    /// <summary>Writes the window's current picture to <paramref name="path"/> as PNG; the path, or null when there was none.</summary>
    internal static string? Save(string path)
    {
        var picture = Window.CaptureScreen();
        // Nothing is created on disk without a picture, and the null shows up as the reported
        // path.
        if (picture is null) return null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, picture.EncodeToPNG());
        return path;
    }
}
