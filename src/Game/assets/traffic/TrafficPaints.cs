namespace Kavrolo;

/// <summary>
/// The paints traffic comes in. Every traffic car of one paint shares one material, so a road full of cars costs a
/// handful of materials, not one per car.
/// </summary>
public static class TrafficPaints
{
    public static readonly (string name, Color color)[] All =
    [
        ("Red", new Color(0.62f, 0.06f, 0.05f)),
        ("Blue", new Color(0.08f, 0.2f, 0.5f)),
        ("White", new Color(0.88f, 0.88f, 0.86f)),
        ("Silver", new Color(0.58f, 0.6f, 0.62f)),
        ("Black", new Color(0.05f, 0.05f, 0.06f)),
        ("Green", new Color(0.1f, 0.32f, 0.16f)),
        ("Yellow", new Color(0.86f, 0.66f, 0.08f)),
        ("Orange", new Color(0.85f, 0.36f, 0.06f)),
    ];

    private static readonly Dictionary<string, Material> shared = new(StringComparer.Ordinal);

    /// <summary>The one material of the named paint (grey for a name that is not a paint, logged).</summary>
    public static Material Get(string name)
    {
        if (shared.TryGetValue(name, out var m) && m) return m;
        var color = new Color(0.5f, 0.5f, 0.5f);
        bool found = false;
        foreach (var (n, c) in All)
            if (n == name)
            {
                color = c;
                found = true;
            }
        if (!found) Debug.LogError($"Traffic has no paint named '{name}'; it is painted grey.");
        m = Material.Lit(color);
        m.name = "Traffic_" + name;
        shared[name] = m;
        return m;
    }

    /// <summary>A material shared by every traffic car, made once (tyres, glass, trim).</summary>
    public static Material Shared(string name, Color color)
    {
        string key = "#" + name;
        if (shared.TryGetValue(key, out var m) && m) return m;
        m = Material.Lit(color);
        m.name = "Traffic_" + name;
        shared[key] = m;
        return m;
    }
}
