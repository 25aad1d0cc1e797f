namespace Kavrolo;

/// <summary>The kinds of highway the road templates are built in.</summary>
public enum RoadStyle
{
    /// <summary>Four lanes all running the same way, dashed lines between them.</summary>
    OneWay,

    /// <summary>Two lanes each way with a double solid divider line down the middle.</summary>
    TwoWay,
}
