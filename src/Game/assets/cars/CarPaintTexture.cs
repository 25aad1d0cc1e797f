namespace Kavrolo;

/// <summary>A car's paint as a texture, made in code.</summary>
public static class CarPaintTexture
{
    /// <summary>Car paint: the base colour with a soft top-to-bottom sheen and a faint metallic flake.</summary>
    public static Texture2D Make(Color baseColor, int size = 64, float flake = 0.04f, int seed = 3)
    {
        size = Math.Clamp(size, 4, 2048);
        var tex = new Texture2D(size, size) { name = "CarPaint" };
        var px = new Color[size * size];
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
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }
}
