/*
 * Turns overrides on input bindings into JSON text and back. Save walks the bindings of the given
 * actions and writes an entry for each one that has overrides. Load passes the text to Read, which
 * checks it and collects the matches in a list, and touches the bindings only when Read reports no
 * problem. Entries find their binding by id; the action name serves only the message about unknown
 * ids.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The saved form of binding overrides: {"bindings":[{"action":"Map/Action","id":"…","path":"…","interactions":"…",
/// "processors":"…"}]}, only overridden bindings, empty strings for parts that are not overridden. Loading is all or
/// nothing, so a damaged or outdated save never leaves the player with half their controls moved.
/// </summary>
internal static class BindingOverrides
{
    public static string Save(IEnumerable<InputAction> actions)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output, so the bytes are read only after this block has disposed,
        // and thereby flushed, it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var action in actions)
                foreach (var b in action.bindings)
                {
                    if (!b.hasOverrides) continue;
                    w.WriteStartObject();
                    w.WriteString("action", action.ToString());
                    w.WriteString("id", b.id.ToString());
                    w.WriteString("path", b.overridePath ?? "");
                    w.WriteString("interactions", b.overrideInteractions ?? "");
                    w.WriteString("processors", b.overrideProcessors ?? "");
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static bool Load(object target, IReadOnlyList<InputAction> actions, string? json, bool removeExisting)
    {
        // Blank text counts as nothing saved: it succeeds before any override is removed and
        // without a notification.
        if (string.IsNullOrWhiteSpace(json)) return true;
        var found = new List<(InputAction action, int index, string? path, string? interactions, string? processors)>();
        string? problem = Read(actions, json, found);
        if (problem is not null)
        {
            Debug.LogWarning($"Input: the saved binding overrides for {target} were not applied ({problem}); the bindings stay as they were.");
            return false;
        }
        // Removal waits until Read has accepted the whole text, and comes before the loop below so
        // that it cannot wipe what was just loaded.
        if (removeExisting)
            foreach (var a in actions) a.RemoveOverridesSilently();
        foreach (var (action, index, path, interactions, processors) in found)
        {
            var b = action.bindings[index];
            // A null part leaves the binding's present value alone, so without removeExisting the
            // save is merged in. If an id occurs twice, the later entry wins for the parts it
            // fills.
            if (path is not null) b.overridePath = path;
            if (interactions is not null) b.overrideInteractions = interactions;
            if (processors is not null) b.overrideProcessors = processors;
        }
        // One notification for the whole load, sent once the bindings hold their new values.
        InputSystem.NotifyChange(target, InputActionChange.BoundControlsChanged);
        return true;
    }

    /// <summary>Parses and checks everything first; the first problem found is returned and nothing is applied.</summary>
    private static string? Read(IReadOnlyList<InputAction> actions,
        string json, List<(InputAction, int, string?, string?, string?)> found)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            return "the text is not JSON: " + e.Message;
        }
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return "there is no \"bindings\" list";
            // Unknown ids are counted instead of ending the loop, so the message can give their
            // number; a malformed entry returns at once. With three entries of which two are
            // unknown, the load fails with "2 of them…" and the third is not applied either.
            int stale = 0;
            string? firstStale = null;
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) return "an entry is not an object";
                string? id = Text(entry, "id", out bool badId);
                // A missing or null id arrives here as null, which TryParse rejects.
                if (badId || !Guid.TryParse(id, out var guid)) return $"the id '{id}' is not a binding id";
                string? path = Text(entry, "path", out bool bad1);
                string? interactions = Text(entry, "interactions", out bool bad2);
                string? processors = Text(entry, "processors", out bool bad3);
                if (bad1 || bad2 || bad3) return $"an entry for {id} has a member that is not text";
                int index = -1;
                InputAction? owner = null;
                // The first action that knows the id owns the entry; index then points into that
                // action's bindings.
                foreach (var a in actions)
                {
                    index = a.GetBindingIndex(guid);
                    if (index < 0) continue;
                    owner = a;
                    break;
                }
                if (owner is null)
                {
                    stale++;
                    firstStale ??= $"{Text(entry, "action", out _)} {id}";
                    continue;
                }
                found.Add((owner, index, Empty(path), Empty(interactions), Empty(processors)));
            }
            if (stale > 0) return $"{stale} of them name bindings that do not exist, the first {firstStale}";
        }
        return null;
    }

    /// <summary>
    /// Missing and null members give null with bad false, so they are allowed; a member of another
    /// kind, such as "path": 5, sets bad.
    /// </summary>
    private static string? Text(JsonElement entry, string member, out bool bad)
    {
        bad = false;
        if (!entry.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        bad = true;
        return null;
    }

    /// <summary>
    /// Undoes the "" that Save writes for a part without an override.
    /// </summary>
    private static string? Empty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
