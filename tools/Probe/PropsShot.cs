/*
 * Drives a tow test in a window and turns its end state into figures. Run reads the options, loads
 * the yard scene and hands Window.Run a callback that counts frames, moves the car once and, on
 * the last frame, saves the picture. The callback shares its locals (drawn, backedUp, saved,
 * trailer) with Run, which reads them for the figures once the loop has ended.
 */
using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;

namespace Probe;

/// <summary>
/// Opens the props yard in the real window, backs the player's car onto the parked trailer (the way a player hitches
/// it), tows it with scripted pedals and saves the last picture with what the trailer did.
/// </summary>
internal static class PropsShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = args.GetInt("frames", 240);
        float throttle = Float(args, "throttle", 0.5f);
        float steer = Float(args, "steer", 0.2f);
        // GetInt has already turned away anything below 1, so the frame test only catches 1. The
        // finite tests are needed because float parsing accepts "NaN" and "Infinity".
        if (frames < 2 || !float.IsFinite(throttle) || !float.IsFinite(steer))
            throw new ArgumentException("usage: props-shot [--frames N>=2] [--throttle T] [--steer S] [--out file.png] [--width W] [--height H]");
        string output = Path.GetFullPath(args.Get("out", "props.png"));

        var host = Host.CreateWindowed();
        Kavrolo.Scenes.RegisterAll();
        SceneManager.LoadScene(Kavrolo.PropsYardScene.SceneName);

        int drawn = 0;
        bool backedUp = false;
        string? saved = null;
        VEX_TrailerController? trailer = null;
        var clock = Stopwatch.StartNew();
        Window.Run(host, Application.ProductName, args.GetInt("width", 1280), args.GetInt("height", 720), null, () =>
        {
            drawn++;
            var car = VEX_SceneManager.Instance.activePlayerVehicle;
            // Searched for again each frame until found, then kept for the figures.
            trailer ??= Engine.Object.FindFirstObjectByType<VEX_TrailerController>();
            // A parked trailer takes no hitch in its first second; then the car backs the short gap onto it.
            if (!backedUp && car != null && Time.time > 1.3f)
            {
                // Set before the move so it happens once; a second one would shift the car back by
                // another TrailerGap. At 60 frames a second 1.3 s is about 78 frames, so --frames
                // 60 would end before the car is moved.
                backedUp = true;
                VEX.Transport(car, car.transform.position - car.transform.forward * Kavrolo.PropsYardScene.TrailerGap, car.transform.rotation);
                VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { throttleInput = throttle, steerInput = steer });
            }
            // If the loop ends before this count is reached, saved stays null and so does "path".
            if (drawn < frames) return true;
            saved = Screenshot.Save(output);
            return false;
        });
        var player = VEX_SceneManager.Instance.activePlayerVehicle;
        var camera = VEX_SceneManager.Instance.activePlayerCamera;
        // trailer_moved_m is the straight distance from StartPosition, not the path driven, so a
        // trailer that circles back reads low.
        return new()
        {
            ["path"] = saved,
            ["frames"] = drawn,
            ["attached"] = trailer != null && trailer.attached,
            ["hitch_gap_m"] = trailer != null && player?.OtherAddonsManager?.TrailerAttacher is { } hitch && trailer.attacher != null
                ? Math.Round(System.Numerics.Vector3.Distance(hitch.transform.position, trailer.attacher.transform.position), 3) : null,
            ["trailer_moved_m"] = trailer != null ? Math.Round(System.Numerics.Vector3.Distance(trailer.transform.position, Kavrolo.PropsYardScene.StartPosition), 1) : null,
            ["speed_kmh"] = player != null ? Math.Round(player.speed, 1) : null,
            ["mode"] = camera?.cameraMode.ToString(),
            ["camera_distance_m"] = camera != null ? Math.Round(camera.TPSDistance, 2) : null,
            ["camera_height_m"] = camera != null ? Math.Round(camera.TPSHeight, 2) : null,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2),
        };
    }

    /// <summary>
    /// A missing option and text that is not a number both give the fallback, without an error,
    /// unlike GetInt.
    /// </summary>
    private static float Float(Args args, string name, float fallback)
        => float.TryParse(args.Get(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
