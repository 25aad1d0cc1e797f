namespace Engine;

/// <summary>Tells a layout group the size this child wants, or to leave it alone. Negative sizes mean "not set".</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
}
