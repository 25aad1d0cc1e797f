namespace Engine;

/// <summary>Adds the parts of a composite binding: <c>action.AddCompositeBinding("2DVector").With("Up", "&lt;Keyboard&gt;/w")...</c></summary>
public readonly struct CompositeSyntax
{
    private readonly InputAction action;

    internal CompositeSyntax(InputAction action, InputBinding composite)
    {
        this.action = action;
        binding = composite;
    }

    /// <summary>The composite binding itself.</summary>
    public InputBinding binding { get; }

    public CompositeSyntax With(string partName, string path, string? groups = null, string? processors = null, Guid? id = null)
    {
        action.AddPart(partName, path, processors, groups, id);
        return this;
    }
}
