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
