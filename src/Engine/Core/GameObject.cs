/*
 * Holds an object's identity, its active state and its components, and leaves scene-wide work to
 * World, Messaging and Transform. Construction creates the transform first, links it to the scene
 * roots or a parent, and only then adds the other components, so each joins an object that already
 * has its place. Lookups scan the component list in order and skip components that are no longer
 * alive. Activity is kept as two flags: the object's own switch and the result including its
 * ancestors.
 */
namespace Engine;

/// <summary>A scene object: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    internal Transform transformField = null!;
    /// <summary>
    /// The object's own switch, which may be true while an inactive ancestor keeps the object
    /// asleep.
    /// </summary>
    internal bool activeSelfField = true;
    /// <summary>
    /// The effective state, stored rather than computed on each read. It starts false, which is
    /// what keeps a bare copy asleep.
    /// </summary>
    internal bool hierarchyActive;
    internal bool isTemplate;
    private string tagField = "Untagged";
    private int layerField;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, null, [], false) { }

    public GameObject(string name, params Type[] components) : this(name, null, components, false) { }

    /// <summary>A new object already under <paramref name="parent"/>, so it wakes (or stays asleep) with its parent.</summary>
    public GameObject(string name, Transform parent, params Type[] components) : this(name, parent, components, false) { }

    /// <summary>
    /// The unused bool only sets this signature apart from the public constructors.
    /// </summary>
    private GameObject(string name, Transform? parent, Type[] componentTypes, bool _)
    {
        this.name = name;
        bool rect = Array.Exists(componentTypes, t => typeof(Transform).IsAssignableFrom(t));
        // The first transform type in the list replaces the plain Transform; the loop below skips
        // all transform types, so further ones have no effect.
        Type transformType = rect ? Array.Find(componentTypes, t => typeof(Transform).IsAssignableFrom(t))! : typeof(Transform);
        var tr = (Transform)Activator.CreateInstance(transformType)!;
        tr.gameObject = this;
        transformField = tr;
        components.Add(tr);
        if (parent is null)
        {
            World.AddRoot(this);
            hierarchyActive = true;
        }
        else
        {
            tr.parentField = parent;
            parent.children.Add(tr);
            // A new object's own switch is on, so its effective state equals its parent's.
            hierarchyActive = parent.gameObject.hierarchyActive;
        }
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>A bare object for the copier, not yet in any scene.</summary>
    internal GameObject(bool _)
    {
    }

    public Transform transform => transformField;
    public GameObject gameObject => this;
    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => hierarchyActive && !destroyed;
    public Scene scene => World.SceneOf(this);

    public string tag
    {
        get => tagField;
        // Null or empty falls back to the default, so the tag is never empty and CompareTag
        // returns false for both.
        set => tagField = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer
    {
        get => layerField;
        set
        {
            // An invalid value is logged and ignored, so the old layer stays: setting 32 on an
            // object in layer 5 leaves it at 5.
            if (value < 0 || value > 31)
            {
                Debug.LogError($"A layer must be 0..31, not {value} ({name}).");
                return;
            }
            layerField = value;
        }
    }

    public bool CompareTag(string t) => tagField == t;

    /// <summary>
    /// Setting the current value does nothing. Under an inactive parent the switch still changes,
    /// but activeInHierarchy depends on the ancestors too.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfField == value) return;
        activeSelfField = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Checks the type, handles transforms apart because an object has exactly one, adds missing
    /// requirements, and only then creates and announces the component.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Only the exact type counts as already present; any other transform type goes through
            // a replacement.
            if (type == transformField.GetType()) return transformField;
            return World.ReplaceTransform(this, type);
        }
        // Requirements are added recursively, so they stand earlier in the list and are announced
        // before the component that needs them. An existing component of a derived type also
        // satisfies one.
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            if (GetComponent(req.type) == null) AddComponent(req.type);
        var c = (Component)Activator.CreateInstance(type)!;
        // Set after construction, so a component's constructor can't use gameObject. It must be
        // set before World is told, because IsAlive is false without it.
        c.gameObject = this;
        components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, since the match is a type test. The earliest added match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // For a generic T this compares references only, which is enough because GetComponent has
        // already skipped dead components.
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Clears the caller's list first, so it can be reused between calls without a new array each
    /// time.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => transformField.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => transformField.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => transformField.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => transformField.GetComponentsInParent<T>(includeInactive);

    /// <summary>
    /// The three message methods differ only in the scope they pass on.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, value, options, Messaging.Scope.Self);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, value, options, Messaging.Scope.Upwards);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => Messaging.Send(this, methodName, value, options, Messaging.Scope.Broadcast);

    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllByTag(tag);
}

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
