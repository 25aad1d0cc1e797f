using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;

namespace Probe;

/// <summary>
/// Drives the test drive in the real window with scripted pedals, presses the camera-change button a number of
/// times, and saves the last picture with the camera mode it shows.
/// </summary>
internal static class CameraShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = Math.Max(2, args.GetInt("frames", 150));
        int changes = Math.Max(0, args.GetInt("changes", 0));
        float throttle = Float(args, "throttle", 0.6f);
        float steer = Float(args, "steer", 0.15f);
        string output = Path.GetFullPath(args.Get("out", "camera.png"));

        var host = Host.CreateWindowed();
        Kavrolo.Scenes.RegisterAll();
        SceneManager.LoadScene(Kavrolo.TestDriveScene.SceneName);
        VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { throttleInput = throttle, steerInput = steer });

        int drawn = 0;
        string? saved = null;
        var clock = Stopwatch.StartNew();
        Window.Run(host, Application.ProductName, args.GetInt("width", 960), args.GetInt("height", 540), null, () =>
        {
            drawn++;
            // Change modes part way, so the rig has time to settle in the new one.
            if (drawn == frames / 2) for (int i = 0; i < changes; i++) VEX_InputManager.Instance.ChangeCamera();
            if (drawn < frames) return true;
            saved = Screenshot.Save(output);
            return false;
        });
        var camera = VEX_SceneManager.Instance.activePlayerCamera;
        var car = VEX_SceneManager.Instance.activePlayerVehicle;
        return new()
        {
            ["path"] = saved,
            ["frames"] = drawn,
            ["mode"] = camera?.cameraMode.ToString(),
            ["speed_kmh"] = car != null ? Math.Round(car.speed, 1) : null,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2),
        };
    }

    private static float Float(Args args, string name, float fallback)
        => float.TryParse(args.Get(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
