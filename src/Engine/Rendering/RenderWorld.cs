namespace Engine;

/// <summary>
/// What the window may draw this frame: the renderers, cameras and lights that are active and (for behaviours)
/// enabled. Kept as lists with back-indices so that joining and leaving cost the same at any size.
/// </summary>
internal static class RenderWorld
{
    internal static readonly Registry<Renderer> renderers = new();
    internal static readonly Registry<Camera> cameras = new();
    internal static readonly Registry<Light> lights = new();

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => Reset();

    private static void Reset()
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
    }
}

/// <summary>Something that can sit in one <see cref="Registry{T}"/>.</summary>
internal interface IRegistered
{
    int registryIndex { get; set; }
}

internal sealed class Registry<T> where T : class, IRegistered
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int i] => items[i];
    public List<T> Items => items;

    public void Add(T item)
    {
        if (item.registryIndex >= 0) return;
        item.registryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.registryIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].registryIndex = i;
        }
        items.RemoveAt(last);
        item.registryIndex = -1;
    }

    public void Clear()
    {
        foreach (var item in items) item.registryIndex = -1;
        items.Clear();
    }
}
