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
        ["PropsYardHint"] = ("倒车靠上拖车牵引杆即可挂接，T 键脱钩\n加油站 · 维修间 · 破胎带 · 传送台 · 运输平台 · 油桶与防撞块 · 摆锤\nP 键返回试驾场",
            "Back onto the trailer's drawbar to hitch it; T lets it go\nFuel station · repair bay · spike strip · teleport pad · transport deck · barrels and blocks · hammer\nP: back to the test drive",
            "트레일러 견인봉에 후진으로 붙이면 연결, T로 분리\n주유소 · 정비소 · 스파이크 스트립 · 순간이동 패드 · 운송 플랫폼 · 드럼통과 블록 · 해머\nP: 시승장으로 돌아가기"),
        ["HudScore"] = ("分数", "SCORE", "점수"),
        ["HudDistance"] = ("距离", "DISTANCE", "거리"),
        ["HudCombo"] = ("连击", "COMBO", "콤보"),
        ["HudHighSpeed"] = ("高速", "HIGH SPEED", "고속 주행"),
        ["HudOppositeLane"] = ("逆行", "WRONG WAY", "역주행"),
        ["HudTimeLeft"] = ("剩余时间", "TIME LEFT", "남은 시간"),
        ["HudDamage"] = ("损伤", "DAMAGE", "손상"),
        ["HudBomb"] = ("炸弹", "BOMB", "폭탄"),
        ["HudGo"] = ("出发！", "GO!", "출발!"),
        ["HudHorn"] = ("喇叭", "HORN", "경적"),
        ["Paused"] = ("已暂停", "PAUSED", "일시 정지"),
        ["Resume"] = ("继续", "RESUME", "계속하기"),
        ["Restart"] = ("重新开始", "RESTART", "다시 시작"),
        ["MainMenu"] = ("主菜单", "MAIN MENU", "메인 메뉴"),
        ["Options"] = ("选项", "OPTIONS", "옵션"),
        ["ChangeCamera"] = ("切换视角", "CAMERA", "카메라 전환"),
        ["RaceOver"] = ("比赛结束", "RACE OVER", "레이스 종료"),
        ["NewBest"] = ("新纪录！", "NEW BEST!", "신기록!"),
        ["NearMiss"] = ("擦身而过！", "NEAR MISS!", "아슬아슬!"),
        ["NearMisses"] = ("擦身而过", "NEAR MISSES", "아슬아슬 추월"),
        ["Earned"] = ("获得金币", "EARNED", "획득 금액"),
        ["Best"] = ("最高分", "BEST", "최고 점수"),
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
