using System.Collections;
using System.Globalization;

namespace Quillo;

/// <summary>
/// The start-up shell. When the loading scene starts it decides whether diagnostic lines are written, installs the
/// content-location rewrite, shows or hides the on-screen console, picks the language on the first launch, and then
/// runs one routine that initialises the content catalog and the string tables, writing one status line on the
/// loading screen while it waits, before the version check and the hand-off to the delivered code.
/// </summary>
public partial class Main : GameInst<Main>
{
    public delegate void ProgressCallback(long curr, float rate);

    public const string DEBUGLOGSTRING = "DEBUGLOGSTRING";
    public const float UpdateTime = 0.1f;
    public const string TableName = "MyTable";

    // Scene references kept for the delivered code that runs after the hand-off.
    public List<GameObject> cars = new();
    public Material? leftMirrorMat;
    public RenderTexture? leftMirrorTexture;
    public Material? backMirrorMat;
    public RenderTexture? backMirrorTexture;
    public List<Camera> postProcessingCameras = new();
    public ScriptableObject? universalRenderPipelineAsset;
    public ScriptableRendererData? universalRendererData;
    public VolumeProfile? volumeProfile;
    public List<string> lastBundleNames = new();

    public DonotDisetroy? donotDistroy;

    /// <summary>The single status line of the loading screen.</summary>
    public Text? stateTextTMP;

    /// <summary>Interface language: 0 Chinese (Simplified), 1 English, 2 Korean.</summary>
    public int languageIndex;

    /// <summary>Bundles that may still be read from the copy shipped with the game (see <see cref="InternalIdTransformFunc"/>).</summary>
    public List<string> bundleNames = new();

    public int getVersionCount;
    public long curr;
    public long last;
    public float rate;
    public long totalDownloadSize;

    /// <summary>Progress 0..1 of the operation being waited for; the loading bar shows it.</summary>
    public float percentage;

    public ProgressCallback? progressCallback;

    /// <summary>Steps of the start-up done so far (catalog, strings, system, version, update); the loading bar shows the whole.</summary>
    internal int startupStep;
    internal const int StartupSteps = 5;

    /// <summary>0..1 over the whole start-up, for the loading bar.</summary>
    internal float StartupProgress => Mathf.Clamp01((startupStep + Mathf.Clamp01(percentage)) / StartupSteps);
    public GameObject? bg;

    public static GameObject? w_userAgreed;
    public static StringTable? loadingOperation;
    public static string? assetVersion;
    public static string? version;
    public static bool isDebug;

    /// <summary>Whether diagnostic lines may be turned on at all: only a debug build writes them.</summary>
    internal static bool debugLinesAllowed = Debug.isDebugBuild;

    /// <summary>The device's language and network, asked for through here so a test can stand in for the device.</summary>
    internal static Func<SystemLanguage> deviceLanguage = () => Application.systemLanguage;
    internal static Func<NetworkReachability> deviceReachability = () => Application.internetReachability;

    static Main()
    {
        Kavrolo.GameTexts.RegisterBuiltIn();
        Host.Resetting += ResetStatics;
    }

    private static void ResetStatics()
    {
        loadingOperation = null;
        assetVersion = null;
        version = null;
        isDebug = false;
        w_userAgreed = null;
        statusWritten = null;
        ResetUpdateStatics();
    }

    public static void DebugLog(string text)
    {
        if (isDebug) Debug.Log(text);
    }

    public static void DebugLogError(string text)
    {
        if (isDebug) Debug.LogError(text);
    }

    /// <summary>
    /// The text of <paramref name="key"/> in "MyTable" of the selected language. The table is fetched once per language
    /// and kept, so a change of language is followed; a key the table lacks gives its English text, else the key.
    /// </summary>
    public static string GetLocalString(string key)
    {
        if (key is null) return "";
        string code = LocalizationSettings.SelectedLocale?.Identifier ?? LocalizationSettings.FallbackCode;
        if (loadingOperation is null || loadingOperation.LocaleIdentifier != code || loadingSourceInitialized != LocalizationSettings.IsInitialized)
        {
            loadingOperation = LocalizationSettings.GetTable(TableName);
            loadingSourceInitialized = LocalizationSettings.IsInitialized;
        }
        return loadingOperation?.GetEntry(key)?.GetLocalizedString() ?? key;
    }

