namespace Engine;

/// <summary>Textures made in code for the road and the cars, so the game ships no picture files for them.</summary>
public static class ProceduralTextures
{
    /// <summary>Grey asphalt with fine grain and faint larger patches; tiles seamlessly.</summary>
    public static Texture2D AsphaltNoise(int size = 256, int seed = 1, float brightness = 0.32f) =>
        Mottled(size, seed, "Asphalt", (patches, grain) =>
        {
            float g = brightness * (0.85f + patches * 0.2f) + (grain - 0.5f) * 0.08f;
            if (grain > 0.985f) g += 0.1f;
            return new Color(g, g, g * 1.02f, 1f);
        });

    /// <summary>Meadow grass: mottled greens with fine blades of lighter and darker tone; tiles seamlessly.</summary>
    public static Texture2D Grass(int size = 256, int seed = 5) =>
        Mottled(size, seed, "Grass", (patches, grain) =>
        {
            float g = 0.34f + patches * 0.12f + (grain - 0.5f) * 0.1f;
            return new Color(g * 0.55f + patches * 0.05f, g, g * 0.32f, 1f);
        });

    // Large soft patches from value noise on a lattice that wraps, so the texture tiles without seams, and one random
    // grain per pixel; paint turns the two (both 0..1) into the pixel's colour.
    private static Texture2D Mottled(int size, int seed, string name, Func<float, float, Color> paint)
    {
        size = Math.Clamp(size, 8, 4096);
        var tex = new Texture2D(size, size) { name = name };
        var px = tex.rawPixels;
        var rng = new System.Random(seed);
        const int cells = 8;
        var lattice = new float[cells * cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
        float Lattice(int x, int y) => lattice[((y % cells + cells) % cells) * cells + ((x % cells + cells) % cells)];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = x / (float)size * cells, fy = y / (float)size * cells;
                int ix = (int)fx, iy = (int)fy;
                float tx = Mathf.SmoothStep(0, 1, fx - ix), ty = Mathf.SmoothStep(0, 1, fy - iy);
                float patches = Mathf.Lerp(Mathf.Lerp(Lattice(ix, iy), Lattice(ix + 1, iy), tx), Mathf.Lerp(Lattice(ix, iy + 1), Lattice(ix + 1, iy + 1), tx), ty);
                px[y * size + x] = paint(patches, (float)rng.NextDouble());
            }
        tex.wrapMode = TextureWrapMode.Repeat;
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A road surface across u (0..1 from the left edge to the right) and one dash period along v: asphalt, solid
    /// edge lines and dashed lines between <paramref name="lanes"/> lanes.
    /// </summary>
    public static Texture2D LaneMarkings(int lanes = 3, int width = 256, int height = 256, float lineWidth = 0.012f, float dashFraction = 0.5f, int seed = 2)
    {
        lanes = Math.Max(1, lanes);
        var tex = AsphaltNoise(Math.Max(width, height), seed);
        var px = tex.rawPixels;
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
        tex.name = "LaneMarkings";
        tex.Apply();
        return tex;
    }

    /// <summary>Car paint: the base colour with a soft top-to-bottom sheen and a faint metallic flake.</summary>
    public static Texture2D CarPaint(Color baseColor, int size = 64, float flake = 0.04f, int seed = 3)
    {
        size = Math.Clamp(size, 4, 2048);
        var tex = new Texture2D(size, size) { name = "CarPaint" };
        var px = tex.rawPixels;
        var rng = new System.Random(seed);
        for (int y = 0; y < size; y++)
        {
            float sheen = 0.85f + 0.3f * (y / (float)(size - 1));
            for (int x = 0; x < size; x++)
            {
                float f = 1f + ((float)rng.NextDouble() - 0.5f) * flake * 2f;
                var c = baseColor * (sheen * f);
                c.a = baseColor.a;
                px[y * size + x] = c;
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A square texture painted by distance from its centre: <paramref name="paint"/> gets the offset from the
    /// centre (−1..1 each way) and returns the colour there. Edges clamp, for glows, puffs and markers.
    /// </summary>
    public static Texture2D Radial(string name, int size, Func<System.Numerics.Vector2, Color> paint)
    {
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, paint(new System.Numerics.Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f)));
        tex.Apply();
        return tex;
    }
}
