/*
 * Keeps a list of named scene builders and swaps the contents of the world by running them. A
 * request looks its entry up, then either runs Load at once, when no frame is in progress, or
 * queues a PendingLoad for ProcessPendingLoads. Asynchronous requests are always queued and report
 * through an AsyncOperation that a routine can yield. One scene is active at a time: a single load
 * destroys the scene roots and sets a new Scene value, while an additive load runs its builder
 * under the active one. Registrations outlive Reset; queued loads do not.
 */
namespace Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A loaded scene as game code sees it.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    /// <summary>
    /// Identifies one load, not one name: 0 is the default, invalid Scene, -1 the kept objects, and
    /// positive values come from a counter. Reloading a scene therefore gives a value unequal to
    /// the earlier one.
    /// </summary>
    internal readonly int handle;

    internal Scene(int handle, string name, int buildIndex)
    {
        this.handle = handle;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded => handle != 0 && (handle == DontDestroyOnLoadScene.handle || SceneManager.GetActiveScene().handle == handle);
    public bool IsValid() => handle != 0;

    /// <summary>
    /// Gives a copy of the root list, or an empty array once another scene has become active.
    /// </summary>
    public GameObject[] GetRootGameObjects()
    {
        if (handle == DontDestroyOnLoadScene.handle) return World.persistentRoots.ToArray();
        return SceneManager.GetActiveScene().handle == handle ? World.sceneRoots.ToArray() : [];
    }

    internal static readonly Scene DontDestroyOnLoadScene = new(-1, "DontDestroyOnLoad", -1);

    public bool Equals(Scene other) => handle == other.handle;
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.handle == b.handle;
    public static bool operator !=(Scene a, Scene b) => a.handle != b.handle;
    public override string ToString() => name;
}

/// <summary>The handle of a load that finishes later.</summary>
public class AsyncOperation : YieldInstruction, IPendingOperation
{
    private bool done;

