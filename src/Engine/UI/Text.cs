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

    public string text
    {
        get => textField;
        set => textField = value ?? "";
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
        var key = (textField, color, fontSize, bold, supportRichText);
        if (runs is not null && ReferenceEquals(key.textField, runsKey.text) && key.Equals(runsKey)) return runs;
        runsKey = key;
        runs = supportRichText ? RichText.Parse(textField, color, fontSize, bold) : [new RichText.Run(textField, color, fontSize, bold)];
        return runs;
    }
}
