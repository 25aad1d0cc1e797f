using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Quillo;

public partial class Main
{
    /// <summary>The row of the backend table "version": the target content version per channel.</summary>
    public class VersionCirroGameObject : CirroGameObject
    {
        public static string TABLENAME = "version";

        public string version { get; set; } = "";
        public string ios { get; set; } = "";
        public string debugVersion { get; set; } = "";

        public override void write(IDictionary<string, object?> output, bool all)
        {
            base.write(output, all);
            output["version"] = version;
            output["ios"] = ios;
            output["debugVersion"] = debugVersion;
        }

        public override void readFields(IReadOnlyDictionary<string, JsonElement> input)
        {
            base.readFields(input);
            version = ReadString(input, "version") ?? "";
            ios = ReadString(input, "ios") ?? "";
            debugVersion = ReadString(input, "debugVersion") ?? "";
        }
    }

    /// <summary>The row of the version table the shell reads.</summary>
    public const string VersionRowId = "c3e1f0d2a7";

    /// <summary>Content downloaded by an update, in this order.</summary>
    public static readonly string[] UpdateKeys = ["HotUpdate.dll", "W_HotUpdate", "W_AgeExplain"];

    /// <summary>Tries of a failing update before start-up goes on with the local content.</summary>
    public const int MaxRetries = 3;

    public static List<Engine.ResourceLocation>? updateHandleResult;
    public static ContentOperation<List<string>>? handler;
    public static int thirdCount;
    public static int hotUpdateCount;

    private CirroClient? m_cirro;
    private int retries;
    private Coroutine? updateRun;
    private bool handOffStarted;
    private readonly Dictionary<string, Assembly> verifiedAssemblies = new();

    private static void ResetUpdateStatics()
    {
        updateHandleResult = null;
        handler = null;
        thirdCount = hotUpdateCount = 0;
    }

    /// <summary>The backend client on "DonotDestroyMain", found on first use and again when it is gone.</summary>
    public CirroClient? cirro
    {
        get
        {
            if (!m_cirro) m_cirro = GameObject.Find("DonotDestroyMain")?.GetComponent<CirroClient>();
            return m_cirro ? m_cirro : null;
        }
    }

    /// <summary>Points the content catalog at the content host of the backend settings, when there is one.</summary>
    private void ConfigureContentHost()
    {
        var settings = cirro?.Settings;
        if (settings is not null && !string.IsNullOrWhiteSpace(settings.contentUrl)) ContentCatalog.UseRemote(settings.contentUrl);
    }

    /// <summary>Waits one poll interval; a step that keeps the player waiting polls its operation this often.</summary>
    private static WaitForSeconds Poll() => new(UpdateTime);

    public IEnumerator GetVersion()
    {
        getVersionCount++;
        DebugLog("getVersionCount===" + getVersionCount);
        startupStep = 3;
        if (string.IsNullOrEmpty(assetVersion))
        {
            var load = ContentCatalog.LoadAssetAsync<Version>("VersionAsset");
            progressCallback = (c, r) =>
            {
                DebugLog("curr:" + c);
                DebugLog("rate:" + r.ToString(CultureInfo.InvariantCulture));
                SetStatus(ProgressLine(GetLocalString("GetCurrentVersion")));
            };
            percentage = 0f;
            while (!load.IsDone)
            {
                percentage = load.PercentComplete;
                progressCallback(curr, rate);
                yield return Poll();
            }
            percentage = 1f;
            progressCallback(curr, rate);
            if (load.Status != OperationStatus.Succeeded)
            {
                string reason = load.OperationException?.Message ?? "unknown";
                load.Release();
                OnError("CheckForCatalogUpdates Error\n" + reason);
                yield break;
            }
            DebugLog("VersionAsset loaded");
            assetVersion = load.Result!.version;
            DebugLog("assetVersion========" + assetVersion);
            load.Release();
        }
        SetStatus(GetLocalString("GetVersion"));
        var client = cirro;
        if (client is null)
        {
            OnVersionRow(null, new CirroError("the backend client is missing from the scene"));
            yield break;
        }
        client.GetObject<VersionCirroGameObject>(VersionCirroGameObject.TABLENAME, VersionRowId, OnVersionRow);
    }

