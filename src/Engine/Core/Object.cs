using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object compares equal to
/// null and converts to false, so game code can test a cached collaborator with <c>if (car)</c> or <c>car == null</c>.
/// </summary>
public abstract class Object
{
    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    internal bool destroyed;
    /// <summary>Destroy was called without a delay; the object goes at the end of the frame.</summary>
    internal bool destroyPending;
    private string objectName = "";

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public int GetInstanceID() => instanceId;

    /// <summary>False once destroyed (or, for a component, once its object is destroyed).</summary>
    internal virtual bool IsAlive => !destroyed;

    /// <summary>An asset (not a scene object) is being destroyed; kinds that count their live copies hear it here.</summary>
    internal virtual void OnAssetDestroyed() { }

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || !a.IsAlive;
        bool bNull = b is null || !b.IsAlive;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && !IsAlive;
    public override int GetHashCode() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the frame, or <paramref name="t"/> seconds of game time later.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        World.ScheduleDestroy(obj, t);
    }

    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || !go.IsAlive) return;
        World.MarkPersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : Object => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace = false) where T : Object
        => Cloner.Instantiate(original, null, null, parent, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object
        => Cloner.Instantiate(original, position, rotation, null, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object
        => Cloner.Instantiate(original, position, rotation, parent, true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive).ToArray();

    public static T? FindFirstObjectByType<T>() where T : class => World.FindFirst<T>(false);

    public static T? FindAnyObjectByType<T>() where T : class => World.FindFirst<T>(false);
}
