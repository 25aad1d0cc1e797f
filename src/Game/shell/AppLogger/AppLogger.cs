namespace Ombrel;

/// <summary>
/// The statistics and crash-report facade. Sessions, progress, economy and user events are forwarded to the
/// reporting sinks (on this platform the local reports under the data folder, and the native library where one is
/// installed); online configuration values are read once <see cref="init"/> has run. Nothing in the game itself calls
/// <see cref="init"/> or <see cref="enableCrashReport"/>: the delivered code does.
/// </summary>
public static class AppLogger
{
    public const string STAGE_NULL = "@null";
    public const string STAGE_MAX = "@max";
    public const string STAGE_LAST = "@last";
    public const string STAGE_CURRENT = "@current";

    public static bool bInited;

    /// <summary>The service's configuration source, opened by <see cref="init"/>.</summary>
    public static OnlineConfig? tt_cls;

    /// <summary>Where every call goes; tests swap in their own.</summary>
    public static List<IAppLoggerSink> sinks = DefaultSinks();

    private static List<IAppLoggerSink> DefaultSinks() => [new LocalLogSink(), new NativeLogSink()];

    static AppLogger() => Engine.Host.Resetting += Reset;

    /// <summary>Back to the state of a fresh process (a new host in tests).</summary>
    internal static void Reset()
    {
        bInited = false;
        tt_cls = null;
        sinks = DefaultSinks();
        CrashHandler.Reset();
        AppLoggerBehaviour.Reset();
    }

    public static void init(string appKey, string appChannel)
    {
        if (bInited)
        {
            Engine.Debug.Log("AppLogger.init不可以被多次调用，请检查代码");
            return;
        }
        // Only a service that opened counts: a failed start can be tried again.
        var config = OnlineConfig.Open(appKey, appChannel);
        if (config is null) return;
        tt_cls = config;
        bInited = true;
        var go = new Engine.GameObject("AppLoggerBehaviour");
        go.AddComponent<AppLoggerBehaviour>();
    }

    /// <summary>A configuration value of the service; <paramref name="def"/> when there is none or before <see cref="init"/>.</summary>
    public static string getOnlineConfig(string param, string def) => tt_cls?.Get(param, def) ?? def;

    public static void enableCrashReport()
    {
        if (!CrashHandler.Init()) return;
        Send(nameof(enableCrashReport));
    }

    public static void setDebugLog(DEBUG_LOG_MODE mode, DEBUG_LOG_LEVEL level) => Send(nameof(setDebugLog), (int)mode, (int)level);
    public static void setSessionInterval(int interval) => Send(nameof(setSessionInterval), interval);
    public static void setOnline(bool bOnline) => Send(nameof(setOnline), bOnline);
    public static void enableOnlineConfig() => Send(nameof(enableOnlineConfig));
    public static void onStart() => Send(nameof(onStart));
    public static void onEnd() => Send(nameof(onEnd));
    public static void onExit() => Send(nameof(onExit));
    public static void onSubStart(string stage) => Send(nameof(onSubStart), stage);
    public static void onSubEnd(string stage) => Send(nameof(onSubEnd), stage);
    public static void onPassFail(bool bPass) => Send(nameof(onPassFail), bPass);
    public static void onEvent(string name, string stage) => Send(nameof(onEvent), name, stage);
    public static void onBalance(string name, string item, int value, string stage) => Send(nameof(onBalance), name, item, value, stage);
    public static void onLevelUp(string name, string oldLevel, string newLevel, string stage) => Send(nameof(onLevelUp), name, oldLevel, newLevel, stage);
    public static void onBuy(string service, string item, int count, float value, string stage) => Send(nameof(onBuy), service, item, count, value, stage);
    public static void onUse(string item, int count, string stage) => Send(nameof(onUse), item, count, stage);
    public static void onExchange(string item, int count, string stage) => Send(nameof(onExchange), item, count, stage);
    public static void onCollect(string item, int count, string stage) => Send(nameof(onCollect), item, count, stage);
    public static void onReward(string item, int count, string stage) => Send(nameof(onReward), item, count, stage);
    public static void onShare(string service, string item, string stage) => Send(nameof(onShare), service, item, stage);
    public static void onError(string type, string msg) => Send(nameof(onError), type, msg);
    public static void clearStatus() => Send(nameof(clearStatus));
    public static void setStatus(string key, int value, bool bAutoConvert) => Send(nameof(setStatus), key, value, bAutoConvert);
    public static void setUser(string level, int age, string gender, string userId, string userService) => Send(nameof(setUser), level, age, gender, userId, userService);

    private static void Send(string method, params object?[] args)
    {
        foreach (var sink in sinks.ToArray())
        {
            try { sink.Send(method, args); }
            catch (Exception) { /* reporting must never take the game down */ }
        }
    }
}
