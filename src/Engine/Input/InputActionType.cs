namespace Engine;

public enum InputActionType
{
    /// <summary>A continuous value (float or 2-vector): started when it leaves rest, performed on every change, canceled back at rest.</summary>
    Value,

    /// <summary>Pressed and released: performed when pressed, canceled when released.</summary>
    Button,

    /// <summary>Performed on every change of the value, with no start or cancel.</summary>
    PassThrough,
}
