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

    /// <summary>A new host echoes again; the log file choice is the process's and stays.</summary>
    internal static void ResetForNewHost() => echoToConsole = true;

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
                // A closed or broken console must not take the game down with it.
                try
                {
                    var w = type is LogType.Log ? Console.Out : Console.Error;
                    w.WriteLine(type == LogType.Log ? text : $"[{type}] {text}");
                }
                catch (IOException) { }
            }
            if (writeLogFile) WriteFile(type, text, stack);
        }
        try { messageReceived?.Invoke(text, stack, type); }
        catch (Exception) { /* a listener that throws must not take the log down with it */ }
    }

    /// <summary>Name of the log file in the data folder; the previous run's log is kept beside it.</summary>
    public const string LogFileName = "Player.log", PreviousLogFileName = "Player-prev.log";

    /// <summary>Opens the log file at a path; tests swap it for a stream that fails.</summary>
    internal static Func<string, Stream> openLogFile = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);

    /// <summary>Closes the log file so the next message opens it afresh (tests, and a new data folder).</summary>
    internal static void CloseLogFile()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
            fileTried = false;
        }
    }

    /// <summary>
    /// Writes an exception that is ending the process to the console and the log file, and flushes it. Listeners are
    /// not told: the crash collector hears of it through the process's own unhandled-exception event.
    /// </summary>
    public static void WriteFatal(Exception exception)
    {
        lock (gate)
        {
            string text = $"Unhandled {exception.GetType().Name}: {exception.Message}";
            TryStderr(text);
            if (writeLogFile) WriteFile(LogType.Exception, text, exception.StackTrace ?? "");
        }
        Flush();
    }

    /// <summary>Writes what is buffered for the log file to disk (before the process ends).</summary>
    public static void Flush()
    {
        lock (gate)
        {
            try { file?.Flush(); }
            catch (IOException) { DropFile("it could not be written"); }
        }
    }

    private static void WriteFile(LogType type, string text, string stack)
    {
        if (file is null && !fileTried)
        {
            fileTried = true;
            file = OpenFile();
        }
        if (file is null) return;
        try
        {
            file.Write(DateTime.Now.ToString("HH:mm:ss.fff "));
            file.Write(type.ToString().ToUpperInvariant());
            file.Write(' ');
            file.WriteLine(text);
            if (stack.Length > 0 && type != LogType.Log && type != LogType.Warning) file.WriteLine(stack);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DropFile($"it could not be written ({e.Message})");
        }
    }

    // The previous run's log is moved aside rather than truncated, so a crash can still be read after the next
    // start. Whatever stands at the log's name (a pipe, a link) is moved too: the new log is always a fresh file of
    // our own, so writing it never blocks.
    private static StreamWriter? OpenFile()
    {
        try
        {
            string dir = Application.persistentDataPath;
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, LogFileName);
            string previous = Path.Combine(dir, PreviousLogFileName);
            if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                if (Directory.Exists(previous)) Directory.Delete(previous, recursive: false);
                File.Move(path, previous, overwrite: true);
            }
            return new StreamWriter(openLogFile(path), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            TryStderr($"The log file could not be opened, so this run logs to the console only: {e.Message}");
            return null;
        }
    }

    private static void DropFile(string why)
    {
        try { file?.Dispose(); }
        catch (Exception) { }
        file = null;
        TryStderr($"The log file is dropped for the rest of this run: {why}.");
    }

    private static void TryStderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }
}
