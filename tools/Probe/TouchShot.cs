/*
 * Shows the test drive with one touch scheme switched on, saves the last counted frame through
 * Screenshot.Save and reports whether the touch canvas was active. The scheme name is parsed
 * before the host is made, so an unknown one returns an error without loading anything.
 */
using Engine;
using Engine.RaylibBackend;

namespace Probe;

/// <summary>The test drive in the real window with the touch controls of one scheme switched on; saves the picture.</summary>
internal static class TouchShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string output = Path.GetFullPath(args.Get("out", "touch.png"));
        string schemeName = args.Get("scheme", nameof(VEX_Settings.MobileController.TouchScreen));
        // At least 2, so one callback passes before the picture is taken.
        int frames = Math.Max(2, args.GetInt("frames", 30));
        // Names must match in case, as this overload is case-sensitive.
        if (!Enum.TryParse<VEX_Settings.MobileController>(schemeName, out var scheme))
            return new() { ["error"] = $"no touch scheme '{schemeName}'" };

        var host = Host.CreateWindowed();
        Kavrolo.Scenes.RegisterAll();
        SceneManager.LoadScene(Kavrolo.TestDriveScene.SceneName);
        // Set before the window loop, so the first counted frame already has the chosen scheme.
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        settings.mobileControllerEnabled = true;
        settings.mobileController = scheme;

        int drawn = 0;
        string? saved = null;
        Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, () =>
        {
            if (++drawn < frames) return true;
            saved = Screenshot.Save(output);
            return false;
        });
        var mobile = VEX_MobileInputs.Instance;
        return new()
        {
            ["scheme"] = scheme.ToString(),
            ["path"] = saved,
            ["frames"] = drawn,
            ["canvas_shown"] = mobile != null && mobile.mobileCanvas != null && mobile.mobileCanvas.activeSelf,
        };
    }
}
