using System.Text.Json;

namespace Engine;

/// <summary>
/// The content catalog: maps addresses to files shipped beside the game (the "content" folder) and to files an update
/// downloaded into the data folder. Every load checks the file's size and SHA-256 against its catalog; a downloaded
/// copy that fails the check, or a damaged downloaded catalog, is logged and the shipped copy is used instead.
/// Loads run on a worker task behind a <see cref="ContentOperation{T}"/> handle; locations are resolved, and the
/// location rewrite called, on the main thread when the load is asked for.
/// </summary>
public static partial class ContentCatalog
{
    /// <summary>Folder under the data folder that holds everything the content system downloads.</summary>
    public const string LocalFolderName = "My";

    private sealed record State(CatalogFile shipped, CatalogFile? cached, string shippedFolder, string cacheFolder);

    private static State? state;
    private static string? shippedOverride, cacheOverride;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => Reset();

    /// <summary>Called for every location before its file is read; may point a bundle somewhere else.</summary>
    public static Func<ResourceLocation, string>? InternalIdTransformFunc { get; set; }

    public static bool IsInitialized => state is not null;

    /// <summary>The shipped content folder: "content" beside the executable.</summary>
    public static string ShippedFolder => shippedOverride ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Where downloaded content and its catalog live: "My/content" under the data folder.</summary>
    public static string CacheFolder => cacheOverride ?? Path.Combine(Application.persistentDataPath, LocalFolderName, "content");

    /// <summary>Reads content from other folders (tests, tools); null goes back to the default.</summary>
    public static void UseFolders(string? shipped, string? cache)
    {
        shippedOverride = shipped;
        cacheOverride = cache;
        state = null;
    }

    internal static void Reset()
    {
        state = null;
        shippedOverride = cacheOverride = null;
        InternalIdTransformFunc = null;
        ResetRemote();
    }

    /// <summary>Reads the shipped catalog (it must be sound) and the downloaded one (ignored, with an error, when it is not).</summary>
    public static ContentOperation<bool> InitializeAsync()
    {
        string shippedFolder = ShippedFolder, cacheFolder = CacheFolder;
        var log = LogSink.Capture();
        return ContentOperation<bool>.Run("Content catalog initialisation", (op, token) =>
        {
            string shippedPath = Path.Combine(shippedFolder, CatalogFile.FileName);
            if (!File.Exists(shippedPath)) throw new ContentException($"The content catalog {shippedPath} is missing.");
            var shipped = CatalogFile.Parse(File.ReadAllText(shippedPath), out string error)
                ?? throw new ContentException($"The content catalog {shippedPath} is damaged: {error}.");
            op.ReportProgress(0.5f);
            token.ThrowIfCancellationRequested();
            var cached = ReadCachedCatalog(cacheFolder, log);
            state = new State(shipped, cached, shippedFolder, cacheFolder);
            return true;
        });
    }

    private static CatalogFile? ReadCachedCatalog(string cacheFolder, LogSink log)
    {
        string path = Path.Combine(cacheFolder, CatalogFile.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var cached = CatalogFile.Parse(File.ReadAllText(path), out string error);
            if (cached is null) log.Error($"The downloaded content catalog {path} is damaged ({error}); using the shipped content.");
            return cached;
        }
        catch (IOException e)
        {
            log.Error($"The downloaded content catalog {path} could not be read ({e.Message}); using the shipped content.");
            return null;
        }
    }

    /// <summary>The catalog entry an address would load from first, or null.</summary>
    public static CatalogEntry? Locate(string address) => Candidates(address).Select(c => c.entry).FirstOrDefault();

    private static IEnumerable<(CatalogEntry entry, string folder)> Candidates(string address)
    {
        var s = state;
        if (s is null) yield break;
        if (s.cached?.Find(address) is { } c) yield return (c, s.cacheFolder);
        if (s.shipped.Find(address) is { } e) yield return (e, s.shippedFolder);
    }

    /// <summary>The path a location's file is read from, after the location rewrite.</summary>
    private static string Resolve(CatalogEntry entry, string folder)
    {
        string internalId = Path.Combine(folder, entry.file);
        var data = entry.bundle ? new AssetBundleRequestOptions { BundleName = entry.address, BundleSize = entry.size } : null;
        var hook = InternalIdTransformFunc;
        if (hook is null) return internalId;
        try
        {
            string? id = hook(new ResourceLocation(entry.address, internalId, data));
            return string.IsNullOrEmpty(id) ? internalId : id;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return internalId;
        }
    }

