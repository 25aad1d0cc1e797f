namespace Engine;

/// <summary>
/// A set of action maps loaded by name like any settings asset. Maps are found by position (the game's own
/// contract) or by name; actions by "map/action" or by name alone. Overrides of its bindings save to and load from
/// JSON text.
/// </summary>
public sealed class InputActionAsset : ScriptableObject
{
    private readonly List<InputActionMap> maps = new();

    public IReadOnlyList<InputActionMap> actionMaps => maps;

    /// <summary>True while any action in it is enabled.</summary>
    public bool enabled => maps.Any(m => m.enabled);

    public IEnumerable<InputBinding> bindings => maps.SelectMany(m => m.bindings);

    /// <summary>"map/action" or an action name; null, with one logged error, when there is none.</summary>
    public InputAction? this[string actionNameOrPath]
    {
        get
        {
            var a = FindAction(actionNameOrPath);
            if (a is null) Debug.LogError($"Input: there is no action '{actionNameOrPath}' in '{name}'.");
            return a;
        }
    }

    public InputActionMap AddActionMap(string name)
    {
        var map = new InputActionMap(name) { asset = this };
        maps.Add(map);
        return map;
    }

    public InputActionMap? FindActionMap(string? nameOrId)
    {
        if (string.IsNullOrEmpty(nameOrId)) return null;
        foreach (var m in maps)
            if (string.Equals(m.name, nameOrId, StringComparison.OrdinalIgnoreCase)) return m;
        if (Guid.TryParse(nameOrId.Trim('{', '}'), out var g))
            foreach (var m in maps)
                if (m.id == g) return m;
        return null;
    }

    public InputAction? FindAction(string? actionNameOrPath)
    {
        if (string.IsNullOrEmpty(actionNameOrPath)) return null;
        int slash = actionNameOrPath.IndexOf('/');
        if (slash > 0) return FindActionMap(actionNameOrPath[..slash])?.FindAction(actionNameOrPath[(slash + 1)..]);
        foreach (var m in maps)
            if (m.FindAction(actionNameOrPath) is { } a) return a;
        return null;
    }

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    /// <summary>The overridden bindings as {"bindings":[{action, id, path, interactions, processors}]}.</summary>
    public string SaveBindingOverridesAsJson() => BindingOverrides.Save(maps.SelectMany(m => m.actions));

    /// <summary>
    /// Applies overrides saved by <see cref="SaveBindingOverridesAsJson"/>, first removing the ones in place unless
    /// told otherwise. Text that is malformed or names bindings this asset does not have changes nothing and logs
    /// one warning; the result says whether it was applied. Empty text is nothing to apply.
    /// </summary>
    public bool LoadBindingOverridesFromJson(string? json, bool removeExisting = true)
        => BindingOverrides.Load(this, maps.SelectMany(m => m.actions).ToList(), json, removeExisting);

    public void RemoveAllBindingOverrides()
    {
        bool any = false;
        foreach (var m in maps)
            foreach (var a in m.actions)
                any |= a.RemoveOverridesSilently();
        if (any) InputSystem.NotifyChange(this, InputActionChange.BoundControlsChanged);
    }
}
