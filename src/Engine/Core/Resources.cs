namespace Engine;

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

    /// <summary>A new host loads every resource afresh; what is registered stays registered.</summary>
    internal static void ResetForNewHost() => loaded.Clear();

    /// <summary>Forget loaded instances so the next load builds fresh ones (tests).</summary>
    public static void UnloadUnusedAssets() => loaded.Clear();
}
