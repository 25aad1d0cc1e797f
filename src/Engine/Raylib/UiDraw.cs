using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>Shape and picture drawing shared by the canvas pass and the overlay.</summary>
internal static class UiDraw
{
    private static readonly Dictionary<Texture2D, (RlTexture tex, int version)> textures = new(ReferenceEqualityComparer.Instance);

    public static Raylib_cs.Color ToRl(Engine.Color c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    /// <summary>The sprite's texture on the graphics card, uploaded again when its pixels were applied since.</summary>
    public static unsafe RlTexture? Texture(Sprite sprite)
    {
        if (sprite.texture is not { } tex) return null;
        if (textures.TryGetValue(tex, out var t) && t.version == tex.version) return t.tex;
        if (t.tex.Id != 0) RL.UnloadTexture(t.tex);
        byte[] rgba = tex.RawRgba(flipToTopDown: true);
        RlTexture gpu;
        fixed (byte* data = rgba)
        {
            var img = new Raylib_cs.Image { Data = data, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(gpu, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        textures[tex] = (gpu, tex.version);
        return gpu;
    }

    /// <summary>A convex polygon as a fan from its first point (points in screen pixels, any winding).</summary>
    public static void Polygon(List<Vector2> pts, Raylib_cs.Color color)
    {
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            Vector2 a = pts[0], b = pts[i], c = pts[i + 1];
            // Raylib wants counter-clockwise triangles in its y-down space.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross < 0f) RL.DrawTriangle(a, b, c, color);
            else RL.DrawTriangle(a, c, b, color);
        }
    }

    public static void Shutdown(bool windowOpen)
    {
        if (windowOpen)
            foreach (var (tex, _) in textures.Values)
                if (tex.Id != 0) RL.UnloadTexture(tex);
        textures.Clear();
    }
}
