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
    public const int LampLight = 10;

    private static readonly Color LampGlass = new(1f, 0.86f, 0.6f);

    private static Material?[]? materials;

    static RoadLook() => Host.Resetting += () => materials = null;

    /// <summary>
    /// Sets the street lamps for the time of day (the pieces of every scene share these materials): by night their
    /// heads glow and each throws a warm pool of light on the road below; by day the heads only glint and the pools
    /// are not there.
    /// </summary>
    public static void TimeOfDay(bool night)
    {
        var m = Materials();
        m[LampHead]!.SetColor(Material.EmissionColor, LampGlass * (night ? 2.4f : 0.5f));
        var light = m[LampLight]!;
        light.color = new Color(1f, 0.8f, 0.52f, night ? 0.5f : 0f);
    }

    /// <summary>The materials by sub-mesh index.</summary>
    public static Material?[] Materials()
    {
        if (materials != null) return materials;
        var asphaltTexture = RoadTextures.AsphaltNoise(256, 7, 0.42f);
        var asphalt = Material.Lit(new Color(0.62f, 0.62f, 0.64f));
        asphalt.mainTexture = asphaltTexture;
        var shoulder = Material.Lit(new Color(0.74f, 0.72f, 0.68f));
        shoulder.mainTexture = asphaltTexture;
        var grass = Material.Lit(Color.white);
        grass.mainTexture = RoadTextures.Grass(256, 5);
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
            Glowing(LampGlass),
            LightPool(),
        ];
        return materials;
    }

    // The light a street lamp throws on the road: brightest under the head, fading out to nothing at the edge.
    private static Material LightPool()
    {
        var picture = ProceduralTextures.Radial("Lamp_Light", 64, p =>
        {
            float k = Mathf.Clamp01(1f - p.LengthSquared());
            return new Color(1f, 1f, 1f, k * k);
        });
        // Added to what lies beneath, as light is: the markings under it brighten too instead of being painted over.
        return new Material(Shader.Find("Unlit Additive")) { name = "Lamp_Light", mainTexture = picture, color = new Color(1f, 0.8f, 0.52f, 0f) };
    }

    // Street-lamp glass: lit from inside, bright by night and a pale glint by day (see TimeOfDay).
    private static Material Glowing(Color color)
    {
        var m = Material.Lit(color);
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, color * 0.5f);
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
