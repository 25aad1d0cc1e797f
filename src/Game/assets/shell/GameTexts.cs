namespace Kavrolo;

/// <summary>
/// Every text of the string table "MyTable" in the game's three languages, in the order the language index uses
/// (0 Simplified Chinese, 1 English, 2 Korean). The build writes these as content; the same texts serve as the
/// built-in copy when that content cannot be read.
/// </summary>
public static class GameTexts
{
    public static readonly (string code, string name)[] Locales =
    [
        ("zh-Hans", "中文（简体）"),
        ("en", "English"),
        ("ko", "한국어"),
    ];

    /// <summary>Key → (Chinese, English, Korean).</summary>
    public static readonly Dictionary<string, (string zh, string en, string ko)> MyTable = new()
    {
        ["LoadingSystem"] = ("正在加载系统", "Loading system", "시스템 로딩 중"),
        ["GetCurrentVersion"] = ("读取当前版本", "Reading installed version", "현재 버전 확인"),
        ["GetVersion"] = ("获取最新版本", "Getting the latest version", "최신 버전 확인"),
        ["VersionGetFailed"] = ("版本获取失败", "Could not check for updates", "버전 확인 실패"),
        ["DownloadFailed"] = ("下载失败，继续使用现有内容", "Download failed; going on with the content on this device", "다운로드 실패, 기존 콘텐츠로 계속합니다"),
        ["SwitchD"] = ("切换到 D 挡即可行驶", "Shift to D to drive", "D로 변속하면 출발합니다"),
        ["BrakeEngine"] = ("踩下刹车以启动引擎", "Press the brake to start the engine", "브레이크를 밟아 시동을 거세요"),
        ["Tagline"] = ("无尽公路竞速", "Endless highway racing", "끝없는 고속도로 레이싱"),
    };

    /// <summary>The table as the content stores it: locale code → key → text.</summary>
    public static Dictionary<string, Dictionary<string, string>> ByLocale() => new()
    {
        ["zh-Hans"] = MyTable.ToDictionary(t => t.Key, t => t.Value.zh),
        ["en"] = MyTable.ToDictionary(t => t.Key, t => t.Value.en),
        ["ko"] = MyTable.ToDictionary(t => t.Key, t => t.Value.ko),
    };

    /// <summary>Hands the texts to the localisation as its built-in copy.</summary>
    public static void RegisterBuiltIn()
    {
        var table = ByLocale().ToDictionary(l => l.Key, l => (IReadOnlyDictionary<string, string>)l.Value);
        LocalizationSettings.RegisterBuiltIn(
            Locales.Select(l => new Locale(l.code, l.name)).ToList(),
            new Dictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>> { [Quillo.Main.TableName] = table });
    }
}
