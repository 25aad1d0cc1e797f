namespace Engine;

/// <summary>Marks a location as a content bundle; the location rewrite treats only these specially.</summary>
public sealed class AssetBundleRequestOptions
{
    public string BundleName { get; init; } = "";
    public long BundleSize { get; init; }
    public override string ToString() => $"bundle {BundleName} ({BundleSize} bytes)";
}

/// <summary>Where one address resolves to: its key, the file path the catalog gives it, and for bundles their options.</summary>
public sealed class ResourceLocation(string primaryKey, string internalId, object? data)
{
    public string PrimaryKey { get; } = primaryKey;
    public string InternalId { get; } = internalId;
    public object? Data { get; } = data;
    public override string ToString() => $"{PrimaryKey} -> {InternalId}";
}

/// <summary>A content file's raw bytes (and their text), with the signature the catalog publishes for it, if any.</summary>
public sealed class TextAsset(string name, byte[] bytes, string? signature = null)
{
    public string name { get; } = name;
    public byte[] bytes { get; } = bytes;
    public string? signature { get; } = signature;
    public string text => System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    public override string ToString() => text;
}
