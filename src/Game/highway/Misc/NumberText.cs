using System.Globalization;

/// <summary>
/// Numbers shown in labels every frame. The number is formatted into a stack buffer and handed to the label as
/// characters (<see cref="Text.SetText"/>), so a heads-up display refreshed every frame makes a string only when a
/// figure changes and something draws it: none while its figures stand still, none at all in a headless race.
/// </summary>
public static class NumberText
{
    /// <summary>Shows <paramref name="value"/> in the label with the format (invariant culture).</summary>
    public static void SetNumber(this Text label, float value, string format)
    {
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, format, CultureInfo.InvariantCulture))
        {
            label.text = value.ToString(format, CultureInfo.InvariantCulture);
            return;
        }
        Show(label, buffer[..written]);
    }

    /// <summary>Shows a whole number in the label, with the format when one is given (invariant culture).</summary>
    public static void SetNumber(this Text label, int value, string? format = null)
    {
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, format, CultureInfo.InvariantCulture))
        {
            label.text = value.ToString(format, CultureInfo.InvariantCulture);
            return;
        }
        Show(label, buffer[..written]);
    }

    private static void Show(Text label, ReadOnlySpan<char> text) => label.SetText(text);
}
