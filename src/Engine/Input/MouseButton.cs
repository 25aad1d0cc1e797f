namespace Engine;

/// <summary>Mouse buttons; the numbers are the legacy button indices (0 left, 1 right, 2 middle).</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Forward = 3,
    Back = 4,
}
