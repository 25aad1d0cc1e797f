namespace Engine;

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

    /// <summary>Registers a builder; the template is built on first use, and again on first use under each new host.</summary>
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

    /// <summary>
    /// A new host starts with no built template: every registered builder builds again on first use, and trees
    /// registered as they stand (which belonged to the old host's world) are gone.
    /// </summary>
    internal static void ResetForNewHost() => byName.Clear();
}
