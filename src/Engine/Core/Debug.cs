using System.Diagnostics;
using System.Text;

namespace Engine;

public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>
/// The engine log: console, a log file under the data folder, and an event every listener (the crash collector, the
/// on-screen console) can follow.
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static bool fileTried;

    /// <summary>Text, stack trace and kind of every message.</summary>
    public static event Action<string, string, LogType>? messageReceived;

    /// <summary>Where messages are echoed; the headless test host turns it off to keep output readable.</summary>
    public static bool echoToConsole { get; set; } = true;

    /// <summary>The log file is written only by hosts that ask for it (the game), never by tests.</summary>
    public static bool writeLogFile { get; set; }

    public static bool isDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void Log(object? message) => Write(LogType.Log, Format(message), null);
    public static void Log(object? message, Object? context) => Write(LogType.Log, Format(message), null);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, Format(message), null);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, Format(message), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args), null);
    public static void LogError(object? message) => Write(LogType.Error, Format(message), null);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, Format(message), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args), null);

    public static void LogException(Exception exception) => LogException(exception, null);

    public static void LogException(Exception exception, Object? context)
    {
        string where = context is null ? "" : $" (in {context.name})";
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}{where}", exception.StackTrace ?? "");
    }

    public static void Assert(bool condition) => Assert(condition, "Assertion failed");

    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(LogType.Assert, Format(message), null);
    }

    public static void DrawLine(System.Numerics.Vector3 start, System.Numerics.Vector3 end, Color color = default, float duration = 0f) { }
    public static void DrawRay(System.Numerics.Vector3 start, System.Numerics.Vector3 dir, Color color = default, float duration = 0f) { }

    private static string Format(object? message) => message?.ToString() ?? "Null";

    private static void Write(LogType type, string text, string? stack)
    {
        stack ??= type is LogType.Error or LogType.Exception or LogType.Assert ? new StackTrace(2, false).ToString() : "";
        lock (gate)
        {
            if (echoToConsole)
            {
                var w = type is LogType.Log ? Console.Out : Console.Error;
                w.WriteLine(type == LogType.Log ? text : $"[{type}] {text}");
            }
            if (writeLogFile) WriteFile(type, text, stack);
        }
        try { messageReceived?.Invoke(text, stack, type); }
        catch (Exception) { /* a listener that throws must not take the log down with it */ }
    }

    private static void WriteFile(LogType type, string text, string stack)
    {
        if (file is null && !fileTried)
        {
            fileTried = true;
            try
            {
                Directory.CreateDirectory(Application.persistentDataPath);
                file = new StreamWriter(Path.Combine(Application.persistentDataPath, "Player.log"), append: false, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"The log file could not be opened: {e.Message}");
            }
        }
        if (file is null) return;
        file.Write(DateTime.Now.ToString("HH:mm:ss.fff "));
        file.Write(type.ToString().ToUpperInvariant());
        file.Write(' ');
        file.WriteLine(text);
        if (stack.Length > 0 && type != LogType.Log && type != LogType.Warning) file.WriteLine(stack);
    }
}