    public bool isDone => done;
    public float progress { get; protected internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    public event Action<AsyncOperation>? completed;

    protected internal void Complete()
    {
        // A second call does nothing, so completed is raised at most once. Since done is set
        // before the event, handlers already see isDone as true; a handler added afterwards is not
        // called.
        if (done) return;
        progress = 1f;
        done = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes are builders registered by name (and so by build index); loading one replaces every object that was not
/// kept with <c>DontDestroyOnLoad</c>. A load asked for inside a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int BuildIndex, Action Build);

    private sealed class PendingLoad(Entry entry, LoadSceneMode mode, AsyncOperation? op)
    {
        /// <summary>
        /// The entry as it stood when the load was asked for: RegisterScene puts a new record in
        /// the list, so replacing a builder does not change a load already queued.
        /// </summary>
        public readonly Entry entry = entry;
        public readonly LoadSceneMode mode = mode;
        public readonly AsyncOperation? op = op;
        /// <summary>
        /// End-of-frame passes already counted; at 0 an asynchronous load is held for one more.
        /// </summary>
        public int framesWaited;
    }

    private static readonly List<Entry> registered = new();
    private static readonly List<PendingLoad> pending = new();
    private static Scene active;
    /// <summary>
    /// Reset goes on counting from here, so a Scene value kept from before it cannot equal a later
    /// one.
    /// </summary>
    private static int nextHandle = 1;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    public static int sceneCountInBuildSettings => registered.Count;
    public static int sceneCount => 1;

    internal static void Reset()
    {
        pending.Clear();
        active = new Scene(nextHandle++, "Untitled", -1);
    }

    /// <summary>Registers (or replaces) a scene builder; returns its build index.</summary>
    public static int RegisterScene(string name, Action build)
    {
        int i = registered.FindIndex(e => e.Name == name);
        if (i >= 0)
        {
            // The entry keeps its place, because BuildIndex must equal the position in the list:
            // Lookup by index reads the list directly.
            registered[i] = registered[i] with { Build = build };
            return i;
        }
        registered.Add(new Entry(name, registered.Count, build));
        return registered.Count - 1;
    }

    public static bool IsRegistered(string name) => registered.Exists(e => e.Name == name);

    /// <summary>The build index of the named scene, or -1 when no scene of that name is registered.</summary>
    public static int GetBuildIndexByName(string name) => registered.Find(e => e.Name == name)?.BuildIndex ?? -1;

    public static Scene GetActiveScene() => active;

    /// <summary>
    /// The index &gt;= 0 test keeps -1 from matching the untitled scene, whose build index is -1.
    /// </summary>
    public static Scene GetSceneByBuildIndex(int index) =>
        active.buildIndex == index && index >= 0 ? active : default;

    public static Scene GetSceneByName(string name) => active.name == name ? active : default;

    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = Lookup(sceneName);
        if (e is not null) Request(e, mode, null);
    }

    public static void LoadScene(int sceneBuildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = Lookup(sceneBuildIndex);
        if (e is not null) Request(e, mode, null);
    }

    /// <summary>Loads over the next frames; null (with an error logged) for an unknown scene.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
        => RequestAsync(Lookup(sceneName), mode);

    public static AsyncOperation? LoadSceneAsync(int sceneBuildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => RequestAsync(Lookup(sceneBuildIndex), mode);

    /// <summary>
    /// Queued even outside a frame, so the caller has the operation in hand, and can subscribe to
    /// it, before the load runs.
    /// </summary>
    private static AsyncOperation? RequestAsync(Entry? e, LoadSceneMode mode)
    {
        if (e is null) return null;
        var op = new AsyncOperation();
        pending.Add(new PendingLoad(e, mode, op));
        return op;
    }

    private static Entry? Lookup(string name)
    {
        var e = registered.Find(x => x.Name == name);
        if (e is null)
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not registered. Registered scenes: {string.Join(", ", registered.Select(r => r.Name))}.");
        return e;
    }

    private static Entry? Lookup(int index)
    {
        if (index < 0 || index >= registered.Count)
        {
            Debug.LogError($"Scene with build index {index} couldn't be loaded: there are {registered.Count} registered scenes.");
            return null;
        }
        return registered[index];
    }

    private static void Request(Entry e, LoadSceneMode mode, AsyncOperation? op)
    {
        // Inside a frame the load has to wait, as it would destroy scene roots the frame is still
        // working on. Outside one, the scene is already built when LoadScene returns.
        if (Host.Exists && Host.Current.inFrame) pending.Add(new PendingLoad(e, mode, op) { framesWaited = 1 });
        else Load(e, mode);
    }

    /// <summary>Called by the host at the end of every frame.</summary>
    internal static void ProcessPendingLoads()
    {
        if (pending.Count == 0) return;
        // Copied and cleared first: builders and handlers may queue more loads, and held ones are
        // added back, all of which wait for the next call.
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var p in batch)
        {
            if (p.op is not null)
            {
                // An asynchronous load reports progress for a frame before it swaps scenes.
                if (p.framesWaited == 0 || !p.op.allowSceneActivation)
                {
                    // A load asked for in frame 10 stops here at the end of frame 10 and is
                    // carried out at the end of frame 11. While allowSceneActivation is false it
                    // comes back here each time.
                    p.framesWaited++;
                    p.op.progress = 0.9f;
                    pending.Add(p);
                    continue;
                }
            }
            Load(p.entry, p.mode);
            p.op?.Complete();
        }
    }

    private static void Load(Entry e, LoadSceneMode mode)
    {
        var old = active;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var root in World.sceneRoots.ToArray()) World.DestroyNow(root);
            // Raised after the old objects are destroyed but while GetActiveScene still gives the
            // old scene.
            sceneUnloaded?.Invoke(old);
            active = new Scene(nextHandle++, e.Name, e.BuildIndex);
            // Makes timeSinceLevelLoad start from zero for the new scene.
            Time.levelLoadTimeD = Time.timeD;
        }
        // When a builder throws, the load still goes on with what was built so far, so sceneLoaded
        // is raised and a waiting operation completes.
        try { e.Build(); }
        catch (Exception ex) { Debug.LogException(ex); }
        sceneLoaded?.Invoke(active, mode);
        // Comes last: a single load raises sceneUnloaded, builds, then raises sceneLoaded and
        // activeSceneChanged.
        if (mode == LoadSceneMode.Single) activeSceneChanged?.Invoke(old, active);
    }
}
