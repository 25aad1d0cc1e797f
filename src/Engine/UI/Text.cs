namespace Engine;

/// <summary>
/// A text label. With <see cref="supportRichText"/> it understands a small safe subset of markup: &lt;b&gt;,
/// &lt;color=#rrggbb[aa]&gt; or a colour name, and &lt;size=N&gt; with their closing tags; anything else is shown as
/// written. Text that does not fit wraps (or not, see <see cref="horizontalOverflow"/>) and is cut at the bottom
/// unless <see cref="verticalOverflow"/> lets it run over. Glyphs the fonts lack draw as boxes.
/// </summary>
public class Text : Graphic
{
    private string textField = "";
    // Characters given by SetText that no one has read as a string yet (pendingLength < 0: none).
    private char[] pending = [];
    private int pendingLength = -1;

    public string text
    {
        get
        {
            if (pendingLength >= 0)
            {
                textField = new string(pending, 0, pendingLength);
                pendingLength = -1;
            }
            return textField;
        }
        set
        {
            textField = value ?? "";
            pendingLength = -1;
        }
    }

    /// <summary>
    /// Shows these characters. Nothing changes while they equal the text shown, and the label's string is made only
    /// when something reads <see cref="text"/> (drawing does), so a figure refreshed every frame costs no new string
    /// while it stands, and none at all where nothing draws.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        ReadOnlySpan<char> shown = pendingLength >= 0 ? pending.AsSpan(0, pendingLength) : textField;
        if (chars.SequenceEqual(shown)) return;
        if (pending.Length < chars.Length) pending = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(pending);
        pendingLength = chars.Length;
    }

    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;

    /// <summary>Shrinking text to fit is not offered; the flag exists so layouts can say they do not use it.</summary>
    public bool resizeTextForBestFit;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;

    private IReadOnlyList<RichText.Run>? runs;
    private (string text, Color color, int size, bool bold, bool rich) runsKey;

    /// <summary>The text as runs of plain text with their style, ready to draw (parsed again only when something changed).</summary>
    public IReadOnlyList<RichText.Run> Runs()
    {
        bool bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var key = (text, color, fontSize, bold, supportRichText);
        if (runs is not null && ReferenceEquals(key.text, runsKey.text) && key.Equals(runsKey)) return runs;
        runsKey = key;
        runs = supportRichText ? RichText.Parse(key.text, color, fontSize, bold) : [new RichText.Run(key.text, color, fontSize, bold)];
        return runs;
    }
}
