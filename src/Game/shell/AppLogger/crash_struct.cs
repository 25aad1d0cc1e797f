namespace Ombrel;

// The lower-case type name is the one the scenes and reports that use it know it by.
#pragma warning disable IDE1006
/// <summary>One distinct crash: its kind, text and stack, and how often it was seen again after the first time.</summary>
public struct crash_struct
{
    public int count;
    public string? type;
    public string? reason;
    public string? stack;

    public crash_struct(string type, string reason, string stack)
    {
        count = 0;
        this.type = type;
        this.reason = reason;
        this.stack = stack;
    }
}
