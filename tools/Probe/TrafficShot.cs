using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Dense traffic as the player sees it: the road full of traffic around the player's car on autopilot, in the real
/// window, pictured from the chase camera after a few seconds of driving, by day or at night with every lamp lit.
/// Prints the picture's path, the cars on the road, how many of them have their headlamps lit and the frame time.
/// </summary>
internal static class TrafficShot
{
    private const string Usage = "usage: traffic-shot [--out FILE.png] [--cars N>0] [--seconds S>0] [--night 0|1] [--mode OneWay|TwoWay] [--gallery 0|1]";

    public static Dictionary<string, object?> Run(Args args)
    {
        string output = Path.GetFullPath(args.Get("out", "traffic.png"));
        int width = args.GetInt("width", Screen.DefaultWidth), height = args.GetInt("height", Screen.DefaultHeight);
        int cars = args.GetInt("cars", 40);
        float seconds = float.TryParse(args.Get("seconds", "8"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : float.NaN;
        bool night = args.Get("night", "0") != "0";
        bool gallery = args.Get("gallery", "0") != "0";
        if (cars <= 0 || !(seconds > 0) || !float.IsFinite(seconds) || !TrafficScene.TryMode(args.Get("mode", "OneWay"), out var mode))
            return new() { ["error"] = Usage };

        var host = Host.CreateWindowed();
        Application.targetFrameRate = -1;
        var scene = TrafficScene.Build(gallery ? 1 : cars, mode, night);
        if (gallery) Gallery(scene);
        var saved = new List<string>();
        var timer = new FrameTimer();
        float start = -1f;
        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            timer.Tick();
            if (start < 0f) start = Time.time;
            if (Time.time - start < (gallery ? 1.5f : seconds)) return true;
            SkidmarksShot.Save(output, night ? "_night" : "_day", saved);
            return false;
        });

        int onRoad = 0, lit = 0;
        foreach (var car in scene.traffic.spawnedTrafficCars)
        {
            if (!car.gameObject.activeInHierarchy) continue;
            onRoad++;
            if (car.headLights.Any(l => l.intensity > 0f)) lit++;
        }
        return new()
        {
            ["paths"] = saved,
            ["night"] = night,
            ["mode"] = mode.ToString(),
            ["cars_on_road"] = onRoad,
            ["cars_lit"] = lit,
            ["player_speed_kmh"] = scene.car != null ? Math.Round(scene.car.speed, 1) : 0.0,
            ["frame_ms_mean"] = timer.MeanMs,
        };
    }

    /// <summary>One car of every kind parked across the lanes in front of a still camera, lamps on and indicating.</summary>
    private static void Gallery(TrafficScene scene)
    {
        scene.traffic.enabled = false;
        if (scene.pilot != null) scene.pilot.enabled = false;
        if (scene.car != null) scene.car.gameObject.SetActive(false);
        var rig = Engine.Object.FindObjectOfType<VEX_Camera>();
        if (rig != null) rig.enabled = false;
        var cam = Camera.main!;
        cam.transform.position = new Vector3(-9f, 4.5f, 2f);
        cam.transform.LookAt(new Vector3(0f, 1f, 24f));
        var kinds = TrafficBodies.All();
        for (int i = 0; i < kinds.Length; i++)
        {
            var template = Templates.Get(TrafficCarBuilder.TemplateName(kinds[i], kinds[i].paints[i % kinds[i].paints.Length]));
            if (template == null) continue;
            var at = new Vector3(-5.25f + 3.5f * (i % 4), 0.04f, 14f + 15f * (i / 4) + 3f * (i % 4));
            var car = Engine.Object.Instantiate(template, at, i % 2 == 0 ? Quaternion.Identity : Quaternion.Euler(0f, 180f, 0f)).GetComponent<QM_TrafficCar>()!;
            car.enabled = false;
            car.headlightsOn = true;
            car.brakingOn = i % 3 == 0;
            car.changingLines = i % 2 == 0 ? QM_TrafficCar.ChangingLines.Left : QM_TrafficCar.ChangingLines.Right;
            car.signalTimer = 0f;
            car.Lights();
        }
    }
}
