/*
 * Splits label text with inline tags into a list of runs, each with one colour, size and weight.
 * Parse walks the text once, gathers plain characters in a buffer and hands whatever stands
 * between '<' and '>' to TryTag. TryTag either refuses it, and it is kept as text, or calls back
 * to Flush and then changes the open colours, sizes or bold depth. That state lives in locals of
 * Parse, so nothing carries over between calls.
 */
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The markup a label understands: &lt;b&gt;…&lt;/b&gt;, &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;…&lt;/color&gt; and
/// &lt;size=N&gt;…&lt;/size&gt;. A tag that is not one of these, has a bad value or closes nothing stays in the
/// text as written, so text from outside can never hide itself or break the label.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Parse emits no run with empty text, but neighbours can share a style: a bold pair with
    /// nothing inside it still splits the text around it in two.
    /// </summary>
    public readonly record struct Run(string text, Color color, int size, bool bold);

    /// <summary>
    /// Colour names match in any letter case, while the tag words are compared exactly, so a
    /// capital B tag stays text.
    /// </summary>
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white,
        ["black"] = Color.black,
        ["red"] = Color.red,
        ["green"] = new Color(0, 0.5f, 0, 1),
        ["lime"] = Color.green,
        ["blue"] = Color.blue,
        ["yellow"] = new Color(1, 1, 0, 1),
        ["cyan"] = Color.cyan,
        ["aqua"] = Color.cyan,
        ["magenta"] = Color.magenta,
        ["grey"] = Color.gray,
        ["gray"] = Color.gray,
        ["orange"] = new Color(1, 0.647f, 0, 1),
        ["purple"] = new Color(0.5f, 0, 0.5f, 1),
        ["brown"] = new Color(0.647f, 0.165f, 0.165f, 1),
    };

    /// <summary>Largest size a tag may ask for, so a stray tag cannot make one glyph fill the screen.</summary>
    public const int MaxSize = 300;

    /// <summary>
    /// Colour, size and bold are tracked apart, so their tags may overlap without nesting. A tag
    /// left open lasts to the end of the text, and empty text gives an empty list.
    /// </summary>
    public static List<Run> Parse(string text, Color baseColor, int baseSize, bool baseBold)
    {
        var runs = new List<Run>();
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        int boldDepth = 0;
        var sb = new StringBuilder();

        Color CurColor() => colors.Count > 0 ? colors.Peek() : baseColor;
        int CurSize() => sizes.Count > 0 ? sizes.Peek() : baseSize;
        bool CurBold() => baseBold || boldDepth > 0;
        // Has to run before a style changes, because the run takes the style in force at this
        // moment.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), CurColor(), CurSize(), CurBold()));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, baseColor, colors, sizes, ref boldDepth, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a refused tag only the '<' is copied and the scan resumes one character on, so
            // a valid tag further inside is still found. Given "<<b>", the first '<' is text and
            // the rest opens bold.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>
    /// Refusal comes before any flush or state change, so a refused tag does not split the run it
    /// stands in.
    /// </summary>
    private static bool TryTag(string tag, Color baseColor, Stack<Color> colors, Stack<int> sizes, ref int boldDepth, Action flush)
    {
        switch (tag)
        {
            case "b":
                flush();
                boldDepth++;
                return true;
            case "/b":
                if (boldDepth == 0) return false;
                flush();
                boldDepth--;
                return true;
            case "/color":
                if (colors.Count == 0) return false;
                flush();
                colors.Pop();
                return true;
            case "/size":
                if (sizes.Count == 0) return false;
                flush();
                sizes.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            // Tagged text fades with its label: alpha 0.8 under a base alpha of 0.5 becomes 0.4.
            c.a *= baseColor.a;
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            // NumberStyles.None takes digits only, so signs, spaces and decimals are refused; 300
            // passes and 301 stays as text.
            if (!int.TryParse(Unquote(tag[5..]), NumberStyles.None, CultureInfo.InvariantCulture, out int s) || s < 1 || s > MaxSize) return false;
            flush();
            sizes.Push(s);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays, and the value then
    /// fails to parse.
    /// </summary>
    private static string Unquote(string v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryColor(string value, out Color color)
    {
        color = Color.white;
        if (names.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        string hex = value[1..];
        // Each digit is doubled, so "#f80" is read as "ff8800".
        if (hex.Length == 3) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and get full opacity: ff8800 becomes
        // ff8800ff, the layout the shifts below expect.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
