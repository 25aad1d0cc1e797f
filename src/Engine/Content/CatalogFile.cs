using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// One content file as a catalog lists it: the address game code asks for, the file beside the catalog that holds
/// it, its size and SHA-256, whether it is a bundle (the location rewrite may redirect bundles), the addresses it
/// needs downloaded with it, and for delivered code the signature of its bytes.
/// </summary>
public sealed class CatalogEntry
{
    public string address = "";
    public string file = "";
    public long size;
    public string sha256 = "";
    public bool bundle;
    public string[] dependencies = [];
    public string? signature;
}

/// <summary>
/// The catalog file: a name, a content version it was built for, and its entries. The same format is shipped beside
/// the game, kept in the data folder after an update and served by the content host.
/// </summary>
public sealed class CatalogFile
{
    public const int CurrentFormat = 1;
    public const string FileName = "catalog.json";

    public int format = CurrentFormat;
    public string name = "";
    public List<CatalogEntry> entries = new();

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>Reads and checks a catalog; on any fault the catalog is null and <paramref name="error"/> says what is wrong.</summary>
    public static CatalogFile? Parse(string? json, out string error)
    {
        CatalogFile? catalog;
        try { catalog = string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<CatalogFile>(json, options); }
        catch (JsonException e)
        {
            error = $"the catalog is not valid JSON ({e.Message})";
            return null;
        }
        if (catalog is null)
        {
            error = "the catalog is empty";
            return null;
        }
        if (catalog.format != CurrentFormat)
        {
            error = $"the catalog has format {catalog.format}, this game reads format {CurrentFormat}";
            return null;
        }
        catalog.entries ??= new();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in catalog.entries)
        {
            if (e is null || string.IsNullOrEmpty(e.address))
            {
                error = "the catalog has an entry without an address";
                return null;
            }
            if (!seen.Add(e.address))
            {
                error = $"the catalog lists \"{e.address}\" twice";
                return null;
            }
            if (!IsPlainFileName(e.file))
            {
                error = $"the file of \"{e.address}\" is not a plain file name";
                return null;
            }
            if (e.size < 0 || e.sha256 is null || e.sha256.Length != 64 || !e.sha256.All(Uri.IsHexDigit))
            {
                error = $"\"{e.address}\" has no valid size and SHA-256";
                return null;
            }
            e.dependencies ??= [];
        }
        error = "";
        return catalog;
    }

    public CatalogEntry? Find(string address) => entries.Find(e => e.address == address);

    /// <summary>A digest of the whole catalog, to tell whether two catalogs list the same content.</summary>
    public string Digest()
    {
        var text = string.Join("\n", entries.OrderBy(e => e.address, StringComparer.Ordinal).Select(e => $"{e.address}|{e.sha256}|{e.size}|{e.bundle}"));
        return Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>A name with no folder part and no way out of its folder, so a catalog cannot point anywhere else.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    public static string Sha256Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>An entry for <paramref name="bytes"/> stored as <paramref name="file"/>.</summary>
    public static CatalogEntry EntryFor(string address, string file, byte[] bytes, bool bundle = false) =>
        new() { address = address, file = file, size = bytes.LongLength, sha256 = Sha256Of(bytes), bundle = bundle };
}
