/*
 * Turns parameter text into names with string dictionaries, and reads those strings as numbers or
 * flags on request. ParseList splits the text at semicolons outside parentheses and hands each
 * piece to Parse; conversion waits until GetFloat or GetBool, where the caller supplies the
 * fallback.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// "hold(duration=0.8);scale(factor=2)": the list syntax of interactions, processors and composites. Parsing never
/// throws; a malformed entry keeps its name and drops what it could not read.
/// </summary>
internal readonly record struct NameAndParameters(string name, Dictionary<string, string> parameters)
{
    public static List<NameAndParameters> ParseList(string? text)
    {
        var list = new List<NameAndParameters>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        foreach (var item in SplitTopLevel(text, ';')) list.Add(Parse(item));
        // Drops pieces without a name, such as the middle of "a;;b" or "(x=1)".
        list.RemoveAll(n => n.name.Length == 0);
        return list;
    }

    public static NameAndParameters Parse(string text)
    {
        var parameters = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        text = text.Trim();
        int open = text.IndexOf('(');
        if (open < 0) return new NameAndParameters(text, parameters);
        int close = text.LastIndexOf(')');
        // Without a closing parenthesis after the opening one, the rest of the text is read as
        // parameters, so "hold(duration=0.8" still yields 0.8.
        string inner = close > open ? text[(open + 1)..close] : text[(open + 1)..];
        foreach (var pair in inner.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            // Keys ignore case and the last duplicate wins; a bare word becomes a flag that reads
            // as 1.
            if (eq > 0) parameters[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
            else parameters[pair] = "true";
        }
        return new NameAndParameters(text[..open].Trim(), parameters);
    }

    public float GetFloat(string key, float fallback)
    {
        if (!parameters.TryGetValue(key, out var s)) return fallback;
        if (bool.TryParse(s, out var b)) return b ? 1f : 0f;
        // The invariant culture keeps "0.8" the same number under every regional setting.
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;
    }

    public bool GetBool(string key, bool fallback) => GetFloat(key, fallback ? 1f : 0f) != 0f;

    private static IEnumerable<string> SplitTopLevel(string text, char separator)
    {
        int depth = 0, start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '(') depth++;
            else if (text[i] == ')') depth = Math.Max(0, depth - 1);
            else if (text[i] == separator && depth == 0)
            {
                yield return text[start..i];
                start = i + 1;
            }
        }
        yield return text[start..];
    }
}
