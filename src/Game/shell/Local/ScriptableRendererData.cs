namespace Quillo;

/// <summary>A renderer's list of features, kept on the shell for the delivered code to look features up by name.</summary>
public sealed class ScriptableRendererData : ScriptableObject
{
    public List<ScriptableObject> rendererFeatures = new();
}
