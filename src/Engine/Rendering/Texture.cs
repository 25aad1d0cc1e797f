namespace Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>Something a material can sample: a texture made in code or a camera's render target.</summary>
public abstract class Texture : Object
{
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Repeat;

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; version++; }
    }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { wrap = value; version++; }
    }

    /// <summary>Bumped on every change that the window must upload again.</summary>
    internal int version;

    /// <summary>What the window keeps for this texture on the graphics card.</summary>
    internal object? gpu;
}
