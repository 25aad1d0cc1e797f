/*
 * Keeps the tree of game objects and decides when behaviours wake, switch on or off, start and
 * die. A change of activation goes through RefreshActivation, which compares the wanted state with
 * the cached hierarchyActive flag and leads to Activate or Deactivate; these keep the hook lists
 * in step with isOn. Enabling only queues Start, and destroying an object or component with
 * ScheduleDestroy only queues the destroy, so the owner has to keep calling RunPendingStarts and
 * ProcessDeferredDestroys. The state is static and has no locks, so calls must not overlap from
 * several threads. HookList keeps behaviours sorted and hands out snapshots, so hooks may change a
 * list while it is being run.
 */
namespace Engine;

/// <summary>
/// The live object graph: scene roots, survivors of scene loads, the ordered hook lists and the deferred destroys.
/// All lifecycle rules live here so that activation, enabling and destruction agree with one another.
/// </summary>
internal static class World
{
    /// <summary>
    /// The position in the list is the root's sibling index, which RootIndex reads and SetRootIndex
    /// changes.
    /// </summary>
    internal static readonly List<GameObject> sceneRoots = new();
    internal static readonly List<GameObject> persistentRoots = new();
    internal static readonly HookList updateList = new();
    internal static readonly HookList fixedUpdateList = new();
    internal static readonly HookList lateUpdateList = new();
    internal static readonly HookList guiList = new();
    /// <summary>
    /// Holds behaviours that are on whatever hooks they have; the four lists above take only those
    /// whose matching hook flag is set.
    /// </summary>
    internal static readonly HookList allOn = new();
    /// <summary>
    /// An entry may be out of date: a behaviour switched off or destroyed after queuing stays here
    /// until RunPendingStarts skips it.
    /// </summary>
    private static readonly List<Behaviour> pendingStarts = new();
    /// <summary>
    /// Kept in the order of scheduling, not of due time; due is on the Time.time clock.
    /// </summary>
    private static readonly List<(Object obj, float due)> deferred = new();

    /// <summary>Raised after a transform moved under another parent (or to the root).</summary>
    internal static event Action<Transform>? ParentChanged;

    /// <summary>Raised after a component joined or left an object (physics rebuilds compound shapes on it).</summary>
    internal static event Action<Component>? ComponentAttached;
    /// <summary>
    /// By the time this is raised the component is marked destroyed and its OnDetached has run.
    /// </summary>
    internal static event Action<Component>? ComponentDetached;

    internal static void Reset()
    {
        // Loops over a copy, because DestroyNow takes the root out of the list being walked.
        foreach (var go in sceneRoots.ToArray()) DestroyNow(go);
        foreach (var go in persistentRoots.ToArray()) DestroyNow(go);
        // The OnDisable and OnDestroy hooks run above may have made roots or queued starts and
        // destroys; clearing afterwards drops these too.
        sceneRoots.Clear();
        persistentRoots.Clear();
        updateList.Clear();
        fixedUpdateList.Clear();
        lateUpdateList.Clear();
        guiList.Clear();
        allOn.Clear();
        pendingStarts.Clear();
        deferred.Clear();
        findMisses.Clear();
        StructureChanged();
    }

    // ---- roots and scenes

    internal static void AddRoot(GameObject go)
    {
        sceneRoots.Add(go);
        StructureChanged();
    }

    // Bumped whenever a search by type could find something it did not find before: an object made, a component
    // added, an object (de)activated or moved to another parent. A search that found nothing remembers the
    // number, so a scene service looked up every frame in a scene that has none costs a lookup, not a walk.
    private static int structureVersion;
    /// <summary>
    /// An entry counts only while its number equals structureVersion. A miss stored at 41 is
    /// ignored once AddRoot has moved the version to 42, so nothing has to be removed when the
    /// graph changes.
    /// </summary>
    private static readonly Dictionary<(Type type, bool includeInactive), int> findMisses = new();

    internal static void StructureChanged() => structureVersion++;

    internal static void MarkPersistent(GameObject root)
    {
        // A second entry for the same root would make searches visit it twice, and templates stay
        // out of both root lists.
        if (root.isTemplate || persistentRoots.Contains(root)) return;
        sceneRoots.Remove(root);
        persistentRoots.Add(root);
    }

    internal static bool IsPersistent(GameObject go) => persistentRoots.Contains(go.transform.root.gameObject);

    internal static Scene SceneOf(GameObject go)
    {
        // A child answers as its root does; anything under a template belongs to no scene and gets
        // the default value.
        var root = go.transform.root.gameObject;
        if (root.isTemplate) return default;
        return persistentRoots.Contains(root) ? Scene.DontDestroyOnLoadScene : SceneManager.GetActiveScene();
    }

