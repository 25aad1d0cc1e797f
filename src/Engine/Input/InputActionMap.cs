/*
 * Groups actions under one name and passes enabling, disabling and override work on to each of
 * them. AddAction creates the actions and ties them to the map, and lookups search the same list
 * in the order of adding. Ids are derived from names, so renaming a map or action in code changes
 * them. The map keeps no enabled flag; that state comes from its actions.
 */
namespace Engine;

/// <summary>A named group of actions (driving, camera, replay) enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> actionList = new();

    public InputActionMap(string? name = null)
    {
        this.name = name ?? "";
        // The "map/" prefix keeps this key distinct from the "action/" keys used for actions.
        id = InputAction.StableId("map/" + this.name);
    }

    public string name { get; }
    public Guid id { get; }
    public InputActionAsset? asset { get; internal set; }
    public IReadOnlyList<InputAction> actions => actionList;

    /// <summary>Every binding of every action, in order.</summary>
    public IEnumerable<InputBinding> bindings => actionList.SelectMany(a => a.bindings);

    /// <summary>True while any of its actions is enabled.</summary>
    public bool enabled => actionList.Any(a => a.enabled);

    /// <summary>The action with that name (case-insensitive) or id; null, with one logged error, when there is none.</summary>
    public InputAction? this[string actionNameOrId]
    {
        get
        {
            var a = FindAction(actionNameOrId);
            if (a is null) Debug.LogError($"Input: there is no action '{actionNameOrId}' in map '{name}'.");
            return a;
        }
    }

    public InputAction AddAction(string name, InputActionType type = InputActionType.Value, string? binding = null,
        string? interactions = null, string? processors = null, string? expectedControlType = null)
    {
        // The binding is not passed to the constructor, because actionMap is set only after that
        // has run. Binding ids are built from the map name, so a binding added too early would get
        // the key "/Steer/0" instead of "Driving/Steer/0".
        var action = new InputAction(name, type, null, interactions, processors, expectedControlType)
        {
            actionMap = this,
            id = InputAction.StableId($"action/{this.name}/{name}"),
        };
        actionList.Add(action);
        if (binding is not null) action.AddBinding(binding);
        return action;
    }

    public InputAction? FindAction(string? actionNameOrId)
    {
        // Unlike the indexer, this returns null without logging, so it suits optional lookups.
        if (string.IsNullOrEmpty(actionNameOrId)) return null;
        // Names are tried before ids, and the first action added wins when names repeat.
        foreach (var a in actionList)
            if (string.Equals(a.name, actionNameOrId, StringComparison.OrdinalIgnoreCase)) return a;
        // An id matches with or without braces.
        if (Guid.TryParse(actionNameOrId.Trim('{', '}'), out var g))
            foreach (var a in actionList)
                if (a.id == g) return a;
        return null;
    }

    public void Enable()
    {
        // Actions that are already enabled are left as they are, so their state is not reset.
        foreach (var a in actionList) a.Enable();
    }

    public void Disable()
    {
        // Actions in progress fire canceled during this loop.
        foreach (var a in actionList) a.Disable();
    }

    public override string ToString() => asset is null ? name : $"{asset.name}:{name}";

    public string SaveBindingOverridesAsJson() => BindingOverrides.Save(actionList);

    /// <summary>See <see cref="InputActionAsset.LoadBindingOverridesFromJson"/>.</summary>
    public bool LoadBindingOverridesFromJson(string? json, bool removeExisting = true)
        => BindingOverrides.Load(this, actionList, json, removeExisting);

    public void RemoveAllBindingOverrides()
    {
        bool any = false;
        // The |= operator does not short-circuit, so every action is cleared even after one has
        // reported a change. Listeners then get a single notification for the map, and none when
        // nothing was overridden.
        foreach (var a in actionList) any |= a.RemoveOverridesSilently();
        if (any) InputSystem.NotifyChange(this, InputActionChange.BoundControlsChanged);
    }
}
