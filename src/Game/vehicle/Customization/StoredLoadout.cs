using System.Reflection;
using System.Text.Json;

/// <summary>
/// Reads a stored loadout field by field. A field that cannot be read, or holds a number the car cannot take (NaN,
/// an infinity, a spring of 1e38, an upgrade level of 40, an index below -1), is refused with one log line naming
/// it, and keeps its default; every other field is used. The stored text itself is left as it is, so nothing the
/// player saved is lost to a reader that did not understand it.
/// </summary>
public static class StoredLoadout
{
    // The ranges the car's own setters accept; past them the simulation has no sensible answer.
    private static readonly Dictionary<string, (float min, float max)> ranges = new()
    {
        ["suspensionDistanceFront"] = (0f, 5f),
        ["suspensionDistanceRear"] = (0f, 5f),
        ["suspensionSpringForceFront"] = (0f, 1e7f),
        ["suspensionSpringForceRear"] = (0f, 1e7f),
        ["suspensionDamperFront"] = (0f, 1e6f),
        ["suspensionDamperRear"] = (0f, 1e6f),
        ["suspensionTargetFront"] = (0f, 1f),
        ["suspensionTargetRear"] = (0f, 1f),
        ["cambersFront"] = (-45f, 45f),
        ["cambersRear"] = (-45f, 45f),
        ["gearShiftingThreshold"] = (0f, 1f),
        ["clutchThreshold"] = (0f, 1f),
        ["engineLevel"] = (0f, 5f),
        ["handlingLevel"] = (0f, 5f),
        ["brakeLevel"] = (0f, 5f),
        ["speedLevel"] = (0f, 5f),
        ["nosLevel"] = (0f, 5f),
        ["spoiler"] = (-1f, int.MaxValue),
        ["siren"] = (-1f, int.MaxValue),
        ["wheel"] = (-1f, int.MaxValue),
        ["decalIndexFront"] = (-1f, int.MaxValue),
        ["decalIndexBack"] = (-1f, int.MaxValue),
        ["decalIndexLeft"] = (-1f, int.MaxValue),
        ["decalIndexRight"] = (-1f, int.MaxValue),
        ["neonIndex"] = (-1f, int.MaxValue),
    };

    /// <summary>The loadout stored under <paramref name="saveName"/> as <paramref name="json"/>, bad fields refused.</summary>
    public static VEX_CustomizationLoadout Read(string json, string saveName) => Read(json, saveName, out _);

    /// <summary>As <see cref="Read(string, string)"/>; <paramref name="refused"/> counts the fields that were refused (the whole text counts one).</summary>
    public static VEX_CustomizationLoadout Read(string json, string saveName, out int refused)
    {
        refused = 1;
        var loadout = new VEX_CustomizationLoadout();
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Debug.LogError($"Stored loadout \"{saveName}\" is not readable ({e.Message}); the car keeps its own look and set-up.");
            return loadout;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Debug.LogError($"Stored loadout \"{saveName}\" is not a loadout record; the car keeps its own look and set-up.");
            return loadout;
        }
        refused = 0;
        ReadFields(root, loadout, saveName, "", ref refused);
        return loadout;
    }

    private static void ReadFields(JsonElement record, object target, string saveName, string prefix, ref int refused)
    {
        foreach (var property in record.EnumerateObject())
        {
            var field = target.GetType().GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly) continue;
            string key = prefix + property.Name;
            if (field.FieldType == typeof(VEX_CustomizationData))
            {
                if (property.Value.ValueKind == JsonValueKind.Object)
                {
                    var data = (VEX_CustomizationData?)field.GetValue(target) ?? new VEX_CustomizationData();
                    ReadFields(property.Value, data, saveName, key + ".", ref refused);
                    field.SetValue(target, data);
                }
                else if (property.Value.ValueKind != JsonValueKind.Null)
                {
                    Refuse(saveName, key, property.Value, ref refused);
                }
                continue;
            }
            object? value;
            try
            {
                value = property.Value.Deserialize(field.FieldType, JsonRecord.Options);
            }
            catch (Exception e) when (e is JsonException or FormatException or OverflowException or NotSupportedException or InvalidOperationException)
            {
                Refuse(saveName, key, property.Value, ref refused);
                continue;
            }
            if (value is null || !Acceptable(property.Name, value))
            {
                Refuse(saveName, key, property.Value, ref refused);
                continue;
            }
            field.SetValue(target, value);
        }
    }

    private static bool Acceptable(string name, object value) => value switch
    {
        float f => float.IsFinite(f) && (!ranges.TryGetValue(name, out var r) || (f >= r.min && f <= r.max)),
        int i => !ranges.TryGetValue(name, out var r) || (i >= r.min && i <= r.max),
        Color c => Channel(c.r) && Channel(c.g) && Channel(c.b) && Channel(c.a),
        _ => true,
    };

    // Colours may glow brighter than white (headlights), never darker than black or beyond any sense.
    private static bool Channel(float v) => float.IsFinite(v) && v >= 0f && v <= 100f;

    private static void Refuse(string saveName, string key, JsonElement stored, ref int refused)
    {
        refused++;
        string shown = stored.GetRawText();
        if (shown.Length > 40) shown = shown[..40] + "…";
        Debug.LogError($"Stored loadout \"{saveName}\": \"{key}\" = {shown} is refused; the car's own value is used.");
    }
}