    internal static void SetRootIndex(GameObject go, int index)
    {
        var list = persistentRoots.Contains(go) ? persistentRoots : sceneRoots;
        // An object that is in neither list is not a root and is left alone.
        if (!list.Remove(go)) return;
        // The clamp uses the count after the removal: with 4 roots and index 9, 3 are left, so the
        // object goes in at 3, the end.
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    internal static int RootIndex(Transform t)
    {
        // The index counts within the root's own list, so a scene root and a persistent root can
        // both be 0; -1 means it is in neither.
        int i = sceneRoots.IndexOf(t.gameObject);
        return i >= 0 ? i : persistentRoots.IndexOf(t.gameObject);
    }

    /// <summary>
    /// Unlinks the child from its old parent or root list, then links it to the new one. A
    /// persistent root that is moved under a parent and back out ends up among the scene roots.
    /// </summary>
    internal static void Reparent(Transform child, Transform? newParent)
    {
        StructureChanged();
        var go = child.gameObject;
        if (child.parentField is { } old) old.children.Remove(child);
        else
        {
            sceneRoots.Remove(go);
            persistentRoots.Remove(go);
        }
        child.parentField = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(child);
            // ShouldBeActive looks at this flag only on an object without a parent; clearing it
            // here lets the object count as an ordinary root if it is moved out later.
            go.isTemplate = false;
        }
        else if (!go.isTemplate) sceneRoots.Add(go);
        // Has to follow the relinking, since the wanted state is read through parentField;
        // ParentChanged comes last, so its handlers see the new parent and the new activation.
        RefreshActivation(go);
        ParentChanged?.Invoke(child);
    }

    // ---- activation

    internal static bool ShouldBeActive(GameObject go)
    {
        // Reads the parent's cached flag instead of climbing to the root, so the parent has to be
        // brought up to date before its children.
        if (go.destroyed || !go.activeSelfField) return false;
        var p = go.transformField.parentField;
        return p is null ? !go.isTemplate : p.gameObject.hierarchyActive;
    }

    internal static void RefreshActivation(GameObject go)
    {
        bool now = ShouldBeActive(go);
        // Switching on a child whose parent is inactive stops here: wanted and cached state are
        // both false, and no hook runs.
        if (now == go.hierarchyActive) return;
        StructureChanged();
        // Hooks run below may switch other objects on or off, so each (nested) call takes its own pair of lists.
        var (touched, others) = activationScratch.Count > 0 ? activationScratch.Pop() : (new List<Behaviour>(), new List<Component>());
        try
        {
            RefreshActivation(go, now, touched, others);
        }
        finally
        {
            // Runs even when a handler throws, so the next call to take this pair finds both lists
            // empty.
            touched.Clear();
            others.Clear();
            activationScratch.Push((touched, others));
        }
    }

    private static readonly Stack<(List<Behaviour>, List<Component>)> activationScratch = new();

    private static void RefreshActivation(GameObject go, bool now, List<Behaviour> touched, List<Component> others)
    {
        // Flips the flags of the whole tree before the first hook runs, so no hook sees a tree
        // that is half switched.
        Walk(go, touched, others);
        // Orders hooks across the whole tree by execution order and creation, not by depth.
        touched.Sort(HookList.Compare);
        if (now)
        {
            foreach (var b in touched) Activate(b);
        }
        else
        {
            foreach (var b in touched) Deactivate(b);
        }
        // Passes the flag as it is now, because a hook above may have switched the object back.
        foreach (var c in others) c.OnActiveChanged(c.gameObject.hierarchyActive);
    }

    private static void Walk(GameObject go, List<Behaviour> touched, List<Component> others)
    {
        bool now = ShouldBeActive(go);
        // An unchanged object ends the descent, as its children depend on its flag and so are
        // unchanged too. A child switched off by itself thus stays off when its parent comes on.
        if (now == go.hierarchyActive) return;
        go.hierarchyActive = now;
        foreach (var c in go.components)
        {
            if (c is Behaviour b) touched.Add(b);
            else others.Add(c);
        }
        foreach (var child in go.transformField.children) Walk(child.gameObject, touched, others);
    }

    internal static void OnComponentAdded(Component c)
    {
        StructureChanged();
        c.OnAttached();
        ComponentAttached?.Invoke(c);
        // On an inactive object Awake waits until RefreshActivation reaches it.
        if (c is Behaviour b && c.gameObject.hierarchyActive) Activate(b);
    }