    /// <summary>The backend's answer to the version query: on to the update or straight to the hand-off.</summary>
    internal void OnVersionRow(VersionCirroGameObject? row, CirroError? error)
    {
        if (!this) return;
        if (row is null)
        {
            SetStatus(GetLocalString("VersionGetFailed"));
            version = Application.version;
            StartHandOff();
            DebugLog("查询失败, 失败原因为： " + (error?.ToString() ?? "no reply"));
            return;
        }
        if (donotDistroy && donotDistroy!.storeName == DonotDisetroy.StoreNames.Debug)
        {
            version = row.debugVersion;
            DebugLog("DebugVersion=====" + version);
        }
        else
        {
            version = row.version;
            DebugLog("Version=====" + version);
        }
        SetStatus(GetLocalString("GetVersion") + ":" + version);
        if (CheckVersionNew())
        {
            DebugLog("InHotFix");
            StartCoroutine(HotFix());
        }
        else
        {
            DebugLog("InSetHotUodate");
            StartHandOff();
        }
        DebugLog("获取的对象为： " + row);
    }

    /// <summary>
    /// Whether the target version is a newer patch of the installed major.minor. Versions that are not exactly three
    /// decimal numbers (empty, two parts, a suffix) never update.
    /// </summary>
    public static bool CheckVersionNew()
    {
        DebugLog("version==" + version + "AppVersion==" + assetVersion);
        if (!TryParseVersion(version, out var target) || !TryParseVersion(assetVersion, out var local))
        {
            DebugLog("A version is not major.minor.patch; no update.");
            return false;
        }
        if (target.major != local.major || target.minor != local.minor) return false;
        return target.patch > local.patch;
    }

    internal static bool TryParseVersion(string? text, out (int major, int minor, int patch) parsed)
    {
        parsed = default;
        var parts = (text ?? "").Split('.');
        if (parts.Length != 3) return false;
        var n = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        parsed = (n[0], n[1], n[2]);
        return true;
    }

    /// <summary>Runs the update, and the hand-off once the update (with any retry that replaced it) has finished.</summary>
    public IEnumerator HotFix()
    {
        if (deviceReachability() != NetworkReachability.NotReachable)
        {
            updateRun = StartCoroutine(GetHotfix());
            yield return new WaitUntil(() => updateRun is null || updateRun.isDone);
        }
        StartHandOff();
    }

