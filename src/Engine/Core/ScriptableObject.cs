namespace Engine;

/// <summary>
/// A settings asset: a plain object of values loaded by name through <see cref="Resources"/>. Game code that changes
/// values at run time works on <c>Instantiate(asset)</c>, a per-run copy, so the stored asset never changes.
/// </summary>
public abstract class ScriptableObject : Object
{
    public static T CreateInstance<T>() where T : ScriptableObject, new() => new T { name = typeof(T).Name };

    public static ScriptableObject CreateInstance(Type type)
    {
        var so = (ScriptableObject)Activator.CreateInstance(type)!;
        so.name = type.Name;
        return so;
    }

    /// <summary>Called after the asset is created or loaded, and on each copy.</summary>
    public virtual void OnEnable() { }
}

/// <summary>Built-in resources by name: settings assets, templates, clips, meshes.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<Object>> factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Object> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers something loadable by name; the factory runs once, on first load.</summary>
    public static void Register(string name, Func<Object> factory)
    {
        factories[name] = factory;
        loaded.Remove(name);
    }

    public static void Register(string name, Object asset)
    {
        factories[name] = () => asset;
        loaded[name] = asset;
    }

    public static bool Exists(string name) => factories.ContainsKey(name);

    /// <summary>The named resource, or null with one logged error when it is missing or of another type.</summary>
    public static T? Load<T>(string name) where T : Object
    {
        var obj = LoadRaw(name);
        if (obj is null)
        {
            Debug.LogError($"Resources.Load: there is no resource named '{name}'.");
            return null;
        }
        if (obj is not T t)
        {
            Debug.LogError($"Resources.Load: '{name}' is a {obj.GetType().Name}, not a {typeof(T).Name}.");
            return null;
        }
        return t;
    }

    public static Object? Load(string name) => LoadRaw(name);

    private static Object? LoadRaw(string name)
    {
        if (loaded.TryGetValue(name, out var obj) && obj) return obj;
        if (!factories.TryGetValue(name, out var factory)) return null;
        try { obj = factory(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        if (string.IsNullOrEmpty(obj.name)) obj.name = name;
        if (obj is ScriptableObject so) so.OnEnable();
        loaded[name] = obj;
        return obj;
    }

    public static T[] LoadAll<T>() where T : Object
        => factories.Keys.Select(LoadRaw).OfType<T>().ToArray();

    /// <summary>Forget loaded instances so the next load builds fresh ones (tests).</summary>
    public static void UnloadUnusedAssets() => loaded.Clear();
}

/// <summary>
/// Object trees built in code and kept out of every scene, by name. A template is inactive; <c>Instantiate</c> of it
/// gives an active copy.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, GameObject> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);

    /// <summary>Takes an object tree out of the scene and keeps it as the named template.</summary>
    public static GameObject Register(string name, GameObject root)
    {
        MakeTemplate(root);
        byName[name] = root;
        return root;
    }

    /// <summary>Registers a builder; the template is built on first use (and again after a host reset).</summary>
    public static void Register(string name, Func<GameObject> build)
    {
        builders[name] = build;
        byName.Remove(name);
    }

    public static bool Exists(string name) => byName.ContainsKey(name) || builders.ContainsKey(name);

    public static GameObject? Get(string name)
    {
        if (byName.TryGetValue(name, out var go) && go) return go;
        if (!builders.TryGetValue(name, out var build))
        {
            Debug.LogError($"There is no template named '{name}'.");
            return null;
        }
        go = build();
        return Register(name, go);
    }

    /// <summary>Builds a template in code: the root starts out of the scene, so nothing wakes while it is assembled.</summary>
    public static GameObject NewRoot(string name)
    {
        var go = new GameObject(name);
        MakeTemplate(go);
        return go;
    }

    private static void MakeTemplate(GameObject root)
    {
        if (root.transform.parent is not null) root.transform.SetParent(null, true);
        World.sceneRoots.Remove(root);
        World.persistentRoots.Remove(root);
        root.isTemplate = true;
        World.RefreshActivation(root);
    }

    internal static void Forget(GameObject go)
    {
        if (!go.isTemplate) return;
        foreach (var kv in byName.Where(kv => ReferenceEquals(kv.Value, go)).ToList()) byName.Remove(kv.Key);
    }

    internal static void ResetBuilt()
    {
        foreach (var key in byName.Keys.Where(builders.ContainsKey).ToList()) byName.Remove(key);
    }
}
