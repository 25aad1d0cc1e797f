namespace Engine;

/// <summary>
/// One binding of an action: a control path, or a composite ("2DVector", "1DAxis") followed by its parts. The id is
/// stable between runs, which is what lets saved overrides find their binding again. Overrides sit next to the
/// defaults and never replace them.
/// </summary>
public sealed class InputBinding
{
    private string? overridePathValue;
    private string? overrideInteractionsValue;
    private string? overrideProcessorsValue;
    private ControlPath? resolvedPath;
    private NameAndParameters[]? resolvedProcessors;
    private NameAndParameters resolvedComposite;
    private bool resolved;

    internal InputBinding(InputAction owner, Guid id, string path, string name, bool isComposite, bool isPartOfComposite,
        string? interactions, string? processors, string? groups)
    {
        action = owner;
        this.id = id;
        this.path = path ?? "";
        this.name = name ?? "";
        this.isComposite = isComposite;
        this.isPartOfComposite = isPartOfComposite;
        this.interactions = interactions ?? "";
        this.processors = processors ?? "";
        this.groups = groups ?? "";
    }

    public Guid id { get; }

    /// <summary>The part's name inside a composite ("up", "negative"); empty otherwise.</summary>
    public string name { get; }

    /// <summary>The default control path, or for a composite its type with parameters ("2DVector(mode=1)").</summary>
    public string path { get; }

    public string interactions { get; }
    public string processors { get; }

    /// <summary>Control schemes the binding belongs to ("Keyboard;Gamepad"); informational.</summary>
    public string groups { get; }

    public bool isComposite { get; }
    public bool isPartOfComposite { get; }

    /// <summary>The action the binding belongs to.</summary>
    public InputAction action { get; }

    public string? overridePath
    {
        get => overridePathValue;
        internal set
        {
            overridePathValue = value;
            resolved = false;
            action.BindingChanged();
        }
    }

    public string? overrideInteractions
    {
        get => overrideInteractionsValue;
        internal set
        {
            overrideInteractionsValue = value;
            resolved = false;
            action.BindingChanged();
        }
    }

    public string? overrideProcessors
    {
        get => overrideProcessorsValue;
        internal set
        {
            overrideProcessorsValue = value;
            resolved = false;
            action.BindingChanged();
        }
    }

    public string effectivePath => overridePath ?? path;
    public string effectiveInteractions => overrideInteractions ?? interactions;
    public string effectiveProcessors => overrideProcessors ?? processors;

    public bool hasOverrides => overridePath is not null || overrideInteractions is not null || overrideProcessors is not null;

    public override string ToString() => isPartOfComposite ? $"{name}:{effectivePath}" : effectivePath;

    internal ControlPath? ResolvedPath
    {
        get
        {
            Resolve();
            return resolvedPath;
        }
    }

    internal NameAndParameters[] ResolvedProcessors
    {
        get
        {
            Resolve();
            return resolvedProcessors!;
        }
    }

    /// <summary>The composite's type and parameters ("2DVector", mode 1), parsed once.</summary>
    internal NameAndParameters ResolvedComposite
    {
        get
        {
            Resolve();
            return resolvedComposite;
        }
    }

    internal void ClearOverrides()
    {
        overridePath = null;
        overrideInteractions = null;
        overrideProcessors = null;
    }

    private void Resolve()
    {
        if (resolved) return;
        resolved = true;
        resolvedProcessors = Processors.Parse(effectiveProcessors);
        resolvedPath = isComposite ? null : ControlPath.Parse(effectivePath);
        resolvedComposite = isComposite ? NameAndParameters.Parse(effectivePath) : default;
        if (resolvedPath is null && !isComposite && !string.IsNullOrWhiteSpace(effectivePath))
            Debug.LogWarning($"Input: '{effectivePath}' on {action} is not a control path like \"<Keyboard>/w\"; the binding reads nothing.");
        else if (resolvedPath is not null && !resolvedPath.Exists)
            Debug.LogWarning($"Input: no device has the control '{effectivePath}' that {action} is bound to; the binding reads nothing.");
    }
}