    public IEnumerator GetHotfix()
    {
        DebugLog("InInGetHotfix");
        startupStep = 4;
        ConfigureContentHost();
        handler = ContentCatalog.CheckForCatalogUpdates();
        yield return handler;
        if (handler.Status != OperationStatus.Succeeded)
        {
            string reason = handler.OperationException?.Message ?? "unknown";
            handler.Release();
            OnError("CheckForCatalogUpdates Error\n" + reason);
            yield break;
        }
        var catalogs = handler.Result!;
        handler.Release();
        for (int i = 0; i < catalogs.Count; i++) DebugLog("catalog" + i + ":==" + catalogs[i]);
        DebugLog("catalogs.Count==" + catalogs.Count);
        if (catalogs.Count >= 1)
        {
            var update = ContentCatalog.UpdateCatalogs(catalogs);
            yield return update;
            if (update.Status != OperationStatus.Succeeded)
            {
                string reason = update.OperationException?.Message ?? "unknown";
                update.Release();
                OnError("UpdateCatalogs Error\n" + reason);
                yield break;
            }
            updateHandleResult = update.Result;
            update.Release();
        }

        string label = PlayerPrefs.GetInt("LANGUAGE", 0) switch
        {
            2 => "다운중",
            1 => "Downloading",
            _ => "正在下载",
        };
        progressCallback = (c, r) =>
        {
            DebugLog("curr:" + c);
            DebugLog("rate:" + r.ToString(CultureInfo.InvariantCulture));
            SetStatus(label + "：" + GetMB((long)rate) + "/s " + GetMB(curr) + "/" + GetMB(totalDownloadSize));
        };

        var size = ContentCatalog.GetDownloadSizeAsync(UpdateKeys);
        yield return size;
        totalDownloadSize = size.Status == OperationStatus.Succeeded ? size.Result : 0;
        size.Release();
        if (totalDownloadSize <= 0)
        {
            yield return Poll();
            yield break;
        }

        var download = ContentCatalog.DownloadDependenciesAsync(UpdateKeys);
        curr = last = 0;
        rate = 0f;
        double lastTime = Time.realtimeSinceStartupAsDouble;
        while (true)
        {
            if (download.IsDone) break;
            curr = (long)(download.PercentComplete * totalDownloadSize);
            // The rate is measured over the time that really passed, and a late progress report never makes it negative.
            double now = Time.realtimeSinceStartupAsDouble;
            double elapsed = now - lastTime;
            if (elapsed > 0)
            {
                rate = (float)Math.Max(0.0, (curr - last) / elapsed);
                last = curr;
                lastTime = now;
            }
            percentage = download.PercentComplete;
            progressCallback(curr, rate);
            yield return Poll();
        }
        if (download.Status == OperationStatus.Succeeded)
        {
            curr = totalDownloadSize;
            percentage = 1f;
            progressCallback(curr, rate);
            DebugLog("Main下载完毕!");
        }
        else
        {
            string reason = download.OperationException?.Message ?? "unknown";
            SetStatus(GetLocalString("DownloadFailed"));
            Debug.LogError("The content download failed; the game goes on with the content it has. " + reason);
        }
        download.Release();
        yield return Poll();
    }

    /// <summary>Starts the hand-off once: every path of the start-up ends here, and a second call does nothing.</summary>
    private void StartHandOff()
    {
        if (handOffStarted) return;
        handOffStarted = true;
        StartCoroutine(SetHotUpdate());
    }

    public IEnumerator SetHotUpdate()
    {
        // Never beside an update run: the delivered code is loaded from the content that run leaves.
        yield return new WaitUntil(() => updateRun is null || updateRun.isDone);
        yield return StartCoroutine(LoadMetadataForAOTAssembliesMine(["HotUpdate.dll"]));
        startupStep = StartupSteps;
        percentage = 1f;
        if (verifiedAssemblies.TryGetValue("HotUpdate.dll", out var assembly))
        {
            var entry = DeliveredCode.FindEntry(assembly, out string why);
            if (entry is not null)
            {
                try
                {
                    entry.Invoke(null, null);
                    yield break;
                }
                catch (TargetInvocationException e)
                {
                    Debug.LogError($"The delivered code failed at its entry ({e.InnerException?.GetType().Name}: {e.InnerException?.Message}); going on to the built-in main menu.");
                }
            }
            else Debug.LogError($"The delivered code cannot be started: {why}; going on to the built-in main menu.");
        }
        else Debug.LogError("No checked delivered code could be loaded; going on to the built-in main menu.");
        BuiltInHandOff.Open();
    }

