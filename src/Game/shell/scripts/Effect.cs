namespace ShaderControl;

/// <summary>
/// A full-screen picture effect that keeps only the colour channels its keywords name, through the "ChromaScreen"
/// material: the material's colour masks each channel the picture passes with.
/// </summary>
public class Effect : Behaviour, IRenderImageHandler
{
    public const string MaterialName = "ChromaScreen";

    public Material? mat;
    public string[] keywords = ["ENABLE_RED_CHANNEL", "ENABLE_GREEN_CHANNEL", "ENABLE_BLUE_CHANNEL"];

    public override void Start() => mat = Resources.Load<Material>(MaterialName) is { } shared ? new Material(shared) : null;

    /// <summary>The channel mask the keywords give: 1 for a named channel, 0 for the others.</summary>
    public static Color Mask(IReadOnlyCollection<string> keywords) => new(
        keywords.Contains("ENABLE_RED_CHANNEL") ? 1f : 0f,
        keywords.Contains("ENABLE_GREEN_CHANNEL") ? 1f : 0f,
        keywords.Contains("ENABLE_BLUE_CHANNEL") ? 1f : 0f,
        1f);

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (mat is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        mat.shaderKeywords = keywords;
        mat.color = Mask(keywords);
        Graphics.Blit(source, destination, mat);
    }
}
