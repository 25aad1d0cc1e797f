namespace Engine;

/// <summary>Texture makers for pictures built in code: mottled ground surfaces and radial glows and markers.</summary>
public static class ProceduralTextures
{
    /// <summary>
    /// A square texture that tiles without seams: large soft patches from value noise on a lattice that wraps, and one
    /// random grain per pixel; <paramref name="paint"/> turns the two (both 0..1) into the pixel's colour. The game's
    /// asphalt and grass are made this way.
    /// </summary>
    public static Texture2D Mottled(int size, int seed, string name, Func<float, float, Color> paint)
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
