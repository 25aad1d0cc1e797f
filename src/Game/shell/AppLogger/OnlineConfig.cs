using System.Text.Json;

namespace Ombrel;

/// <summary>
/// The reporting service's online configuration on this platform: string values from "online-config.json" in the
/// reports folder under the data folder, when the player's set-up provides one. Nothing is built in.
/// </summary>
public sealed class OnlineConfig
{
    private readonly Dictionary<string, string> values;

    private OnlineConfig(Dictionary<string, string> values) => this.values = values;

    public string appKey { get; private init; } = "";
    public string appChannel { get; private init; } = "";

    /// <summary>Opens the configuration; null (logged) when its file exists but cannot be read.</summary>
    public static OnlineConfig? Open(string appKey, string appChannel)
    {
        string path = Path.Combine(Engine.Application.persistentDataPath, LocalLogSink.FolderName, "online-config.json");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                Engine.Debug.LogWarning($"The reporting service's configuration could not be read ({e.Message}).");
                return null;
            }
        }
        return new OnlineConfig(values) { appKey = appKey ?? "", appChannel = appChannel ?? "" };
    }

    public string Get(string param, string def) => param is not null && values.TryGetValue(param, out var v) ? v : def;
}