    /// <summary>A copied component joins its (still asleep) object; activation follows for the whole tree.</summary>
    internal static void OnCopyAttached(Component c)
    {
        c.OnAttached();
        ComponentAttached?.Invoke(c);
    }

    private static void Activate(Behaviour b)
    {
        // The enabled flag is not tested here: a disabled behaviour on an active object still gets
        // Awake, and only Enable is held back.
        if (!b.IsAlive || !b.gameObject.hierarchyActive) return;
        if (!b.awoken)
        {
            // Set before the call, so that a TryEnable from inside Awake goes to Enable and does
            // not run Awake again; the isOn test below then prevents a second Enable.
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        // Awake may have disabled or destroyed it, or deactivated the object.
        if (b.enabled && b.IsAlive && !b.destroyPending && !b.gameObject.destroyPending && b.gameObject.hierarchyActive && !b.isOn) Enable(b);
    }

    private static void Enable(Behaviour b)
    {
        // Flag and lists are complete before OnEnable runs, so an OnEnable that disables its own
        // behaviour finds everything in place for Deactivate to undo.
        b.isOn = true;
        allOn.Add(b);
        if (b.hooks.update) updateList.Add(b);
        if (b.hooks.fixedUpdate) fixedUpdateList.Add(b);
        if (b.hooks.lateUpdate) lateUpdateList.Add(b);
        if (b.hooks.onGUI) guiList.Add(b);
        // Switching off and on again before the first Start leaves the one queued entry, so the
        // behaviour is not listed twice.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    private static void Deactivate(Behaviour b)
    {
        // A behaviour that was never switched on, or is already off, gets no OnDisable.
        if (!b.isOn) return;
        b.isOn = false;
        allOn.Remove(b);
        // The hook flags have to be the same as when Enable read them, or the behaviour would stay
        // behind in a list.
        if (b.hooks.update) updateList.Remove(b);
        if (b.hooks.fixedUpdate) fixedUpdateList.Remove(b);
        if (b.hooks.lateUpdate) lateUpdateList.Remove(b);
        if (b.hooks.onGUI) guiList.Remove(b);
        Routines.StopAll(b);
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    internal static void TryEnable(Behaviour b)
    {
        // Nothing is lost on an inactive object: Activate looks at b.enabled when the object comes
        // on. A behaviour not yet awoken takes that path too, so b.enabled has to be set before
        // this call.
        if (!b.gameObject.hierarchyActive) return;
        if (!b.awoken) Activate(b);
        else if (!b.isOn) Enable(b);
    }

    internal static void TryDisable(Behaviour b) => Deactivate(b);

    /// <summary>Runs Start for every behaviour enabled since the last call, in execution order.</summary>
    internal static void RunPendingStarts()
    {
        // A Start may enable further behaviours; they form the next batch and start within this
        // same call.
        while (pendingStarts.Count > 0)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            Array.Sort(batch, HookList.Compare);
            foreach (var b in batch)
            {
                // Cleared before the test below, so a behaviour skipped because it is off is
                // queued again when it is next enabled.
                b.startQueued = false;
                if (b.started || !b.isOn || !b.IsAlive) continue;
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
    }

    internal static bool HasPendingStarts => pendingStarts.Count > 0;

    // ---- transforms of a different kind (a widget's rect transform)

    internal static Transform ReplaceTransform(GameObject go, Type type)
    {
        StructureChanged();
        var old = go.transformField;
        // The type must derive from Transform and have a public parameterless constructor;
        // otherwise this throws before any link in the tree is touched.
        var tr = (Transform)Activator.CreateInstance(type)!;
        tr.gameObject = go;
        tr.parentField = old.parentField;
        // Takes over the old transform's slot, which keeps the order of the siblings; the
        // component list below is handled the same way.
        if (old.parentField is { } p) p.children[p.children.IndexOf(old)] = tr;
        foreach (var c in old.children)
        {
            c.parentField = tr;
            tr.children.Add(c);
        }
        old.children.Clear();
        tr.CopyLocalPose(old);
        go.components[go.components.IndexOf(old)] = tr;
        go.transformField = tr;
        old.destroyed = true;
        tr.OnAttached();
        return tr;
    }

    // ---- destruction

    internal static void ScheduleDestroy(Object obj, float delay)
    {
        // Tested first because a Transform is also a Component and would otherwise be queued
        // below.
        if (obj is Transform)
        {
            Debug.LogError("A Transform cannot be destroyed on its own; destroy its GameObject instead.");
            return;
        }
        if (obj is GameObject or Component)
        {
            // Keeps Activate from enabling the object while it waits in the queue. With a real
            // delay the flag stays unset, and the object works as usual until it is due.
            if (delay <= 0f) obj.destroyPending = true;
            // A negative delay counts as 0. At time 10 a delay of 2.5 gives 12.5, and the first
            // ProcessDeferredDestroys at or after that time destroys it.
            deferred.Add((obj, Time.time + MathF.Max(0f, delay)));
        }
        else
            DestroyAsset(obj);
    }

    private static void DestroyAsset(Object obj)
    {
        // OnAssetDestroyed runs only on the first destroy; assets go at once and ignore the delay.
        if (!obj.destroyed) obj.OnAssetDestroyed();
        obj.destroyed = true;
    }

    internal static void ProcessDeferredDestroys()
    {
        if (deferred.Count == 0) return;
        float now = Time.time;
        // Count is read again on each pass, so a destroy without delay that an OnDestroy hook
        // schedules is carried out in this same call.
        for (int i = 0; i < deferred.Count; i++)
        {
            var (obj, due) = deferred[i];
            if (due > now) continue;
            // Removed before the hooks run; stepping i back makes the next pass look at the entry
            // that moved into this slot.
            deferred.RemoveAt(i--);
            // The object may have died already, along with its parent or through an earlier entry
            // for it.
            if (obj.IsAlive) DestroyNow(obj);
        }
    }

    internal static void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                Debug.LogError("A Transform cannot be destroyed on its own; destroy its GameObject instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                DestroyAsset(obj);
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // Disable the whole tree first (OnDisable), then run OnDestroy, then cut it loose.
        go.activeSelfField = false;
        RefreshActivation(go);
        // Gathered after the OnDisable hooks, so it reflects the tree as they left it.
        var nodes = new List<GameObject>();
        CollectTree(go, nodes);
        foreach (var node in nodes)
        {
            // Copied because an OnDestroy hook may add or remove components on this object.
            foreach (var c in node.components.ToArray())
            {
                if (c is Behaviour b)
                {
                    Routines.StopAll(b);
                    Invokes.Cancel(b, null);
                    // OnDestroy pairs with Awake: a behaviour whose object was never active gets
                    // neither.
                    if (b.awoken)
                    {
                        try { b.OnDestroy(); }
                        catch (Exception e) { Debug.LogException(e, b); }
                    }
                }
            }
        }
        // A separate pass, so that during the OnDestroy hooks above the rest of the tree is not
        // yet marked destroyed.
        foreach (var node in nodes)
        {
            node.destroyed = true;
            foreach (var c in node.components)
            {
                c.destroyed = true;
                c.OnDetached();
                ComponentDetached?.Invoke(c);
            }
        }
        // Only the top is unlinked; the nodes below keep their links to one another.
        var t = go.transformField;
        if (t.parentField is { } p) p.children.Remove(t);
        else
        {
            sceneRoots.Remove(go);
            persistentRoots.Remove(go);
        }
        Templates.Forget(go);
    }

    private static void CollectTree(GameObject go, List<GameObject> nodes)
    {
        nodes.Add(go);
        foreach (var child in go.transformField.children) CollectTree(child.gameObject, nodes);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            // Both hooks run while the component is still in its object's list; it is taken out
            // only afterwards.
            Deactivate(b);
            Invokes.Cancel(b, null);
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        c.OnDetached();
        ComponentDetached?.Invoke(c);
    }

    // ---- queries

    internal static IEnumerable<GameObject> AllRoots()
    {
        // Indexing goes on when a hook or caller changes the list between two yields, where a list
        // enumerator would throw.
        for (int i = 0; i < sceneRoots.Count; i++) yield return sceneRoots[i];
        for (int i = 0; i < persistentRoots.Count; i++) yield return persistentRoots[i];
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        var key = (typeof(T), includeInactive);
        if (findMisses.TryGetValue(key, out int missed) && missed == structureVersion) return null;
        for (int i = 0; i < sceneRoots.Count + persistentRoots.Count; i++)
        {
            // One index runs over both lists: with 3 scene roots, i = 4 is persistentRoots[1].
            var root = i < sceneRoots.Count ? sceneRoots[i] : persistentRoots[i - sceneRoots.Count];
            var found = root.transformField.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        // Only misses are stored, since a found component can be destroyed without the version
        // changing.
        findMisses[key] = structureVersion;
        return null;
    }

    internal static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        FindAll(includeInactive, result);
        return result;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into <paramref name="results"/> (cleared first).</summary>
    internal static void FindAll<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        // One buffer for each T and thread, so repeated searches reuse it for the hits of each
        // root.
        var buffer = FindBuffer<T>.list ??= new List<T>();
        for (int i = 0; i < sceneRoots.Count + persistentRoots.Count; i++)
        {
            var root = i < sceneRoots.Count ? sceneRoots[i] : persistentRoots[i - sceneRoots.Count];
            root.transformField.GetComponentsInChildren(includeInactive, buffer);
            results.AddRange(buffer);
        }
        // Leaves no references behind that would keep destroyed components in memory.
        buffer.Clear();
    }

    private static class FindBuffer<T>
    {
        /// <summary>
        /// Created on use with ??=, because an initializer on a thread-static field runs for one
        /// thread only.
        /// </summary>
        [ThreadStatic] internal static List<T>? list;
    }

    internal static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // For "/Car/Body/Door" first is "Car" and Find gets "Body/Door"; for "/Car" slash is
            // -1 and the root itself is the answer.
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string first = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in AllRoots())
            {
                // Roots may share a name, so a path not found under one is tried under the next.
                if (root.name != first || !root.activeInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var hit = FindInTree(root, g => g.name == name);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal static GameObject? FindByTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var hit = FindInTree(root, g => g.CompareTag(tag));
            if (hit is not null) return hit;
        }
        return null;
    }

    internal static GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in AllRoots()) CollectActive(root, g => g.CompareTag(tag), list);
        return list.ToArray();
    }

    private static GameObject? FindInTree(GameObject go, Func<GameObject, bool> match)
    {
        // An inactive object hides its whole subtree. Parents are tested before children, so the
        // match nearest the top of a branch wins.
        if (!go.activeInHierarchy) return null;
        if (match(go)) return go;
        foreach (var c in go.transformField.children)
        {
            var hit = FindInTree(c.gameObject, match);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static void CollectActive(GameObject go, Func<GameObject, bool> match, List<GameObject> list)
    {
        if (!go.activeInHierarchy) return;
        if (match(go)) list.Add(go);
        foreach (var c in go.transformField.children) CollectActive(c.gameObject, match, list);
    }
}

/// <summary>Behaviours ordered by execution order, then creation, with a reusable snapshot for safe iteration.</summary>
internal sealed class HookList
{
    private readonly List<Behaviour> items = new();
    private Behaviour[] snapshot = new Behaviour[16];
    private int snapshotCount;
    private bool dirty;

    /// <summary>
    /// Remove takes the entry that compares as 0, so creationIndex must differ between behaviours
    /// and neither key may change while one is listed.
    /// </summary>
    public static readonly Comparison<Behaviour> Compare = (a, b) =>
    {
        int c = a.hooks.order.CompareTo(b.hooks.order);
        return c != 0 ? c : a.creationIndex.CompareTo(b.creationIndex);
    };

    public int Count => items.Count;

    public void Add(Behaviour b)
    {
        // Finds the first entry that is not less than b. With orders 0, 0, 5 and a newer behaviour
        // of order 0, lo ends at 2, after its equals and before the 5. Duplicates are not checked;
        // callers test isOn.
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(items[mid], b) < 0) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, b);
        dirty = true;
    }

    public void Remove(Behaviour b)
    {
        int lo = 0, hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int c = Compare(items[mid], b);
            if (c == 0)
            {
                items.RemoveAt(mid);
                dirty = true;
                return;
            }
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
    }

    public void Clear()
    {
        items.Clear();
        // Drops the references, so a span handed out earlier over this array reads null from here
        // on.
        Array.Clear(snapshot);
        snapshotCount = 0;
        dirty = false;
    }

    /// <summary>A copy of the list as it stands, valid until the next call; changes during iteration do not disturb it.</summary>
    public ReadOnlySpan<Behaviour> Snapshot()
    {
        // An unchanged list is not copied again. A behaviour removed during a loop is still in
        // that loop's span, so the loop has to test isOn if it must skip it.
        if (dirty)
        {
            // Doubles at least: the 17th behaviour takes the array from 16 to 32 slots.
            if (snapshot.Length < items.Count) snapshot = new Behaviour[Math.Max(items.Count, snapshot.Length * 2)];
            items.CopyTo(snapshot);
            // Blanks the slots left over from a longer copy: after going from 10 to 7 entries,
            // slots 7 to 9 would still hold removed behaviours.
            if (snapshotCount > items.Count) Array.Clear(snapshot, items.Count, snapshotCount - items.Count);
            snapshotCount = items.Count;
            dirty = false;
        }
        return new ReadOnlySpan<Behaviour>(snapshot, 0, snapshotCount);
    }
}
