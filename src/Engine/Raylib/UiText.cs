/*
 * Turns styled runs into positioned glyphs for canvas labels and the overlay. Draw flattens the
 * runs into one glyph list, BreakLines cuts that list into index ranges, and Draw then places the
 * lines by alignment and passes each glyph to Fonts. The two lists are static and refilled on each
 * call, so calls must not overlap or come from several threads.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Lays styled runs out in a box (wrapping, alignment, cutting at the bottom) and draws them glyph by glyph.</summary>
internal static class UiText
{
    private struct Glyph
    {
        public int cp;
        public float px;
        public float advance;
        public Engine.Color color;
        public bool bold;
    }

    private struct Line
    {
        /// <summary>
        /// Indexes into glyphs; end is exclusive, and a line closed by a newline includes that
        /// newline.
        /// </summary>
        public int start, end;
        /// <summary>
        /// width is the measured advance used for alignment; size is the largest glyph size in
        /// pixels and sets the line height.
        /// </summary>
        public float width, size;
    }

    private static readonly List<Glyph> glyphs = new();
    private static readonly List<Line> lines = new();

    /// <summary>
    /// Draws <paramref name="runs"/> in <paramref name="box"/> (screen pixels, top-left origin). Sizes are in layout
    /// units and become pixels through <paramref name="pxPerUnit"/>; colours are multiplied by <paramref name="tint"/>.
    /// </summary>
    public static void Draw(IReadOnlyList<RichText.Run> runs, Rectangle box, float pxPerUnit, TextAnchor align, bool wrap, bool cutBottom,
        float lineSpacing, Engine.Color tint)
    {
        glyphs.Clear();
        foreach (var run in runs)
        {
            if (run.text.Length == 0) continue;
            Fonts.Require(run.text);
            float px = MathF.Max(1f, run.size * pxPerUnit);
            // Runes rather than chars, so a surrogate pair becomes one glyph.
            foreach (var rune in run.text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                // A newline stays in the list with no advance, because BreakLines needs to see it;
                // Draw skips it later.
                glyphs.Add(new Glyph
                {
                    cp = cp,
                    px = px,
                    advance = cp == '\n' ? 0f : Fonts.Advance(cp, px),
                    color = run.color * tint,
                    bold = run.bold,
                });
            }
        }
        if (glyphs.Count == 0) return;
        // With an infinite width only newlines end a line.
        BreakLines(wrap ? box.Width : float.PositiveInfinity);

        float spacing = lineSpacing > 0f ? lineSpacing : 1f;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            float h = lines[i].size * 1.2f * spacing;
            // Lines that would run out of the box are cut, but the first always shows so a tight label is never blank.
            if (cutBottom && i > 0 && total + h > box.Height + 0.5f) break;
            total += h;
            shown++;
        }
        // The anchor is read as a 3 by 3 grid, row by row. Value 5 gives column 2 and row 1, which
        // puts all the spare width and half the spare height before the text.
        int col = (int)align % 3, row = (int)align / 3;
        float y = box.Y + (box.Height - total) * row * 0.5f;
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            float h = line.size * 1.2f * spacing;
            float x = box.X + (box.Width - line.width) * col * 0.5f;
            for (int g = line.start; g < line.end; g++)
            {
                // At spacing 1 in a 20 pixel line, a 20 pixel glyph starts 2 pixels below y and a
                // 10 pixel one 10.5.
                var gl = glyphs[g];
                if (gl.cp == '\n') continue;
                // Glyphs of different sizes share a baseline near the bottom of the line.
                float top = y + (h - line.size * 1.2f) * 0.5f + (line.size - gl.px) * 0.85f + line.size * 0.1f;
                var c = gl.color;
                // Only the drawn position is rounded; x keeps its fraction so that errors do not
                // add up along the line. Fully transparent glyphs still take their room.
                if (c.a > 0f) Fonts.Draw(gl.cp, new Vector2(MathF.Round(x), MathF.Round(top)), gl.px, UiDraw.ToRl(c), gl.bold);
                x += gl.advance + (gl.bold ? MathF.Max(1f, gl.px / 20f) : 0f);
            }
            y += h;
        }
    }

    private static bool BreakAfter(int cp) => cp == ' ' || BreaksAnywhere(cp);

    /// <summary>Chinese and Japanese lines may break after any character; Korean, like English, breaks at spaces.</summary>
    private static bool BreaksAnywhere(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    /// <summary>
    /// Greedy breaking: with glyphs 10 wide and a limit of 35, "ab cd" overflows at c, cuts after
    /// the space and gives two lines of width 20.
    /// </summary>
    private static void BreakLines(float maxWidth)
    {
        lines.Clear();
        int start = 0;
        float width = 0f, size = 0f;
        int lastBreak = -1;
        float widthAtBreak = 0f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            size = MathF.Max(size, g.px);
            if (g.cp == '\n')
            {
                lines.Add(new Line { start = start, end = i + 1, width = width, size = size });
                start = i + 1;
                width = 0f;
                size = 0f;
                lastBreak = -1;
                continue;
            }
            // The i > start test gives each line at least one glyph, even one wider than the box.
            // A space never forces a break; it may hang over the edge.
            if (width + g.advance > maxWidth && i > start && g.cp != ' ')
            {
                // Without a break point in this line, the word is split just before glyph i.
                int cut = lastBreak >= start ? lastBreak + 1 : i;
                float cutWidth = lastBreak >= start ? widthAtBreak : width;
                lines.Add(new Line { start = start, end = cut, width = TrimmedWidth(start, cut, cutWidth), size = MaxSize(start, cut) });
                start = cut;
                width = 0f;
                // Glyphs between the cut and i move to the new line, so their width is counted
                // again; i itself is added below.
                for (int k = start; k < i; k++) width += glyphs[k].advance;
                size = MaxSize(start, i + 1);
                // The cut followed the latest break point, so none is left among the moved glyphs.
                lastBreak = -1;
            }
            width += g.advance;
            if (BreakAfter(g.cp))
            {
                lastBreak = i;
                widthAtBreak = width;
            }
        }
        // Text ending in a newline leaves start at the end of the list, so no extra empty line is
        // added.
        if (start < glyphs.Count) lines.Add(new Line { start = start, end = glyphs.Count, width = width, size = MaxSize(start, glyphs.Count) });
    }

    private static float TrimmedWidth(int start, int end, float width)
    {
        // Only the measured width shrinks, so spaces at a wrap do not shift centred or
        // right-aligned text.
        for (int k = end - 1; k >= start && glyphs[k].cp == ' '; k--) width -= glyphs[k].advance;
        return width;
    }

    private static float MaxSize(int start, int end)
    {
        float s = 0f;
        for (int k = start; k < end; k++) s = MathF.Max(s, glyphs[k].px);
        return s > 0f ? s : (glyphs.Count > 0 ? glyphs[Math.Min(start, glyphs.Count - 1)].px : 1f);
    }
}
