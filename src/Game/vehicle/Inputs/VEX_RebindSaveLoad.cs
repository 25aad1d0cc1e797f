using System.Text;
using System.Text.Json;

/// <summary>
/// Keeps the player's binding overrides in the stored preference "rebinds", as the input system's override JSON of
/// the whole input-actions asset.
/// </summary>
public static class VEX_RebindSaveLoad
{
    public const string PrefsKey = "rebinds";

    private static bool reportedMissing;
    // A stored value that could not be read at all in this run: saving would write the player's rebinds away.
    private static bool storedValueRefused;
    // Stored entries naming bindings this asset does not have (an older or newer asset): written back on save.
    private static readonly List<string> keptEntries = new();

    static VEX_RebindSaveLoad() => Host.Resetting += () =>
    {
        reportedMissing = false;
        storedValueRefused = false;
        keptEntries.Clear();
    };

    /// <summary>
    /// Writes the overrides of the input-actions asset to "rebinds", together with the stored entries the asset had
    /// no binding for. A stored value that could not be read in this run is left as it is.
    /// </summary>
    public static void Save()
    {
        var asset = Asset();
        if (asset == null || storedValueRefused) return;
        string json = asset.SaveBindingOverridesAsJson();
        if (keptEntries.Count > 0) json = WithEntries(json, keptEntries);
        PlayerPrefs.SetString(PrefsKey, json);
    }

    /// <summary>
    /// Replaces the asset's overrides with the stored ones. Nothing stored changes nothing. Entries that name a
    /// binding the asset no longer has are set aside (and kept by the next save); the rest are applied. A stored
    /// value the input system refuses (it says why, once) leaves the default bindings rather than whatever was
    /// overridden before, and stays stored as it is.
    /// </summary>
    public static void Load()
    {
        var asset = Asset();
        if (asset == null) return;
        string json = PlayerPrefs.GetString(PrefsKey, "");
        if (string.IsNullOrEmpty(json)) return;
        storedValueRefused = false;
        keptEntries.Clear();
        var known = new HashSet<string>(asset.bindings.Select(b => b.id.ToString()), StringComparer.OrdinalIgnoreCase);
        if (Split(json, known, out var usable, keptEntries) && asset.LoadBindingOverridesFromJson(usable, removeExisting: true))
        {
            if (keptEntries.Count > 0)
                Debug.LogWarning($"Input: {keptEntries.Count} stored binding override(s) name bindings the input actions no longer have; they are kept as stored and the others are applied.");
            return;
        }
        // Let the input system say what is wrong with it, once, then fall back to the defaults.
        if (usable == null) asset.LoadBindingOverridesFromJson(json, removeExisting: true);
        keptEntries.Clear();
        storedValueRefused = true;
        asset.RemoveAllBindingOverrides();
    }

    /// <summary>
    /// Splits a stored value into the entries for bindings in <paramref name="known"/> (as override JSON) and the raw
    /// text of the others. False, with no usable text, when the value is not an override list at all.
    /// </summary>
    private static bool Split(string json, HashSet<string> known, out string? usable, List<string> others)
    {
        usable = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return false;
            var kept = new List<string>();
            foreach (var entry in list.EnumerateArray())
            {
                bool matches = entry.ValueKind == JsonValueKind.Object
                    && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                    && known.Contains(id.GetString()!);
                if (matches) kept.Add(entry.GetRawText());
                else if (entry.ValueKind == JsonValueKind.Object) others.Add(entry.GetRawText());
                else return false;
            }
            usable = WithEntries("{\"bindings\":[]}", kept);
            return true;
        }
    }

    /// <summary>Override JSON with <paramref name="entries"/> (raw entry objects) added to its list.</summary>
    private static string WithEntries(string json, List<string> entries)
    {
        using var doc = JsonDocument.Parse(json);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var entry in doc.RootElement.GetProperty("bindings").EnumerateArray()) entry.WriteTo(w);
            foreach (var raw in entries)
            {
                using var extra = JsonDocument.Parse(raw);
                extra.RootElement.WriteTo(w);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static InputActionAsset? Asset()
    {
        var holder = VEX_InputActions.Instance;
        var asset = holder != null ? holder.inputActions : null;
        if (asset != null) return asset;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Debug.LogWarning($"The input actions asset \"{VEX_InputActions.ResourceName}\" is missing; input bindings are neither saved nor loaded.");
        }
        return null;
    }
}
