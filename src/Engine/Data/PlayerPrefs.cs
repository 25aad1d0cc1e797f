namespace Engine;

/// <summary>
/// The player's stored preferences: integers, floats and strings by case-sensitive key, one type per key.
/// Changes are seen by reads at once and reach the file in one transaction at the end of the frame, on
/// <see cref="Save"/>, when the application is paused and on quit; a crash loses at most the current frame.
/// The windowed game keeps them in "prefs.db" under <see cref="Application.persistentDataPath"/>; a headless host
/// starts every run with a fresh store in memory.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.db";

    private static PrefsStore? store;
    private static Host? moduleHost;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => Close();

    static PlayerPrefs()
    {
        // The commit at quit already wrote everything; closing lets the last connection fold the log into the file.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
    }

    /// <summary>The store in use, opened on first use for the current host.</summary>
    internal static PrefsStore Store
    {
        get
        {
            var host = JoinFrame();
            return store ??= host.Headless
                ? PrefsStore.InMemory()
                : PrefsStore.Open(Path.Combine(Application.persistentDataPath, FileName));
        }
    }

    /// <summary>Switches to the database at <paramref name="path"/>, after committing and closing the store in use.</summary>
    internal static PrefsStore UseFile(string path, int busyTimeoutMs = PrefsStore.DefaultBusyTimeoutMs)
    {
        Close();
        JoinFrame();
        return store = PrefsStore.Open(path, busyTimeoutMs);
    }

    /// <summary>Makes sure the current host commits at the end of its frames.</summary>
    private static Host JoinFrame()
    {
        var host = Host.Current;
        if (!ReferenceEquals(host, moduleHost))
        {
            host.GetOrAddModule(static () => new PrefsCommitModule());
            moduleHost = host;
        }
        return host;
    }

    /// <summary>Commits and closes the store in use; the next call opens the host's default store again.</summary>
    internal static void Close()
    {
        var old = store;
        store = null;
        old?.Dispose();
    }

    internal static void CommitPending(bool final = false)
    {
        if (store is { IsDirty: true } s) s.Commit(final);
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Valid(key) && Store.TryGet(key, out var v) && v.kind == PrefsStore.Kind.Int ? v.i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Valid(key) && Store.TryGet(key, out var v) && v.kind == PrefsStore.Kind.Float ? v.f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Valid(key) && Store.TryGet(key, out var v) && v.kind == PrefsStore.Kind.String ? v.s ?? "" : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (Valid(key)) Store.Set(key, new PrefsStore.Value(PrefsStore.Kind.Int, value, 0f, null));
    }

    public static void SetFloat(string key, float value)
    {
        if (Valid(key)) Store.Set(key, new PrefsStore.Value(PrefsStore.Kind.Float, 0, value, null));
    }

    public static void SetString(string key, string value)
    {
        if (Valid(key)) Store.Set(key, new PrefsStore.Value(PrefsStore.Kind.String, 0, 0f, value ?? ""));
    }

    public static bool HasKey(string key) => Valid(key) && Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (Valid(key)) Store.Delete(key);
    }

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes pending changes now instead of at the end of the frame. False when they could not be written now (they
    /// stay pending and are tried again); true once nothing is left unwritten.
    /// </summary>
    public static bool Save() => Store.Commit();

    private static bool Valid(string key)
    {
        if (key is not null) return true;
        Debug.LogError("Stored preferences: a key may not be null.");
        return false;
    }
}
