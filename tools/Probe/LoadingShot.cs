using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The loading scene in the real window as on a first launch in one language (zh, en or ko) from freshly written
/// content; saves a picture each time the status line changes (at most twelve), until the start-up hands off. Offline,
/// or with --mode update against a local content host whose newer patch is downloaded at a throttled rate.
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
        if (language == SystemLanguage.Unknown) return new() { ["error"] = "usage: loading-shot --lang zh|en|ko [--mode offline|update] [--out prefix] [--frames max]" };
        string prefix = Path.GetFullPath(args.Get("out", "loading-" + lang));
        int maxFrames = args.GetInt("frames", 600);
        if (maxFrames < 1) return new() { ["error"] = "usage: --frames must be at least 1" };
        string mode = args.Get("mode", "offline");
        if (mode is not ("offline" or "update")) return new() { ["error"] = "usage: --mode offline|update" };
        bool update = mode == "update";

        var scratch = new ScratchData("loading-shot", dataBelow: "data");
        string work = scratch.Root;
        int boxesBefore = Fonts.missingGlyphsDrawn;
        var saved = new List<string>();
        var lines = new List<string>();
        int drawn = 0;
        ContentHostStandIn? contentHost = null;
        try
        {
            var host = Host.CreateWindowed();
            PlayerPrefs.UseFile(Path.Combine(work, "data", PlayerPrefs.FileName));
            PlayerPrefs.DeleteAll();
            GameContent.Write(Path.Combine(work, "content"));
            ContentCatalog.UseFolders(Path.Combine(work, "content"), Path.Combine(work, "data", "My", "content"));
            Quillo.Main.deviceLanguage = () => language;
            if (update)
            {
                // A newer patch: a new version file and a larger update window, so there is something to download.
                string remote = Path.Combine(work, "remote");
                var files = GameContent.Files("1.0.1").ToList();
                files.Add(GameContent.Json("W_HotUpdate", new GameContent.WindowText { title = "Update", body = new string('=', 1_500_000) }));
                ContentCatalog.WriteFolder(remote, GameContent.CatalogName, files);
                contentHost = new ContentHostStandIn(remote, "1.0.1", 600_000);
                File.WriteAllText(Path.Combine(work, "data", CirroSettings.FileName), JsonRecord.ToJson(new CirroSettings
                {
                    endpoint = contentHost.baseUrl + "api", appId = "probe", appKey = "probe", contentUrl = contentHost.baseUrl + "content/",
                }));
            }
            Quillo.Main.deviceReachability = () => update ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            Scenes.RegisterAll();
            SceneManager.LoadScene(LoadingScene.SceneName);
            Application.targetFrameRate = 60;
            string last = "";
            Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, () =>
            {
                drawn++;
                if (SceneManager.GetActiveScene().name != LoadingScene.SceneName) return false;
                var status = GameObject.Find(LoadingScene.StatusLineName)?.GetComponent<Text>()?.text ?? "";
                // A few frames after each change, so the bar has eased toward the new figure; the first picture at
                // once, since on a slow machine the whole loading can pass in fewer frames than that.
                if (status != last && status.Length > 0)
                {
                    last = status;
                    lines.Add(status);
                    pendingShot = saved.Count == 0 ? 1 : 3;
                }
                if (pendingShot > 0 && --pendingShot == 0 && saved.Count < 12 && Window.CaptureScreen() is { } picture)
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
            contentHost?.Dispose();
            Quillo.Main.deviceLanguage = () => Application.systemLanguage;
            Quillo.Main.deviceReachability = () => Application.internetReachability;
            scratch.Dispose();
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
