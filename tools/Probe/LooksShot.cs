using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// A car in the test drive with a spoiler, a siren, decals on all four sides and a neon glow fitted (without saving),
/// seen from ahead on its right and from behind on its left; with --time night the sun is dimmed to moonlight, with
/// --flames on the pipe pops blue nitrous flames. Prints the
/// fitted choices and the frame time.
/// </summary>
internal static class LooksShot
{
    private static readonly Vector3[] Views = [new(4.2f, 1.4f, 3.2f), new(-3.8f, 2.4f, -4.6f)];

    public static Dictionary<string, object?> Run(Args args)
    {
        string output = Path.GetFullPath(args.Get("out", "looks.png"));
        int width = args.GetInt("width", Screen.DefaultWidth), height = args.GetInt("height", Screen.DefaultHeight);
        string carName = args.Get("car", CarTemplates.SportsCar);
        string time = args.Get("time", "day");
        if (time is not ("day" or "night")) throw new UsageException("--time is day or night");
        bool night = time == "night";
        // With --flames on, the nitrous button is held with the brakes on, so the pipe pops blue flames on the spot.
        bool flames = args.Get("flames", "off") == "on";
        // Parts are counted from 1, as the shop shows them.
        int spoiler = args.GetInt("spoiler", 2) - 1, siren = args.GetInt("siren", 1) - 1, decal = args.GetInt("decal", 1) - 1, neon = args.GetInt("neon", 1) - 1;

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        TestDriveScene.Register(carName);
        SceneManager.LoadScene(TestDriveScene.SceneName);
        Application.targetFrameRate = -1;

        VEX_CarController? car = null;
        var saved = new List<string>();
        int frame = 0, view = -1, phaseFrame = 0;
        var timer = new FrameTimer();
        Dictionary<string, object?> fitted = new();

        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            frame++;
            timer.Tick();
            car ??= Engine.Object.FindObjectOfType<VEX_CarController>();
            if (car == null) return frame < 600;
            var c = car.Customizer;
            if (c == null) return false;
            if (frame < 40) return true;
            if (view < 0)
            {
                if (night) Night();
                if (flames) VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { nosInput = 1f, brakeInput = 1f, handbrakeInput = 1f });
                c.SpoilerManager?.UpgradeWithoutSave(spoiler);
                c.SirenManager?.UpgradeWithoutSave(siren);
                var decals = c.DecalManager?.decals ?? [];
                if (decals.Length > 0)
                    for (int side = 0; side < 4; side++) c.DecalManager!.UpgradeWithoutSave(side, decals[(decal + (side < 2 ? 1 : 0)) % decals.Length]);
                if (c.NeonManager?.neons is { Length: > 0 } neons) c.NeonManager.UpgradeWithoutSave(neons[neon % neons.Length]);
                fitted = new()
                {
                    ["spoiler"] = c.SpoilerManager?.spoilerIndex,
                    ["siren"] = c.SirenManager?.sirenIndex,
                    ["decal_left"] = c.DecalManager?.index_decalLeft,
                    ["neon"] = c.NeonManager?.index,
                };
                view = 0;
                phaseFrame = frame;
                return true;
            }
            Place(car, Views[view]);
            if (frame - phaseFrame < 10) return true;
            if (flames) fitted["popping"] = car.GetComponentInChildren<VEX_Exhaust>()?.popping;
            SkidmarksShot.Save(output, (night ? "_night" : "_day") + "_view" + view, saved);
            view++;
            phaseFrame = frame;
            return view < Views.Length && frame < 3000;
        });

        return new()
        {
            ["scene"] = TestDriveScene.SceneName,
            ["car"] = carName,
            ["night"] = night,
            ["fitted"] = fitted,
            ["paths"] = saved,
            ["frames"] = frame,
            ["frame_ms_mean"] = timer.MeanMs,
        };
    }

    // Moonlight: the sun turned down and blue, a dark sky and ambient, so lamps and glows carry the picture.
    private static void Night()
    {
        foreach (var light in Engine.Object.FindObjectsOfType<Light>())
            if (light.type == LightType.Directional)
            {
                light.intensity = 0.25f;
                light.color = new Color(0.6f, 0.7f, 0.95f);
            }
        RenderSettings.ambientLight = new Color(0.08f, 0.1f, 0.15f);
        RenderSettings.skyTopColor = new Color(0.01f, 0.015f, 0.05f);
        RenderSettings.skyHorizonColor = new Color(0.06f, 0.08f, 0.16f);
        RenderSettings.skyGroundColor = new Color(0.02f, 0.025f, 0.03f);
    }

    private static void Place(VEX_CarController car, Vector3 from)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var rig = cam.GetComponentInParent<VEX_Camera>();
        if (rig != null) rig.enabled = false;
        cam.transform.position = car.transform.TransformPoint(from);
        cam.transform.LookAt(car.transform.TransformPoint(new Vector3(0f, 0.6f, 0f)));
    }
}
