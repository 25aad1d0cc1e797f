namespace Kavrolo;

/// <summary>
/// The road's materials, one per sub-mesh of a road piece, and the textures they are painted with. Shared by every
/// piece of every style, so the whole chain draws with a handful of materials.
/// </summary>
public static class RoadLook
{
    public const int Asphalt = 0;
    public const int Shoulder = 1;
    public const int Paint = 2;
    public const int Divider = 3;
    public const int Grass = 4;
    public const int Steel = 5;
    public const int Post = 6;
    public const int Trunk = 7;
    public const int Leaves = 8;
    public const int LampHead = 9;

    private static Material?[]? materials;

    static RoadLook() => Host.Resetting += () => materials = null;

    /// <summary>The materials by sub-mesh index.</summary>
    public static Material?[] Materials()
    {
        if (materials != null) return materials;
        var asphaltTexture = ProceduralTextures.AsphaltNoise(256, 7, 0.42f);
        var asphalt = Material.Lit(new Color(0.62f, 0.62f, 0.64f));
        asphalt.mainTexture = asphaltTexture;
        var shoulder = Material.Lit(new Color(0.74f, 0.72f, 0.68f));
        shoulder.mainTexture = asphaltTexture;
        var grass = Material.Lit(Color.white);
        grass.mainTexture = ProceduralTextures.Grass(256, 5);
        materials =
        [
            asphalt,
            shoulder,
            Reflective(new Color(0.93f, 0.93f, 0.9f)),
            Reflective(new Color(0.96f, 0.76f, 0.16f)),
            grass,
            Material.Lit(new Color(0.74f, 0.76f, 0.78f)),
            Material.Lit(new Color(0.42f, 0.43f, 0.45f)),
            Material.Lit(new Color(0.32f, 0.23f, 0.15f)),
            Material.Lit(new Color(0.15f, 0.3f, 0.12f)),
            Glowing(new Color(1f, 0.86f, 0.6f)),
        ];
        return materials;
    }

    // Street-lamp glass: lit from inside, bright by night and a pale glint by day.
    private static Material Glowing(Color color)
    {
        var m = Material.Lit(color);
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, color * 1.6f);
        return m;
    }

    // Road paint carries glass beads: a faint glow of its own keeps the lines readable under headlights at night.
    private static Material Reflective(Color color)
    {
        var m = Material.Lit(color);
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, color * 0.12f);
        return m;
    }
}
