using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The options panel as the player opens it on the pause screen of a race, in the real window: a few seconds of the
/// race on autopilot, a picture of the race, then pause, open the options and a picture once the panel has faded
/// and popped in (the game stands still meanwhile). Prints the pictures' paths and the panel's alpha when pictured.
/// </summary>
internal static class OptionsShot
{
    private const string Usage = "usage: options-shot [--out FILE.png] [--seconds S>0]";

    public static Dictionary<string, object?> Run(Args args)
    {
        string output = Path.GetFullPath(args.Get("out", "options.png"));
        float seconds = float.TryParse(args.Get("seconds", "5"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : float.NaN;
        if (!(seconds > 0) || !float.IsFinite(seconds)) return new() { ["error"] = Usage };

        var host = Host.CreateWindowed();
        Application.targetFrameRate = 60;
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        var saved = new List<string>();
        float start = -1f, opened = -1f;
        float alpha = -1f;
        Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, () =>
        {
            if (start < 0f) start = Time.unscaledTime;
            var manager = QM_GamePlayManager.Instance;
            if (opened < 0f && Time.unscaledTime - start > seconds)
            {
                SkidmarksShot.Save(output, "_race", saved);
                manager?.Paused();
                var open = Engine.Object.FindObjectsOfType<Button>(true).FirstOrDefault(b => b.gameObject.name == "Options");
                open?.onClick.Invoke();
                opened = Time.unscaledTime;
                return true;
            }
            if (opened >= 0f && Time.unscaledTime - opened > 3.5f)
            {
                alpha = QM_UIOptionsManager.Instance?.GetComponent<CanvasGroup>()?.alpha ?? -1f;
                SkidmarksShot.Save(output, "_paused", saved);
                return false;
            }
            return true;
        });
        return new()
        {
            ["paths"] = saved,
            ["panel_alpha"] = alpha,
            ["time_scale"] = Time.timeScale,
        };
    }
}
