using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The loading scene in the real window as on a first launch in one language (zh, en or ko), offline, from freshly
/// written content; saves a picture each time the status line changes, until the start-up hands off.
/// </summary>
internal static class LoadingShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string lang = args.Get("lang", "en");
        var language = lang switch
        {
            "zh" => SystemLanguage.ChineseSimplified,
            "ko" => SystemLanguage.Korean,
            "en" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
        if (language == SystemLanguage.Unknown) return new() { ["error"] = "usage: loading-shot --lang zh|en|ko [--out prefix] [--frames max]" };
        string prefix = Path.GetFullPath(args.Get("out", "loading-" + lang));
        int maxFrames = args.GetInt("frames", 600);
        if (maxFrames < 1) return new() { ["error"] = "usage: --frames must be at least 1" };

        string work = Path.Combine(Path.GetTempPath(), "kavrolo-loading-shot-" + Environment.ProcessId);
        string? dataBefore = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, Path.Combine(work, "data"));
        Application.ResetPaths();
        int boxesBefore = Fonts.missingGlyphsDrawn;
        var saved = new List<string>();
        var lines = new List<string>();
        int drawn = 0;
        try
        {
            var host = Host.CreateWindowed();
            PlayerPrefs.UseFile(Path.Combine(work, "data", PlayerPrefs.FileName));
            PlayerPrefs.DeleteAll();
            GameContent.Write(Path.Combine(work, "content"));
            ContentCatalog.UseFolders(Path.Combine(work, "content"), Path.Combine(work, "data", "My", "content"));
            Quillo.Main.deviceLanguage = () => language;
            Quillo.Main.deviceReachability = () => NetworkReachability.NotReachable;
            Scenes.RegisterAll();
            SceneManager.LoadScene(LoadingScene.SceneName);
            Application.targetFrameRate = 60;
            string last = "";
            Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, () =>
            {
                drawn++;
                if (SceneManager.GetActiveScene().name != LoadingScene.SceneName) return false;
                var status = GameObject.Find(LoadingScene.StatusLineName)?.GetComponent<Text>()?.text ?? "";
                // A few frames after each change, so the bar has eased toward the new figure.
                if (status != last && status.Length > 0)
                {
                    last = status;
                    lines.Add(status);
                    pendingShot = 3;
                }
                if (pendingShot > 0 && --pendingShot == 0 && Window.CaptureScreen() is { } picture)
                {
                    string path = $"{prefix}-{saved.Count}.png";
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, picture.EncodeToPNG());
                    saved.Add(path);
                }
                return drawn < maxFrames;
            });
        }
        finally
        {
            Quillo.Main.deviceLanguage = () => Application.systemLanguage;
            Quillo.Main.deviceReachability = () => Application.internetReachability;
            PlayerPrefs.Close();
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, dataBefore);
            Application.ResetPaths();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        return new()
        {
            ["lang"] = lang,
            ["frames"] = drawn,
            ["status_lines"] = lines,
            ["paths"] = saved,
            ["shots"] = saved.Count,
            ["missing_glyphs"] = Fonts.missingGlyphsDrawn - boxesBefore,
            ["cjk_font"] = Fonts.FaceNames.Count() > 1,
            ["handed_off_to"] = SceneManager.GetActiveScene().name,
        };
    }

    private static int pendingShot;
}