    /// <summary>
    /// Loads the content at <paramref name="address"/> as raw bytes (<c>byte[]</c>), text (<c>string</c>), a
    /// <see cref="TextAsset"/>, or a record read from JSON. A file that is missing or fails its size or digest
    /// check fails the handle with a message saying which; it never throws.
    /// </summary>
    public static ContentOperation<T> LoadAssetAsync<T>(string address)
    {
        string name = $"Loading \"{address}\"";
        if (state is null) return ContentOperation<T>.FromError(name, $"\"{address}\" was asked for before the content catalog was initialised.");
        var candidates = Candidates(address).Select(c => (c.entry, path: Resolve(c.entry, c.folder))).ToList();
        if (candidates.Count == 0) return ContentOperation<T>.FromError(name, $"There is no content at the address \"{address}\".");
        var log = LogSink.Capture();
        return ContentOperation<T>.Run(name, (op, token) =>
        {
            var reasons = new List<string>();
            foreach (var (entry, path) in candidates)
            {
                token.ThrowIfCancellationRequested();
                var bytes = ReadVerified(entry, path, out string? why);
                if (bytes is null)
                {
                    reasons.Add(why!);
                    continue;
                }
                if (reasons.Count > 0) log.Error($"\"{address}\": {string.Join("; ", reasons)}; using {path} instead.");
                op.ReportProgress(0.9f);
                return Convert<T>(address, entry, bytes);
            }
            throw new ContentException($"\"{address}\" could not be loaded: {string.Join("; ", reasons)}.");
        });
    }

    /// <summary>The file's bytes when it exists and matches the entry's size and SHA-256; otherwise null and why.</summary>
    internal static byte[]? ReadVerified(CatalogEntry entry, string path, out string? why)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                why = $"{path} is missing";
                return null;
            }
            if (info.Length != entry.size)
            {
                why = $"{path} has {info.Length} bytes where the catalog says {entry.size}";
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            if (!string.Equals(CatalogFile.Sha256Of(bytes), entry.sha256, StringComparison.OrdinalIgnoreCase))
            {
                why = $"{path} does not match its SHA-256 in the catalog";
                return null;
            }
            why = null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{path} could not be read ({e.Message})";
            return null;
        }
    }

    private static T Convert<T>(string address, CatalogEntry entry, byte[] bytes)
    {
        if (typeof(T) == typeof(byte[])) return (T)(object)bytes;
        var asset = new TextAsset(address, bytes, entry.signature);
        if (typeof(T) == typeof(TextAsset)) return (T)(object)asset;
        if (typeof(T) == typeof(string)) return (T)(object)asset.text;
        try
        {
            return JsonSerializer.Deserialize<T>(asset.text, JsonRecord.Options)
                ?? throw new ContentException($"\"{address}\" is empty where a {typeof(T).Name} was expected.");
        }
        catch (JsonException e)
        {
            throw new ContentException($"\"{address}\" is not a {typeof(T).Name}: {e.Message}");
        }
    }

    /// <summary>Releases a handle (the content system keeps nothing else alive for it).</summary>
    public static void Release(ContentOperation? operation) => operation?.Release();

    /// <summary>
    /// Writes <paramref name="files"/> and their catalog into <paramref name="folder"/>: how the build ships content and
    /// how a content host is filled. Existing files of the same names are replaced.
    /// </summary>
    public static CatalogFile WriteFolder(string folder, string catalogName, IEnumerable<(CatalogEntry entry, byte[] bytes)> files)
    {
        Directory.CreateDirectory(folder);
        var catalog = new CatalogFile { name = catalogName };
        foreach (var (entry, bytes) in files)
        {
            if (!CatalogFile.IsPlainFileName(entry.file)) throw new ArgumentException($"\"{entry.file}\" is not a plain file name.");
            File.WriteAllBytes(Path.Combine(folder, entry.file), bytes);
            catalog.entries.Add(entry);
        }
        File.WriteAllText(Path.Combine(folder, CatalogFile.FileName), catalog.ToJson());
        return catalog;
    }

    /// <summary>Log lines from worker tasks, written on the thread that asked (the main thread) when it has a queue.</summary>
    private sealed class LogSink(SynchronizationContext? context)
    {
        public static LogSink Capture() => new(SynchronizationContext.Current);

        public void Error(string text)
        {
            if (context is null) Debug.LogError(text);
            else context.Post(static t => Debug.LogError((string)t!), text);
        }

        public void Log(string text)
        {
            if (context is null) Debug.Log(text);
            else context.Post(static t => Debug.Log((string)t!), text);
        }
    }
}
