namespace Engine;

/// <summary>World axes a constraint acts on, as flags.</summary>
[Flags]
public enum Axis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}
