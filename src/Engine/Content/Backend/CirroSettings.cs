using System.Text.Json;

namespace Engine;

/// <summary>
/// Where the backend and the content host are, read from "backend.json" in the data folder; nothing of it is built
/// into the game. The application key is only ever sent to the endpoint, never logged or shown.
/// </summary>
public sealed class CirroSettings
{
    public const string FileName = "backend.json";

    public string endpoint = "";
    public string appId = "";
    public string appKey = "";
    public string contentUrl = "";
    public float timeoutSeconds = 10f;

    /// <summary>
    /// The settings file of the data folder, or null with the reason: absent, unreadable, not JSON, or an endpoint
    /// that is not https (plain http is allowed to this machine only).
    /// </summary>
    public static CirroSettings? Load(out string why)
    {
        string path = Path.Combine(Application.persistentDataPath, FileName);
        if (!File.Exists(path)) { why = $"there is no {FileName} in the data folder"; return null; }
        CirroSettings? settings;
        try { settings = JsonSerializer.Deserialize<CirroSettings>(File.ReadAllText(path), JsonRecord.Options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            why = $"{FileName} could not be read ({(e is JsonException ? "it is not valid JSON" : e.Message)})";
            return null;
        }
        if (settings is null || string.IsNullOrWhiteSpace(settings.endpoint)) { why = $"{FileName} names no endpoint"; return null; }
        if (!ContentCatalog.IsAllowedRemote(settings.endpoint, out _)) { why = $"the endpoint in {FileName} is not an https address"; return null; }
        if (string.IsNullOrEmpty(settings.appId) || string.IsNullOrEmpty(settings.appKey)) { why = $"{FileName} lacks the application id or key"; return null; }
        if (!(settings.timeoutSeconds > 0f) || settings.timeoutSeconds > 120f) settings.timeoutSeconds = 10f;
        why = "";
        return settings;
    }
}
