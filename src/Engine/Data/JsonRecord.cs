/*
 * Turns objects into JSON text and back with System.Text.Json, using two option sets that are
 * built once and differ only in indentation. JsonUtility forwards to JsonRecord, which calls the
 * serializer; the serializer in turn calls the nested converters when it meets a vector,
 * quaternion or colour. Those converters share one read and write loop in FloatsConverter and
 * supply just the key names and the packing to and from a float array. The serializer exceptions
 * that the entry points catch become a logged error and a fallback result.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON for saved records: public fields in declaration order, vectors and quaternions as {x,y,z(,w)}, colours as
/// {r,g,b,a}. Reading fills a fresh record: missing keys keep the record's defaults, unknown keys are ignored, and
/// malformed text logs an error and gives the defaults; it never throws. Floats round-trip exactly; NaN and
/// infinities are written as strings instead of failing.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions options = CreateOptions(false);
    private static readonly JsonSerializerOptions prettyOptions = CreateOptions(true);

    private static JsonSerializerOptions CreateOptions(bool pretty)
    {
        // Names match case-sensitively, so "hp" does not fill a field called Hp. Read-only members
        // are left out of the output, which keeps computed properties out of saved text.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = pretty,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | JsonNumberHandling.AllowReadingFromString,
            PropertyNameCaseInsensitive = false,
            IgnoreReadOnlyProperties = true,
            IgnoreReadOnlyFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        // Without these converters the numeric types would be written through their own public
        // fields, as X and Y, and lower-case keys would not match on reading. Enums are written by
        // name.
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new JsonStringEnumConverter());
        return o;
    }

    /// <summary>
    /// The serializer locks an options object on its first use, so converters or settings have to
    /// be added in CreateOptions.
    /// </summary>
    public static JsonSerializerOptions Options => options;

    public static string ToJson(object? record, bool prettyPrint = false)
    {
        // Null gives empty text, which FromJson turns back into a record of defaults.
        if (record is null) return "";
        // The runtime type is passed because the parameter is declared as object; fields of a
        // derived record are therefore written too.
        try { return JsonSerializer.Serialize(record, record.GetType(), prettyPrint ? prettyOptions : options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"Could not write {record.GetType().Name} as JSON: {e.Message}");
            return "";
        }
    }

    /// <summary>A record read from the text; on bad text, one logged error and a record of defaults.</summary>
    public static T FromJson<T>(string? json) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) return new T();
        // The JSON literal null deserializes to null without an exception, hence the fallback to a
        // new record.
        try { return JsonSerializer.Deserialize<T>(json, options) ?? new T(); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"Could not read {typeof(T).Name} from JSON ({e.Message}); using the defaults.");
            return new T();
        }
    }

    /// <summary>Reads the text into an existing record: keys present overwrite, the rest stay. False (and one logged error) on bad text.</summary>
    public static bool FromJsonOverwrite<T>(string? json, T target) where T : class
    {
        // Blank text returns false without logging.
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            // The whole text is parsed before any field is set, so a syntax error leaves the
            // target untouched.
            var fresh = JsonSerializer.Deserialize<JsonElement>(json, options);
            if (fresh.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Could not read {typeof(T).Name} from JSON: the text is not an object.");
                return false;
            }
            foreach (var prop in fresh.EnumerateObject())
            {
                // Fields are looked up on the target's runtime type, because T may be just object
                // when called through JsonUtility. Properties are not considered.
                var f = target.GetType().GetField(prop.Name);
                if (f is null || f.IsInitOnly) continue;
                // A field is replaced whole, not merged: {"pos":{"x":1}} sets a Vector3 field pos
                // to (1, 0, 0), whatever y and z it held.
                f.SetValue(target, prop.Value.Deserialize(f.FieldType, options));
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"Could not read {typeof(T).Name} from JSON ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// The NumberHandling option does not reach a converter that reads tokens itself, so numbers in
    /// strings are handled here. The invariant culture makes "1.5" read alike on every machine.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.String)
        {
            string s = r.GetString() ?? "";
            return s switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
                    ? v
                    : throw new JsonException($"\"{s}\" is not a number."),
            };
        }
        return r.GetSingle();
    }

    private static void WriteFloat(Utf8JsonWriter w, string name, float v)
    {
        // WriteNumber throws on NaN and infinities; the strings used instead are the ones
        // ReadFloat recognises.
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Position is the link between the three members: Names[i], Parts(value)[i] and v[i] in Make
    /// must mean the same component.
    /// </summary>
    private abstract class FloatsConverter<T> : JsonConverter<T>
    {
        protected abstract string[] Names { get; }
        protected abstract T Make(float[] v);
        protected abstract float[] Parts(T value);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions o)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeof(T).Name}.");
            // The getters build a new array per call, so it is fetched once.
            var names = Names;
            var v = new float[names.Length];
            // A missing last component defaults to 1 here: {} reads as the identity quaternion,
            // and {"r":1} as opaque red (1, 0, 0, 1). Vector4 keeps 0 for w.
            if (typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color)) v[^1] = 1f;
            // Each turn starts on a key and ends on the last token of its value; Skip steps over
            // nested objects and arrays. The loop must stop on the matching end brace, since the
            // serializer checks that a converter consumed exactly one value. A repeated key keeps
            // its last value.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string key = reader.GetString() ?? "";
                reader.Read();
                int i = Array.IndexOf(names, key);
                if (i >= 0) v[i] = ReadFloat(ref reader);
                else reader.Skip();
            }
            return Make(v);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions o)
        {
            writer.WriteStartObject();
            var names = Names;
            var parts = Parts(value);
            for (int i = 0; i < names.Length; i++) WriteFloat(writer, names[i], parts[i]);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2Converter : FloatsConverter<Vector2>
    {
        protected override string[] Names => ["x", "y"];
        protected override Vector2 Make(float[] v) => new(v[0], v[1]);
        protected override float[] Parts(Vector2 x) => [x.X, x.Y];
    }

    private sealed class Vector3Converter : FloatsConverter<Vector3>
    {
        protected override string[] Names => ["x", "y", "z"];
        protected override Vector3 Make(float[] v) => new(v[0], v[1], v[2]);
        protected override float[] Parts(Vector3 x) => [x.X, x.Y, x.Z];
    }

    private sealed class Vector4Converter : FloatsConverter<Vector4>
    {
        protected override string[] Names => ["x", "y", "z", "w"];
        protected override Vector4 Make(float[] v) => new(v[0], v[1], v[2], v[3]);
        protected override float[] Parts(Vector4 x) => [x.X, x.Y, x.Z, x.W];
    }

    private sealed class QuaternionConverter : FloatsConverter<Quaternion>
    {
        protected override string[] Names => ["x", "y", "z", "w"];
        protected override Quaternion Make(float[] v) => new(v[0], v[1], v[2], v[3]);
        protected override float[] Parts(Quaternion x) => [x.X, x.Y, x.Z, x.W];
    }

    private sealed class ColorConverter : FloatsConverter<Color>
    {
        protected override string[] Names => ["r", "g", "b", "a"];
        protected override Color Make(float[] v) => new(v[0], v[1], v[2], v[3]);
        protected override float[] Parts(Color x) => [x.r, x.g, x.b, x.a];
    }
}

/// <summary>The familiar name for saved-record JSON.</summary>
public static class JsonUtility
{
    public static string ToJson(object? obj, bool prettyPrint = false) => JsonRecord.ToJson(obj, prettyPrint);
    public static T FromJson<T>(string? json) where T : new() => JsonRecord.FromJson<T>(json);
    /// <summary>
    /// The success flag is dropped, so callers learn of bad text from the log alone.
    /// </summary>
    public static void FromJsonOverwrite(string? json, object objectToOverwrite) => JsonRecord.FromJsonOverwrite(json, objectToOverwrite);
}
