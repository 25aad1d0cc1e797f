using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>Shape and picture drawing shared by the canvas pass and the overlay.</summary>
internal static class UiDraw
{
    private static readonly Dictionary<Sprite, (Texture2D tex, int version)> textures = new(ReferenceEqualityComparer.Instance);

    public static Raylib_cs.Color ToRl(Engine.Color c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    public static Texture2D? Texture(Sprite sprite)
    {
        if (sprite.isProcedural) return null;
        if (textures.TryGetValue(sprite, out var t) && t.version == sprite.version) return t.tex;
        if (t.tex.Id != 0) RL.UnloadTexture(t.tex);
        Texture2D tex;
        if (sprite.pixels is { } px)
        {
            var img = RL.GenImageColor(sprite.width, sprite.height, new Raylib_cs.Color(0, 0, 0, 0));
            for (int y = 0; y < sprite.height; y++)
                for (int x = 0; x < sprite.width; x++)
                {
                    int i = (y * sprite.width + x) * 4;
                    RL.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(px[i], px[i + 1], px[i + 2], px[i + 3]));
                }
            tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        else
        {
            if (!File.Exists(sprite.imagePath))
            {
                Debug.LogWarning($"Picture '{sprite.imagePath}' of sprite {sprite.name} was not found; drawing a plain rectangle.");
                textures[sprite] = (default, sprite.version);
                return null;
            }
            tex = RL.LoadTexture(sprite.imagePath!);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[sprite] = (tex, sprite.version);
        return tex;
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
