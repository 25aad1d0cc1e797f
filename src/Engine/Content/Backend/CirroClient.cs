using System.Net.Http.Headers;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The backend client component: reads one row of a table by object id from the REST endpoint of the settings file
/// ("{endpoint}/classes/{table}/{objectId}", with the application id and key as headers). The reply, a filled row or
/// an error, is delivered on the main thread in a later frame. Without a usable settings file every request fails
/// with an error that says so, and one log line says that no backend is configured.
/// </summary>
public class CirroClient : Behaviour
{
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private CirroSettings? settings;
    private string? unconfigured;
    private bool loaded;

    public CirroSettings? Settings
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                settings = CirroSettings.Load(out string why);
                if (settings is null)
                {
                    unconfigured = why;
                    Debug.Log($"No backend is configured ({why}); the version check is skipped.");
                }
            }
            return settings;
        }
    }

    public void GetObject<T>(string table, string objectId, Action<T?, CirroError?> reply) where T : CirroGameObject, new()
    {
        var context = SynchronizationContext.Current;
        void Deliver(T? row, CirroError? error)
        {
            if (context is null) reply(row, error);
            else context.Post(_ => reply(row, error), null);
        }

        var s = Settings;
        if (s is null)
        {
            Deliver(null, new CirroError("no backend is configured: " + unconfigured));
            return;
        }
        var uri = new Uri(s.endpoint.TrimEnd('/') + "/classes/" + Uri.EscapeDataString(table) + "/" + Uri.EscapeDataString(objectId));
        _ = Workers.RunAsync(async () =>
        {
            try { Deliver(await Read<T>(uri, s).ConfigureAwait(false), null); }
            catch (CirroRequestException e) { Deliver(null, e.error); }
            catch (Exception e) { Deliver(null, new CirroError($"the reply could not be read ({e.GetType().Name})")); }
        });
    }

    private sealed class CirroRequestException(CirroError error) : Exception(error.message)
    {
        public readonly CirroError error = error;
    }

    private static async Task<T> Read<T>(Uri uri, CirroSettings s) where T : CirroGameObject, new()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(s.timeoutSeconds));
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Add("X-Cirro-Id", s.appId);
        request.Headers.Add("X-Cirro-Key", s.appKey);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        string body;
        int status;
        try
        {
            using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new CirroRequestException(new CirroError(ServerMessage(body) ?? response.ReasonPhrase ?? "request failed", status));
        }
        catch (OperationCanceledException) { throw new CirroRequestException(new CirroError($"the backend did not answer within {s.timeoutSeconds:0.#} s")); }
        catch (HttpRequestException e) { throw new CirroRequestException(new CirroError($"the backend could not be reached ({e.HttpRequestError})")); }
        catch (IOException) { throw new CirroRequestException(new CirroError("the backend's answer broke off")); }

        Dictionary<string, JsonElement>? fields;
        try { fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(body); }
        catch (JsonException) { throw new CirroRequestException(new CirroError("the backend's answer is not a row", status)); }
        if (fields is null) throw new CirroRequestException(new CirroError("the backend's answer is empty", status));
        var row = new T();
        row.readFields(fields);
        return row;
    }

    /// <summary>The "error" text of a backend error body, if it has one (kept short).</summary>
    private static string? ServerMessage(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
            {
                string text = e.GetString() ?? "";
                return text.Length > 200 ? text[..200] : text;
            }
        }
        catch (JsonException) { }
        return null;
    }
}
