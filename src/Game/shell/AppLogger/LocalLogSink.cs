using System.Text;
using System.Text.Json;

namespace Ombrel;

/// <summary>
/// The reporting service of this platform: every call is one JSON line under the data folder, sessions and events in
/// "sessions.jsonl", crash reports in "crashes.jsonl". Each file is kept under a size and rotated once (the older
/// half is kept as ".1"), so a crash loop cannot fill the disk. Nothing leaves the machine. Write failures are
/// swallowed: reporting must never be what brings the game down.
/// </summary>
public sealed class LocalLogSink : IAppLoggerSink
{
    public const string FolderName = "AppLogger";
    public const string SessionsFile = "sessions.jsonl";
    public const string CrashesFile = "crashes.jsonl";

    private readonly object gate = new();
    private readonly long maxBytes;
    private string? folder;

    public LocalLogSink(long maxBytes = 512 * 1024) => this.maxBytes = Math.Max(1024, maxBytes);

    /// <summary>The folder the files are written to (under the data folder unless set).</summary>
    public string Folder
    {
        get => folder ??= Path.Combine(Engine.Application.persistentDataPath, FolderName);
        set => folder = value;
    }

    public void Send(string method, params object?[] args)
    {
        string line;
        try
        {
            line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["time"] = DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
                ["call"] = method,
                ["args"] = args,
            });
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            return;
        }
        string file = method == "onError" ? CrashesFile : SessionsFile;
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                string path = Path.Combine(Folder, file);
                var info = new FileInfo(path);
                if (info.Exists && info.Length + line.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
                File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