    /// <summary>
    /// Loads delivered assemblies by content address, in order, each only when its signature checks out against the
    /// game's public key; the first that cannot be loaded or fails the check stops the rest.
    /// </summary>
    public IEnumerator LoadMetadataForAOTAssembliesMine(List<string> addresses)
    {
        DebugLog("LoadMetadataForAOTAssembliesMine=======");
        SetStatus(GetLocalString("LoadingSystem"));
        foreach (var address in addresses)
        {
            if (address == "Third.dll")
            {
                thirdCount++;
                DebugLog("thirdCount==" + thirdCount);
            }
            if (address == "HotUpdate.dll")
            {
                hotUpdateCount++;
                DebugLog("hotUpdateCount==" + hotUpdateCount);
            }
            DebugLog(address + "===================");
            var load = ContentCatalog.LoadAssetAsync<TextAsset>(address);
            yield return load;
            if (load.Status != OperationStatus.Succeeded)
            {
                DebugLog("aotDllNameError===" + address);
                Debug.LogError($"Delivered code \"{address}\" could not be loaded: {load.OperationException?.Message}");
                load.Release();
                yield break;
            }
            var asset = load.Result!;
            load.Release();
            if (!DeliveredCode.Verify(asset.bytes, asset.signature, out string why))
            {
                DebugLog("aotDllNameError===" + address);
                Debug.LogError($"Delivered code \"{address}\" was refused: {why}.");
                yield break;
            }
            try { verifiedAssemblies[address] = DeliveredCode.Load(asset.bytes); }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException)
            {
                Debug.LogError($"Delivered code \"{address}\" is signed but is not a loadable assembly ({e.Message}).");
                yield break;
            }
            DebugLog(address + "SUCCESS==========================>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>");
        }
    }

    /// <summary>
    /// A failed update step: clears the downloaded content ("My" in the data folder) and tries again after a growing
    /// wait, at most <see cref="MaxRetries"/> times; then start-up goes on with the content it has. A retry replaces the
    /// run that failed, so two never run side by side.
    /// </summary>
    public void OnError(string message)
    {
        DeleteLocalFolder();
        DebugLog("OnError:" + message);
        string first = message.Split('\n')[0];
        if (!ContentCatalog.IsInitialized)
        {
            // The shipped catalog itself is unreadable: clearing downloads cannot mend it, so trying again only waits.
            Debug.LogError($"The game's content cannot be read ({first}: {message[(first.Length + 1)..]}); going on without it.");
            StartHandOff();
            return;
        }
        if (retries >= MaxRetries)
        {
            Debug.LogError($"The content update failed {retries + 1} times ({first}); going on with the local content.");
            updateRun = null;
            StartHandOff();
            return;
        }
        retries++;
        float wait = RetryWait(retries);
        Debug.LogWarning($"The content update failed ({first}); trying again in {wait.ToString(CultureInfo.InvariantCulture)} s ({retries} of {MaxRetries}).");
        if (updateRun is not null) StopCoroutine(updateRun);
        updateRun = StartCoroutine(Retry(wait));
    }

    /// <summary>1 s, 2 s, 4 s: a host that is briefly down gets time to come back.</summary>
    internal static float RetryWait(int attempt) => MathF.Pow(2f, attempt - 1);

    private IEnumerator Retry(float wait)
    {
        yield return new WaitForSeconds(wait);
        yield return GetHotfix();
        StartHandOff();
    }

    /// <summary>
    /// Deletes "My" under the data folder, only when it is a real folder inside it: a symbolic link is removed as a
    /// link and what it points to is left alone.
    /// </summary>
    internal static void DeleteLocalFolder()
    {
        try
        {
            string data = Path.GetFullPath(Application.persistentDataPath);
            string my = Path.GetFullPath(Path.Combine(data, ContentCatalog.LocalFolderName));
            if (Path.GetDirectoryName(my) != data.TrimEnd(Path.DirectorySeparatorChar)) return;
            var info = new DirectoryInfo(my);
            if (!info.Exists) return;
            if (info.LinkTarget is not null)
            {
                info.Delete();
                return;
            }
            DeleteTree(info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The downloaded content could not be cleared: {e.Message}");
        }
    }

    private static void DeleteTree(DirectoryInfo folder)
    {
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo sub && entry.LinkTarget is null) DeleteTree(sub);
            else entry.Delete();
        }
        folder.Delete();
    }

    /// <summary>A byte count as text: "1024B", "1.5KB", "0.95MB" (a megabyte here is 2^20 bytes, from one million up).</summary>
    public static string GetMB(long bytes)
    {
        if (bytes <= 1024) return bytes.ToString(CultureInfo.InvariantCulture) + "B";
        if (bytes >= 1_000_000) return Math.Round((double)(bytes * (1f / 1048576f)), 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "MB";
        return Math.Round((double)(bytes * (1f / 1024f)), 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "KB";
    }
}
