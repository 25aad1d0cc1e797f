namespace Engine;

[Flags]
public enum DisplayStringOptions
{
    None = 0,

    /// <summary>"Left Trigger" rather than "LT".</summary>
    DontUseShortDisplayNames = 1,

    /// <summary>Add the device: "W [Keyboard]".</summary>
    DontOmitDevice = 2,

    /// <summary>Leave out "Hold " and the like.</summary>
    DontIncludeInteractions = 4,

    /// <summary>Show the default binding even when it is overridden.</summary>
    IgnoreBindingOverrides = 8,
}
