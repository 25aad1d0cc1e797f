namespace Engine;

/// <summary>Colours of one state (normal, hover, pressed) of an overlay style.</summary>
[Serializable]
public sealed class GUIStyleState
{
    public Color textColor = Color.white;

    /// <summary>Fill behind the content; clear draws none.</summary>
    public Color backgroundColor = Color.clear;

    public GUIStyleState Copy() => new() { textColor = textColor, backgroundColor = backgroundColor };
}

/// <summary>How an overlay control draws: font size (0 = the skin's default), alignment, wrapping, colours per state.</summary>
[Serializable]
public sealed class GUIStyle
{
    public GUIStyleState normal = new();
    public GUIStyleState hover = new();
    public GUIStyleState active = new();
    public int fontSize;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public RectOffset padding = new(2, 2, 2, 2);

    public GUIStyle() { }

    /// <summary>A copy to change without touching the skin's own style.</summary>
    public GUIStyle(GUIStyle other)
    {
        normal = other.normal.Copy();
        hover = other.hover.Copy();
        active = other.active.Copy();
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
    }
}
