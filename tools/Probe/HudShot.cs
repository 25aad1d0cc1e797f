using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Pictures of the race screen in the real window, in one language (--lang zh-Hans, en or ko) and one race scene
/// (--scene, the sunny one-way highway unless told), with the picture effects as stored or --effects on or off, in the
/// player's car of that index (--car, the first unless told): a race driven at full throttle (or by the autopilot,
/// --driver autopilot); once the countdown is over a near miss, a combo and both timers are faked so every badge and the
/// pop-up show ("-race"), then the camera key turns the race camera through its four views, each pictured once it
/// has settled ("-camera-tps-fixed", "-camera-fps", "-camera-top", "-camera-tps"), then the pause menu ("-pause") and
/// its options sub-menu ("-options"), then the race ends and the results panel is pictured once it has counted up
/// ("-results"). Reports the pictures, the frames, the camera modes seen and the results' total.
/// </summary>
internal static class HudShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string lang = args.Get("lang", "en");
        int seconds = args.GetInt("seconds", 6);
        string scene = args.Get("scene", Scenes.HighwayOneWay);
        string effects = args.Get("effects", "keep");
        int car = args.GetInt("car", 0);
        string driving = args.Get("driver", "throttle");
        if (driving is not ("throttle" or "autopilot") || car < 0 || seconds < 5 || GameTexts.Locales.All(l => l.code != lang) || Array.IndexOf(Scenes.Gameplay, scene) < 0 || effects is not ("on" or "off" or "keep"))
            return new() { ["error"] = "usage: hud-shot [--lang zh-Hans|en|ko] [--scene " + string.Join("|", Scenes.Gameplay) + "] [--effects on|off|keep] [--car INDEX] [--driver throttle|autopilot] [--seconds S>=5] [--width W] [--height H] [--out FILE.png]" };
        string output = Path.GetFullPath(args.Get("out", "hud.png"));

        var host = Host.CreateWindowed();
        GameTexts.RegisterBuiltIn();
        LocalizationSettings.SelectedLocale = LocalizationSettings.BuiltInLocale(lang);
        Scenes.RegisterAll();
        // The picture-effects option (road blur, lamp flares and beams), stored as the player would set it.
        HighwayContent.Register();
        if (effects != "keep" && QM_API.GetPP() != (effects == "on")) QM_API.SetPP();
        // The menu's stored choice of car (a faster one shows the road blur): the race takes it as it stands.
        if (car >= QM_PlayerCars.Instance!.cars.Length) return new() { ["error"] = $"usage: hud-shot --car is one of 0..{QM_PlayerCars.Instance.cars.Length - 1}" };
        PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, car);
        SceneManager.LoadScene(scene);
        // Full throttle straight ahead, or the autopilot, which keeps the car fast and on the road through traffic.
        var driver = driving == "throttle" ? DriverInput.Take() : new VEX_Inputs();
        driver.throttleInput = 1f;
        Kavrolo.Tools.Autopilot? pilot = null;

        var paths = new List<string>();
        var modes = new List<string>();
        int drawn = 0, stage = 0, views = 0;
        float stageAt = 0f;
        string total = "";
        Window.Run(host, Application.ProductName, args.GetInt("width", 1280), args.GetInt("height", 720), null, () =>
        {
            drawn++;
            var manager = QM_GamePlayManager.Instance;
            var hud = Engine.Object.FindObjectOfType<RaceHud>();
            var player = manager?.player;
            if (drawn > 20000 || manager == null || hud == null) return false;
            if (driving == "autopilot" && pilot == null) pilot = new GameObject("Autopilot").AddComponent<Kavrolo.Tools.Autopilot>();
            float now = Time.unscaledTime;
            switch (stage)
            {
                case 0 when player != null && Time.time >= seconds - 1f:
                    // Everything the screen can show at once.
                    player.combo = 4;
                    player.highSpeedCurrent = 3.4f;
                    player.opposideDirectionCurrent = 1.8f;
                    hud.popup?.DisplayScore(250);
                    Next(ref stage, ref stageAt, now);
                    break;
                case 1 when now - stageAt < 0.9f && player != null:
                    // The car's rules let idle bonuses lapse; the probe holds them for the picture.
                    player.combo = 4;
                    player.comboTime = 0f;
                    player.highSpeedCurrent = 3.4f;
                    player.opposideDirectionCurrent = 1.8f;
                    break;
                case 1:
                    Save(paths, output, "-race");
                    // Gently from here on, so the car is still on the road when the four views are pictured.
                    driver.throttleInput = 0.35f;
                    VEX_InputManager.Instance.ChangeCamera();
                    Next(ref stage, ref stageAt, now);
                    break;
                case 2 when now - stageAt >= 1.5f:
                    var rig = Engine.Object.FindObjectOfType<QM_Camera>();
                    string mode = rig?.cameraMode.ToString() ?? "none";
                    modes.Add(mode);
                    Save(paths, output, "-camera-" + mode.ToLowerInvariant().Replace('_', '-'));
                    if (++views < 4)
                    {
                        VEX_InputManager.Instance.ChangeCamera();
                        stageAt = now;
                        break;
                    }
                    manager.Paused();
                    Next(ref stage, ref stageAt, now);
                    break;
                case 3 when now - stageAt >= 0.3f:
                    Save(paths, output, "-pause");
                    hud.pauseMenu?.OptionsMenu(true);
                    Next(ref stage, ref stageAt, now);
                    break;
                case 4 when now - stageAt >= 0.3f:
                    Save(paths, output, "-options");
                    hud.pauseMenu?.OptionsMenu(false);
                    manager.Paused();
                    player?.GameOver();
                    Next(ref stage, ref stageAt, now);
                    break;
                case 5 when now - stageAt >= 4f:
                    Save(paths, output, "-results");
                    total = hud.results?.totalMoney?.text ?? "";
                    return false;
            }
            return true;
        });
        return new()
        {
            ["paths"] = paths,
            ["frames"] = drawn,
            ["lang"] = lang,
            ["scene"] = scene,
            ["effects"] = QM_API.GetPP(),
            ["camera_modes"] = modes,
            ["width"] = Window.Width,
            ["height"] = Window.Height,
            ["total_money"] = int.TryParse(total, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int money) ? money : -1,
        };
    }

    private static void Next(ref int stage, ref float at, float now)
    {
        stage++;
        at = now;
    }

    private static void Save(List<string> paths, string output, string suffix)
    {
        string path = Path.Combine(Path.GetDirectoryName(output)!, Path.GetFileNameWithoutExtension(output) + suffix + Path.GetExtension(output));
        if (Screenshot.Save(path) is { } saved) paths.Add(saved);
    }
}