    private static bool loadingSourceInitialized;

    /// <summary>
    /// A text in the language the loading screen shows now: the selected locale once there is one, before that the
    /// language of <see cref="languageIndex"/>, so nothing on the screen is in another language than its status line.
    /// </summary>
    public string TextInScreenLanguage(string key)
    {
        if (LocalizationSettings.SelectedLocale is not null) return GetLocalString(key);
        string code = languageIndex switch { 1 => "en", 2 => "ko", _ => "zh-Hans" };
        return LocalizationSettings.GetTable(TableName, LocalizationSettings.BuiltInLocale(code))?.GetEntry(key)?.GetLocalizedString() ?? key;
    }

    public override void Start()
    {
        Debug.Log("InManin=======");
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        isDebug = ReadDebugFlag(donotDistroy);
        IEnumeratorStart();
    }

    /// <summary>The stored debug flag, on by default for the debug channels; never on outside a debug build.</summary>
    internal static bool ReadDebugFlag(DonotDisetroy? channel)
    {
        string store = channel ? channel!.storeName.ToString() : "";
        int fallback = store.Contains("Debug", StringComparison.Ordinal) ? 1 : 0;
        return debugLinesAllowed && PlayerPrefs.GetInt(DEBUGLOGSTRING, fallback) == 1;
    }

    public void IEnumeratorStart()
    {
        ContentCatalog.InternalIdTransformFunc = InternalIdTransformFunc;
        DebugLog("Start");
        if (donotDistroy && donotDistroy!.consoleToScreen)
            donotDistroy.consoleToScreen!.SetActive(PlayerPrefs.GetInt("ConsoleToScreen", 1) == 0);
        ChooseLanguage();
        StartCoroutine(RealNameSuccess());
    }

    /// <summary>
    /// The first launch maps the device's language to the interface language and stores it; later launches read the
    /// stored one, so every text of one screen is in the same language.
    /// </summary>
    internal void ChooseLanguage()
    {
        if (PlayerPrefs.GetInt("INIT", 0) == 0)
        {
            var lang = deviceLanguage();
            DebugLog("InitLang" + lang);
            languageIndex = LanguageIndexOf(lang);
            PlayerPrefs.SetInt("LANGUAGE", languageIndex);
            PlayerPrefs.SetInt("INITLANGUAGE", languageIndex);
            PlayerPrefs.SetInt("INIT", 1);
            DebugLog("LangLangLangLangLangLang" + lang);
        }
        else languageIndex = PlayerPrefs.GetInt("LANGUAGE", languageIndex);
    }

    /// <summary>Korean 2, Simplified Chinese 0, every other language (Traditional and generic Chinese included) 1.</summary>
    internal static int LanguageIndexOf(SystemLanguage lang) => lang switch
    {
        SystemLanguage.Korean => 2,
        SystemLanguage.ChineseSimplified => 0,
        _ => 1,
    };

    private static string ByLanguage(int index, string chinese, string english, string korean) => index switch
    {
        1 => english,
        2 => korean,
        _ => chinese,
    };

    /// <summary>"label：42%/100%", the status line of a step that shows its progress.</summary>
    private string ProgressLine(string label) => label + "：" + (percentage * 100f).ToString(CultureInfo.InvariantCulture) + "%/100%";

    /// <summary>Every line written to the status line, in order (tests follow the start-up through it).</summary>
    internal static event Action<string>? statusWritten;

    private void SetStatus(string text)
    {
        if (stateTextTMP) stateTextTMP!.text = text;
        statusWritten?.Invoke(text);
    }

    public void InRealName() => StartCoroutine(RealNameSuccess());

    public static void CreateRealNameUI() { }

