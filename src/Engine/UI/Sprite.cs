namespace Engine;

/// <summary>
/// A picture for an <see cref="Image"/>: pixels given in code, a PNG file, or a procedural rounded rectangle
/// (no pixels, drawn as a shape). The drawing backend uploads pixels on first use and again when
/// <see cref="version"/> changes.
/// </summary>
public sealed class Sprite : Object
{
    /// <summary>RGBA, 8 bits per channel, rows from the top.</summary>
    public byte[]? pixels { get; private set; }

    /// <summary>A PNG (or other image) file the backend loads instead of pixels.</summary>
    public string? imagePath { get; private set; }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Corner radius of a procedural rounded rectangle, in canvas units; 0 for a picture.</summary>
    public float cornerRadius { get; private set; }

    public bool isProcedural => pixels is null && imagePath is null;

    internal int version { get; private set; }

    private Sprite(string name) => this.name = name;

    public static Sprite? Create(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length != width * height * 4)
        {
            Debug.LogError($"Sprite '{name}' needs {width}x{height} RGBA pixels.");
            return null;
        }
        return new Sprite(name) { width = width, height = height, pixels = rgba };
    }

    public static Sprite FromFile(string name, string path) => new(name) { imagePath = path };

    public static Sprite RoundedRectangle(string name, float cornerRadius) => new(name) { cornerRadius = MathF.Max(0f, cornerRadius) };

    /// <summary>Replaces the pixels (same size); the backend uploads them again.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba is null || rgba.Length != width * height * 4 || pixels is null)
        {
            Debug.LogError($"Sprite '{name}': pixels must stay {width}x{height} RGBA.");
            return;
        }
        pixels = rgba;
        version++;
    }
}
