namespace Kavrolo;

/// <summary>The road's and the verge's textures, made in code so the game ships no picture files for them.</summary>
public static class RoadTextures
{
    /// <summary>Grey asphalt with fine grain and faint larger patches; tiles seamlessly.</summary>
    public static Texture2D AsphaltNoise(int size = 256, int seed = 1, float brightness = 0.32f) =>
        ProceduralTextures.Mottled(size, seed, "Asphalt", (patches, grain) =>
        {
            float g = brightness * (0.85f + patches * 0.2f) + (grain - 0.5f) * 0.08f;
            if (grain > 0.985f) g += 0.1f;
            return new Color(g, g, g * 1.02f, 1f);
        });

    /// <summary>Meadow grass: mottled greens with fine blades of lighter and darker tone; tiles seamlessly.</summary>
    public static Texture2D Grass(int size = 256, int seed = 5) =>
        ProceduralTextures.Mottled(size, seed, "Grass", (patches, grain) =>
        {
            float g = 0.34f + patches * 0.12f + (grain - 0.5f) * 0.1f;
            return new Color(g * 0.55f + patches * 0.05f, g, g * 0.32f, 1f);
        });

    /// <summary>
    /// A road surface across u (0..1 from the left edge to the right) and one dash period along v: asphalt, solid
    /// edge lines and dashed lines between <paramref name="lanes"/> lanes.
    /// </summary>
    public static Texture2D LaneMarkings(int lanes = 3, int width = 256, int height = 256, float lineWidth = 0.012f, float dashFraction = 0.5f, int seed = 2)
    {
        lanes = Math.Max(1, lanes);
        var tex = AsphaltNoise(Math.Max(width, height), seed);
        var px = tex.GetPixels();
        int size = tex.width;
        var paint = new Color(0.92f, 0.92f, 0.88f, 1f);
        var edge = new Color(0.95f, 0.82f, 0.25f, 1f);
        float edgeInset = 0.03f;
        for (int y = 0; y < size; y++)
        {
            float v = y / (float)size;
            bool dashOn = v < dashFraction;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                Color? c = null;
                if (MathF.Abs(u - edgeInset) < lineWidth || MathF.Abs(u - (1f - edgeInset)) < lineWidth) c = edge;
                for (int k = 1; k < lanes && c is null; k++)
                {
                    float at = edgeInset + (1f - 2f * edgeInset) * k / lanes;
                    if (dashOn && MathF.Abs(u - at) < lineWidth) c = paint;
                }
                if (c is { } col) px[y * size + x] = Color.Lerp(px[y * size + x], col, 0.9f);
            }
        }
        tex.SetPixels(px);
        tex.name = "LaneMarkings";
        tex.Apply();
        return tex;
    }
}
