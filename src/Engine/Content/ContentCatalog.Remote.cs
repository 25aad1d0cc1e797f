using System.Net;
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// Content updates from a content host that serves a catalog of the same format at "catalog.json" and the files it
/// names beside it. A check compares the remote catalog with the one in use; an update stages it; a download fetches
/// the files of some addresses and what they depend on into the data folder, each file under a name made from its
/// SHA-256 so no file of the content in use is ever overwritten, checks each against its size and digest before it
/// takes its final name, and only then makes the staged catalog the one in use. An interrupted file resumes from what
/// arrived (or starts over when the host cannot resume); a failed download keeps the last good content.
/// </summary>
public static partial class ContentCatalog
{
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private static Uri? remoteBase;
    private static CatalogFile? staged;

    /// <summary>How long one request may take before it counts as failed.</summary>
    public static TimeSpan RemoteTimeout { get; set; } = TimeSpan.FromSeconds(20);

    public static Uri? RemoteBase => remoteBase;

    /// <summary>
    /// Sets the content host. Only https addresses are taken, and plain http to this machine (for local testing);
    /// anything else is refused with an error and leaves no host configured.
    /// </summary>
    public static bool UseRemote(string? baseAddress)
    {
        remoteBase = null;
        staged = null;
        if (string.IsNullOrWhiteSpace(baseAddress)) return false;
        if (!IsAllowedRemote(baseAddress, out var uri))
        {
            Debug.LogError("The content host address must be an absolute https address; it is ignored.");
            return false;
        }
        remoteBase = uri!.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        return true;
    }

