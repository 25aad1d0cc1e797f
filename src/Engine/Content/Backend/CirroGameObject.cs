using System.Text.Json;

namespace Engine;

/// <summary>
/// A row of a backend table: the backend's own columns (object id, creation and update time, access list) and the
/// columns a subclass adds through <see cref="write"/> and <see cref="readFields"/>.
/// </summary>
public abstract class CirroGameObject
{
    public string objectId = "";
    public string createdAt = "";
    public string updatedAt = "";

    /// <summary>Who may read and write the row, as the backend sent it. Never written to a log.</summary>
    public string? ACL;

    /// <summary>Writes the row's columns; <paramref name="all"/> includes the backend's own bookkeeping columns.</summary>
    public virtual void write(IDictionary<string, object?> output, bool all)
    {
        output["objectId"] = objectId;
        if (!all) return;
        output["createdAt"] = createdAt;
        output["updatedAt"] = updatedAt;
        output["ACL"] = ACL;
    }

    /// <summary>Reads the row's columns from the backend's reply; missing columns keep their defaults.</summary>
    public virtual void readFields(IReadOnlyDictionary<string, JsonElement> input)
    {
        objectId = ReadString(input, "objectId") ?? "";
        createdAt = ReadString(input, "createdAt") ?? "";
        updatedAt = ReadString(input, "updatedAt") ?? "";
        ACL = input.TryGetValue("ACL", out var acl) && acl.ValueKind != JsonValueKind.Null ? acl.GetRawText() : null;
    }

    protected static string? ReadString(IReadOnlyDictionary<string, JsonElement> input, string key) =>
        input.TryGetValue(key, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => null,
        } : null;

    /// <summary>The row's own columns as JSON, without the access list, for diagnostic lines.</summary>
    public override string ToString()
    {
        var columns = new Dictionary<string, object?>();
        write(columns, false);
        columns.Remove("ACL");
        return JsonSerializer.Serialize(columns);
    }
}

/// <summary>A failed backend request: what went wrong, in words safe to show (no key, no address with credentials).</summary>
public sealed class CirroError(string message, int code = 0)
{
    public string message { get; } = message;
    public int code { get; } = code;
    public override string ToString() => code == 0 ? message : $"{code}: {message}";
}
