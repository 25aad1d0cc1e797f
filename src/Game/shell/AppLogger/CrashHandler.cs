namespace Ombrel;

/// <summary>
/// Collects exceptions and failed assertions, from the log and from the process, and reports each distinct one once
/// (the same text and stack count as one, whatever their kind). The list is bounded; the report is sent after the
/// list's lock is let go, so a slow sink never holds up the threads that crash.
/// </summary>
public static class CrashHandler
{
    /// <summary>Distinct crashes kept; further new ones are counted but neither kept nor reported.</summary>
    public const int MaxCrashes = 256;

    public static List<crash_struct> crash = new();
    private static readonly object listLock = new();
    private static int popIndex;
    private static bool subscribed;

    /// <summary>New crashes dropped because the list was full.</summary>
    public static int dropped { get; private set; }

    internal static void Reset()
    {
        if (subscribed)
        {
            Engine.Application.logMessageReceived -= OnLog;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
        lock (listLock)
        {
            crash = new List<crash_struct>();
            popIndex = 0;
            dropped = 0;
            subscribed = false;
        }
    }

    /// <summary>Starts collecting; false (and nothing more subscribed) when it already does.</summary>
    public static bool Init()
    {
        lock (listLock)
        {
            if (subscribed) return false;
            subscribed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Engine.Application.logMessageReceived += OnLog;
        return true;
    }

    private static void OnLog(string text, string stack, Engine.LogType type)
    {
        if (type == Engine.LogType.Exception) AddCrash("Exception", text, stack);
        else if (type == Engine.LogType.Assert) AddCrash("Assert", text, stack);
    }

    internal static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) AddCrash("UnHandled", ex.Message, ex.StackTrace ?? "");
    }

    /// <summary>Internal to the collector; open to the game's own unhandled-exception path and to tests.</summary>
    internal static void AddCrash(string type, string reason, string stack)
    {
        reason ??= "";
        stack ??= "";
        lock (listLock)
        {
            for (int i = 0; i < crash.Count; i++)
            {
                var c = crash[i];
                if (c.reason == reason && c.stack == stack)
                {
                    c.count++;
                    crash[i] = c;
                    return;
                }
            }
            if (crash.Count >= MaxCrashes)
            {
                dropped++;
                return;
            }
            crash.Add(new crash_struct(type, reason, stack));
        }
        AppLogger.onError(type, reason + "\n" + stack + "\nBinary Image:\n");
    }

    public static crash_struct popCrash()
    {
        lock (listLock)
        {
            if (popIndex < crash.Count) return crash[popIndex++];
            return default;
        }
    }
}
