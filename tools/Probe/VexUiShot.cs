/*
 * Loads the test drive in a real window, runs it for a set number of frames, saves a picture of
 * the last one and returns readings from the scene as named values. The per-frame callback given
 * to Window.Run steers it by frame count: it holds the key, opens a panel, takes the picture and
 * ends the loop by returning false. The telemetry setting has to be in place before the scene
 * loads, while the other two panels are opened through the UI during the run.
 */
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The test drive in the real window with the package's dashboard, driven with the up arrow held, pictured as the
/// dashboard alone, with the telemetry panel, with the settings panel or with the controls panel open.
/// </summary>
internal static class VexUiShot
{
    private static readonly string[] views = ["dashboard", "telemetry", "settings", "controls"];

    public static Dictionary<string, object?> Run(Args args)
    {
        string view = args.Get("view", "dashboard");
        int frames = args.GetInt("frames", 240);
        // Bad arguments come back as an error entry before any window is opened.
        if (Array.IndexOf(views, view) < 0 || frames < 2)
            return new() { ["error"] = "usage: vex-ui-shot [--view dashboard|telemetry|settings|controls] [--frames N>=2] [--out file.png]" };
        string output = Path.GetFullPath(args.Get("out", "vex-" + view + ".png"));

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        VehicleContent.Register();
        // The scene manager puts the telemetry panel up as it wakes.
        VEX_RuntimeSettings.VEXSettingsInstance.useTelemetry = view == "telemetry";
        SceneManager.LoadScene(TestDriveScene.SceneName);
        Application.targetFrameRate = 60;

        int drawn = 0;
        string? saved = null;
        var hold = new HoldKey(Key.UpArrow);
        Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, () => host.AddModule(hold), () =>
        {
            drawn++;
            // With the default 240 frames the key is down from frame 11 to 219, the panel opens at
            // 230 and the picture is taken at 240, so the car is no longer under throttle by then
            // and the panel has had ten frames to appear.
            hold.held = drawn > 10 && drawn < frames - 20;
            var ui = VEX_UIManager.Instance;
            if (drawn == frames - 10 && ui != null && view is "settings" or "controls")
            {
                ui.OnOptions();
                if (view == "controls" && ui.rebindInputsButton != null) ui.rebindInputsButton.onClick.Invoke();
            }
            if (drawn < frames) return true;
            saved = Screenshot.Save(output);
            return false;
        });
        var manager = VEX_UIManager.Instance;
        var car = VEX_Singleton<VEX_SceneManager>.Instance.activePlayerVehicle;
        return new()
        {
            ["view"] = view,
            ["frames"] = drawn,
            ["path"] = saved,
            ["kmh"] = car != null ? Math.Round(car.absoluteSpeed, 1) : null,
            ["speed_text"] = manager?.speedText?.text,
            ["gear_text"] = manager?.gearText?.text,
            ["telemetry_shown"] = Engine.Object.FindObjectOfType<VEX_Telemetry>() != null,
            ["settings_shown"] = manager?.settings != null && manager.settings.activeInHierarchy,
            ["controls_shown"] = manager?.rebindInputs != null && manager.rebindInputs.activeInHierarchy,
        };
    }
}
