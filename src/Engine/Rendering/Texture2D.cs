namespace Engine;

/// <summary>Pixel layouts a texture can be asked for; every texture keeps float colours, so this only records the wish.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
    Alpha8,
    RGBAFloat,
}

/// <summary>
/// A picture in memory: <see cref="width"/> × <see cref="height"/> colours, row 0 at the bottom (as screen
/// coordinates). Changes reach the graphics card after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    [SerializeField] private int w;
    [SerializeField] private int h;
    [SerializeField] private Color[] pixels;

    public Texture2D(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Debug.LogError($"A texture needs a size of at least 1×1, not {width}×{height}; it was made 1×1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        w = width;
        h = height;
        pixels = new Color[width * height];
        name = "Texture2D";
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain) : this(width, height)
    {
        format = textureFormat;
        filterMode = mipChain ? FilterMode.Trilinear : FilterMode.Bilinear;
    }

    private Texture2D() : this(1, 1) { }

    public TextureFormat format { get; } = TextureFormat.RGBA32;

    /// <summary>
    /// Copies a rectangle of the picture drawn so far (screen coordinates, origin bottom left) into this texture
    /// at (<paramref name="destX"/>, <paramref name="destY"/>). Read it after the frame is drawn (after waiting
    /// for the end of the frame). Without a window there is no picture: a warning, and the texture stays as it is.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var screen = ScreenCapture.reader?.Invoke();
        if (screen is null)
        {
            Debug.LogWarning("ReadPixels: there is no picture to read without a window.");
            return;
        }
        int x0 = (int)MathF.Floor(source.xMin), y0 = (int)MathF.Floor(source.yMin);
        int w0 = (int)MathF.Round(source.width), h0 = (int)MathF.Round(source.height);
        var from = screen.rawPixels;
        for (int y = 0; y < h0; y++)
            for (int x = 0; x < w0; x++)
            {
                int sx = x0 + x, sy = y0 + y, dx = destX + x, dy = destY + y;
                if ((uint)sx >= (uint)screen.width || (uint)sy >= (uint)screen.height || (uint)dx >= (uint)w || (uint)dy >= (uint)h) continue;
                var c = from[sy * screen.width + sx];
                if (format == TextureFormat.RGB24) c.a = 1f;
                pixels[dy * w + dx] = c;
            }
    }

    public override int width => w;
    public override int height => h;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        return pixels[y * w + x];
    }

    /// <summary>Bilinear sample at texture coordinates (0..1, wrapping).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = Mathf.Repeat(u, 1f) * w - 0.5f, fy = Mathf.Repeat(v, 1f) * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color P(int x, int y) => pixels[((y % h + h) % h) * w + ((x % w + w) % w)];
        var bottom = Color.Lerp(P(x0, y0), P(x0 + 1, y0), tx);
        var top = Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        pixels[y * w + x] = color;
    }

    public Color[] GetPixels() => (Color[])pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors is null || colors.Length != pixels.Length)
        {
            Debug.LogError($"Texture {name}: SetPixels needs {pixels.Length} colours, got {colors?.Length ?? 0}.");
            return;
        }
        Array.Copy(colors, pixels, pixels.Length);
    }

    /// <summary>Sends the pixels to the graphics card on the next draw.</summary>
    public void Apply(bool updateMipmaps = true) => version++;

    /// <summary>The picture as a PNG file's bytes (8-bit RGBA, top row first as PNG wants).</summary>
    public byte[] EncodeToPNG() => Png.Encode(w, h, RawRgba(flipToTopDown: true));

    internal Color[] rawPixels => pixels;

    /// <summary>8-bit RGBA bytes; bottom row first unless asked for top-down.</summary>
    internal byte[] RawRgba(bool flipToTopDown = false)
    {
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int srcRow = flipToTopDown ? h - 1 - y : y;
            for (int x = 0; x < w; x++)
            {
                var c = pixels[srcRow * w + x];
                int o = (y * w + x) * 4;
                bytes[o] = ToByte(c.r);
                bytes[o + 1] = ToByte(c.g);
                bytes[o + 2] = ToByte(c.b);
                bytes[o + 3] = ToByte(c.a);
            }
        }
        return bytes;
    }

    /// <summary>Fills the texture from 8-bit RGBA rows, top row first (what the screen reader gives).</summary>
    internal void LoadTopDownRgba(ReadOnlySpan<byte> rgba)
    {
        for (int y = 0; y < h; y++)
        {
            int row = h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                pixels[row * w + x] = new Color(rgba[o] / 255f, rgba[o + 1] / 255f, rgba[o + 2] / 255f, rgba[o + 3] / 255f);
            }
        }
        version++;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