    public IEnumerator RealNameSuccess()
    {
        DebugLog("InRealNameSuccess");
        var init = ContentCatalog.InitializeAsync();
        string label = ByLanguage(languageIndex, "初始化资源", "Initializing Resources", "자원 초기화");
        progressCallback = (_, _) => SetStatus(ProgressLine(label));
        percentage = 0f;
        while (!init.IsDone)
        {
            percentage = init.PercentComplete;
            DebugLog("InitializeAsync:" + percentage.ToString(CultureInfo.InvariantCulture));
            last = curr;
            progressCallback(curr, rate);
            yield return new WaitForSeconds(UpdateTime);
        }
        if (init.Status != OperationStatus.Succeeded)
        {
            string reason = init.OperationException?.Message ?? "unknown";
            init.Release();
            OnError("CheckForCatalogUpdates Error\n" + reason);
            yield break;
        }
        percentage = 1f;
        progressCallback(curr, rate);
        DebugLog("InitializeAsync complete");
        init.Release();

        startupStep = 1;
        yield return InitializeLocalization();

        startupStep = 2;
        yield return StartCoroutine(LoadMetadataForAOTAssemblies());
        startupStep = 3;

        if (deviceReachability() != NetworkReachability.NotReachable) StartCoroutine(GetVersion());
        else StartCoroutine(SetHotUpdate());
    }

    /// <summary>
    /// Waits for the string tables and selects the language. When they cannot be read, or list no language for the
    /// chosen index, the failure is shown and logged and the start-up goes on in English from the built-in texts.
    /// </summary>
    private IEnumerator InitializeLocalization()
    {
        var op = LocalizationSettings.InitializationOperation;
        string label = ByLanguage(languageIndex, "初始化本地化", "Localization Initialization", "로컬라이제이션 초기화");
        progressCallback = (c, r) =>
        {
            DebugLog("curr:" + c);
            DebugLog("rate:" + r.ToString(CultureInfo.InvariantCulture));
            SetStatus(ProgressLine(label));
        };
        percentage = 0f;
        while (!op.IsDone)
        {
            percentage = op.PercentComplete;
            progressCallback(curr, rate);
            yield return new WaitForSeconds(UpdateTime);
        }
        percentage = 1f;
        progressCallback(curr, rate);

        var locales = LocalizationSettings.AvailableLocales;
        if (op.Status == OperationStatus.Succeeded && languageIndex >= 0 && languageIndex < locales.Count)
        {
            LocalizationSettings.SelectedLocale = locales[languageIndex];
            yield break;
        }
        string why = op.Status != OperationStatus.Succeeded
            ? op.OperationException?.Message ?? "unknown failure"
            : locales.Count == 0 ? "the content lists no language" : $"the content lists no language at index {languageIndex}";
        Debug.LogError($"The string tables could not be set up ({why}); going on in English.");
        languageIndex = 1;
        LocalizationSettings.SelectedLocale = LocalizationSettings.BuiltInLocale(LocalizationSettings.FallbackCode);
        SetStatus("Localization Initialization：failed, continuing in English");
        // Long enough to be read, short enough not to hold the player up.
        yield return new WaitForSeconds(1f);
    }

    /// <summary>This loader needs no supplementary metadata for framework assemblies: the step only shows its line.</summary>
    public IEnumerator LoadMetadataForAOTAssemblies()
    {
        DebugLog("InLoadMetadataForAOTAssemblies");
        SetStatus(GetLocalString("LoadingSystem"));
        yield break;
    }

    /// <summary>
    /// Lets a listed bundle whose stored flag is still 0 be read from the copy shipped under "android/". Only a plain
    /// bundle name from <see cref="bundleNames"/> builds a path; anything with a separator or ".." keeps its location.
    /// </summary>
    public string InternalIdTransformFunc(ResourceLocation location)
    {
        DebugLog("InternalIdTransformFunc----location.PrimaryKey===" + location.PrimaryKey + "&&&&&&&location.Data====" + location.Data + "location.InternalId=====" + location.InternalId);
        if (location.Data is AssetBundleRequestOptions)
        {
            DebugLog("location.Data ====" + location.Data);
            string key = location.PrimaryKey;
            bool contained = bundleNames.Contains(key);
            DebugLog(key + "==============" + contained);
            if (contained && CatalogFile.IsPlainFileName(key) && PlayerPrefs.GetInt(key, 0) == 0)
                return Application.streamingAssetsPath + "/android/" + key;
        }
        return location.InternalId;
    }

    public ScriptableObject? GetFeature(string name)
    {
        if (universalRendererData is null || string.IsNullOrEmpty(name)) return null;
        return universalRendererData.rendererFeatures.Find(f => f && f.name == name);
    }

    public static DateTime GetDateTime(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    public static void RemoveListeners(Button button) => button?.onClick.RemoveAllListeners();
}