    /// <summary>An absolute https address, or http to the loopback interface.</summary>
    public static bool IsAllowedRemote(string address, out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        && string.IsNullOrEmpty(uri.UserInfo);

    private static void ResetRemote()
    {
        remoteBase = null;
        staged = null;
        RemoteTimeout = TimeSpan.FromSeconds(20);
    }

    private static async Task<HttpResponseMessage> Get(Uri uri, CancellationToken token, long from = 0)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(RemoteTimeout);
        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (from > 0) request.Headers.Range = new RangeHeaderValue(from, null);
        try
        {
            return await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            throw new ContentException($"{uri} did not answer within {RemoteTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            throw new ContentException($"{uri} could not be reached ({e.Message})");
        }
    }

    /// <summary>Fetches the remote catalog; the result names the catalogs that differ from the one in use (none or one).</summary>
    public static ContentOperation<List<string>> CheckForCatalogUpdates()
    {
        const string name = "Catalog update check";
        var s = state;
        var host = remoteBase;
        if (s is null) return ContentOperation<List<string>>.FromError(name, "The content catalog is not initialised.");
        if (host is null) return ContentOperation<List<string>>.FromError(name, "No content host is configured.");
        return ContentOperation<List<string>>.Run(name, async (op, token) =>
        {
            var uri = new Uri(host, CatalogFile.FileName);
            using var response = await Get(uri, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new ContentException($"{uri} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(RemoteTimeout);
            string json;
            try { json = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException && !token.IsCancellationRequested)
            {
                throw new ContentException($"the remote catalog could not be read ({e.Message})");
            }
            var remote = CatalogFile.Parse(json, out string error) ?? throw new ContentException($"the remote catalog is damaged: {error}");
            if (remote.Digest() == InUse(s).Digest()) return new List<string>();
            staged = remote;
            return new List<string> { string.IsNullOrEmpty(remote.name) ? "catalog" : remote.name };
        });
    }

    /// <summary>What is in use, address by address: the downloaded entry where there is one, else the shipped one.</summary>
    private static CatalogFile InUse(State s)
    {
        var view = new CatalogFile { name = s.shipped.name };
        if (s.cached is not null) view.entries.AddRange(s.cached.entries);
        foreach (var e in s.shipped.entries)
            if (view.Find(e.address) is null) view.entries.Add(e);
        return view;
    }

    /// <summary>Takes the staged remote catalog as the target of the next download; the result lists its locations.</summary>
    public static ContentOperation<List<ResourceLocation>> UpdateCatalogs(IEnumerable<string> catalogs)
    {
        const string name = "Catalog update";
        var target = staged;
        var host = remoteBase;
        if (state is null) return ContentOperation<List<ResourceLocation>>.FromError(name, "The content catalog is not initialised.");
        if (target is null || host is null || !catalogs.Contains(string.IsNullOrEmpty(target.name) ? "catalog" : target.name))
            return ContentOperation<List<ResourceLocation>>.FromError(name, "There is no checked catalog update to apply.");
        var locations = target.entries.Select(e => new ResourceLocation(e.address, new Uri(host, e.file).AbsoluteUri,
            e.bundle ? new AssetBundleRequestOptions { BundleName = e.address, BundleSize = e.size } : null)).ToList();
        return ContentOperation<List<ResourceLocation>>.FromResult(name, locations);
    }

    /// <summary>The entries of <paramref name="keys"/> and everything they depend on, in the staged catalog (else the one in use).</summary>
    private static List<CatalogEntry> Closure(CatalogFile catalog, IEnumerable<string> keys)
    {
        var result = new List<CatalogEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>(keys);
        while (queue.Count > 0)
        {
            string key = queue.Dequeue();
            if (!seen.Add(key) || catalog.Find(key) is not { } entry) continue;
            result.Add(entry);
            foreach (var d in entry.dependencies) queue.Enqueue(d);
        }
        return result;
    }

    /// <summary>The local name of a downloaded file: its digest first, so two versions never share a name.</summary>
    private static string LocalName(CatalogEntry e) => e.sha256.ToLowerInvariant() + "-" + e.file;

    /// <summary>Whether the content of this entry is already here: downloaded before, or shipped identical.</summary>
    private static bool Present(CatalogEntry e, State s)
    {
        if (s.shipped.Find(e.address) is { } shipped && shipped.sha256 == e.sha256 && shipped.size == e.size) return true;
        var path = Path.Combine(s.cacheFolder, LocalName(e));
        return File.Exists(path) && new FileInfo(path).Length == e.size;
    }

    /// <summary>Bytes still to download for <paramref name="keys"/> and their dependencies.</summary>
    public static ContentOperation<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        const string name = "Download size";
        var s = state;
        if (s is null) return ContentOperation<long>.FromError(name, "The content catalog is not initialised.");
        var catalog = staged ?? InUse(s);
        var keyList = keys.ToList();
        return ContentOperation<long>.Run(name, (op, token) => Closure(catalog, keyList).Where(e => !Present(e, s)).Sum(e => e.size));
    }

    /// <summary>
    /// Downloads <paramref name="keys"/> and their dependencies (a union) from the content host, then makes the staged
    /// catalog the one in use. Fails, keeping the content in use, when any file cannot be fetched or fails its check.
    /// </summary>
    public static ContentOperation<bool> DownloadDependenciesAsync(IEnumerable<string> keys)
    {
        const string name = "Content download";
        var s = state;
        var host = remoteBase;
        if (s is null) return ContentOperation<bool>.FromError(name, "The content catalog is not initialised.");
        if (host is null) return ContentOperation<bool>.FromError(name, "No content host is configured.");
        var target = staged;
        var keyList = keys.ToList();
        return ContentOperation<bool>.Run(name, async (op, token) =>
        {
            var needed = Closure(target ?? InUse(s), keyList).Where(e => !Present(e, s)).ToList();
            long total = needed.Sum(e => e.size), done = 0;
            Directory.CreateDirectory(s.cacheFolder);
            foreach (var entry in needed)
            {
                long before = done;
                await Fetch(host, entry, s.cacheFolder, got =>
                {
                    op.ReportProgress(total > 0 ? (float)((before + got) / (double)total) : 1f);
                }, token).ConfigureAwait(false);
                done += entry.size;
            }
            if (target is not null) Commit(target, s);
            return true;
        });
    }

    /// <summary>One file into the cache folder: resumed from its ".part" when there is one, checked, then renamed.</summary>
    private static async Task Fetch(Uri host, CatalogEntry entry, string folder, Action<long> progress, CancellationToken token)
    {
        var uri = new Uri(host, entry.file);
        string final = Path.Combine(folder, LocalName(entry));
        string part = final + ".part";
        long have = File.Exists(part) ? new FileInfo(part).Length : 0;
        if (have > entry.size)
        {
            File.Delete(part);
            have = 0;
        }
        using (var response = await Get(uri, token, have).ConfigureAwait(false))
        {
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                File.Delete(part);
                throw new ContentException($"{uri} could not resume; it will start over next time");
            }
            if (!response.IsSuccessStatusCode) throw new ContentException($"{uri} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            // A host that ignores the range sends the whole file: start over.
            bool append = have > 0 && response.StatusCode == HttpStatusCode.PartialContent;
            if (!append) have = 0;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(RemoteTimeout);
            try
            {
                await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
                await using var file = new FileStream(part, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None);
                var buffer = new byte[64 * 1024];
                progress(have);
                while (true)
                {
                    int n = await body.ReadAsync(buffer, timeout.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    have += n;
                    if (have > entry.size) throw new ContentException($"{uri} sent more than the {entry.size} bytes the catalog lists");
                    await file.WriteAsync(buffer.AsMemory(0, n), timeout.Token).ConfigureAwait(false);
                    progress(have);
                }
            }
            catch (Exception e) when (e is IOException or HttpRequestException || (e is OperationCanceledException && !token.IsCancellationRequested))
            {
                throw new ContentException($"the download of {uri} broke off after {have} of {entry.size} bytes ({e.Message}); it resumes next time");
            }
        }
        if (ReadVerified(entry, part, out string? why) is null)
        {
            File.Delete(part);
            throw new ContentException($"the download of {uri} was thrown away: {why}");
        }
        File.Move(part, final, overwrite: true);
    }

    /// <summary>Writes the downloaded catalog (naming the local files) and makes it the one in use; removes files it no longer names.</summary>
    private static void Commit(CatalogFile target, State s)
    {
        var local = new CatalogFile { name = target.name };
        foreach (var e in target.entries)
        {
            bool shippedSame = s.shipped.Find(e.address) is { } sh && sh.sha256 == e.sha256 && sh.size == e.size;
            // An entry identical to the shipped one is read from the shipped copy; one not downloaded keeps the last good one.
            if (shippedSame || !File.Exists(Path.Combine(s.cacheFolder, LocalName(e)))) continue;
            local.entries.Add(new CatalogEntry
            {
                address = e.address, file = LocalName(e), size = e.size, sha256 = e.sha256, bundle = e.bundle,
                dependencies = e.dependencies, signature = e.signature,
            });
        }
        // Entries that were not part of this download keep what the previous downloaded catalog had for them.
        if (s.cached is not null)
            foreach (var old in s.cached.entries)
                if (local.Find(old.address) is null && target.Find(old.address) is { } wanted && wanted.sha256 == old.sha256) local.entries.Add(old);
        string path = Path.Combine(s.cacheFolder, CatalogFile.FileName);
        File.WriteAllText(path + ".tmp", local.ToJson());
        File.Move(path + ".tmp", path, overwrite: true);
        state = s with { cached = local };
        staged = null;
        var keep = new HashSet<string>(local.entries.Select(e => e.file)) { CatalogFile.FileName };
        foreach (var file in Directory.EnumerateFiles(s.cacheFolder))
        {
            string fileName = Path.GetFileName(file);
            if (keep.Contains(fileName) || fileName.EndsWith(".part", StringComparison.Ordinal)) continue;
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }
}
