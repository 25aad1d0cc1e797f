namespace Engine;

/// <summary>How a shader's output joins what is already drawn.</summary>
public enum BlendKind
{
    Opaque,
    AlphaBlend,
    Additive,
}

/// <summary>
/// A shader by name. The engine has one lit shader and one unlit one; a name picks the lighting and blending:
/// names with "Unlit" or "Particles" are unlit, names with "Additive" add light, names with "Transparent",
/// "Alpha" or "Fade" blend by alpha, anything else is the lit opaque shader ("Lit", "Standard").
/// </summary>
public sealed class Shader : Object
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> propertyNames = new();

    public const string LitName = "Lit";

    private Shader(string name)
    {
        this.name = name;
        lit = !(name.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || name.Contains("Particles", StringComparison.OrdinalIgnoreCase));
        blend = name.Contains("Additive", StringComparison.OrdinalIgnoreCase) ? BlendKind.Additive
            : name.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || name.Contains("Alpha", StringComparison.OrdinalIgnoreCase)
              || name.Contains("Fade", StringComparison.OrdinalIgnoreCase) || name.Contains("Particles", StringComparison.OrdinalIgnoreCase)
                ? BlendKind.AlphaBlend
                : BlendKind.Opaque;
    }

    /// <summary>Lit by the scene's lights, or drawn in its own colours.</summary>
    public bool lit { get; }

    public BlendKind blend { get; }

    /// <summary>The shader of that name; never null (an empty name gives the lit shader).</summary>
    public static Shader Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) name = LitName;
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var s)) byName[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>A stable number for a property name, for the id overloads of <see cref="Material"/>.</summary>
    public static int PropertyToID(string name)
    {
        lock (propertyIds)
        {
            if (propertyIds.TryGetValue(name, out int id)) return id;
            id = propertyNames.Count;
            propertyNames.Add(name);
            propertyIds[name] = id;
            return id;
        }
    }

    internal static string NameOfId(int id)
    {
        lock (propertyIds) return id >= 0 && id < propertyNames.Count ? propertyNames[id] : "";
    }
}
