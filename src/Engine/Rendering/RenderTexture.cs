namespace Engine;

/// <summary>A picture a camera draws into (mirrors, screens in the world); materials can sample it.</summary>
public sealed class RenderTexture : Texture
{
    [SerializeField] private int w;
    [SerializeField] private int h;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.depth = depth;
        name = "RenderTexture";
    }

    private RenderTexture() : this(256, 256) { }

    public override int width => w;
    public override int height => h;
    public int depth { get; }

    /// <summary>The window makes the target on first use; this only says it may.</summary>
    public bool Create() => true;

    /// <summary>Frees the target on the graphics card; it is made again when next drawn into.</summary>
    public void Release() => version++;
}
