/*
 * Measures and draws single codepoints through raylib, taking each from a face whose character map
 * has it. Require must see a text first: it loads the faces once through Init and records a route
 * for each codepoint, which Advance and Draw then merely look up. Both get their font from Atlas,
 * which builds one atlas per face and size when it is first asked for. FontFile reads the raw
 * bytes for MakeFace, giving it a single font and its set of codepoints. Shutdown drops the
 * atlases but keeps faces and routes, so a later window can build them again.
 */
using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Glyphs for every label: the shipped Latin font first, then system fonts for Chinese and Korean when the machine
/// has one. Raylib bakes glyphs into an atlas up front, so each face keeps the set of codepoints the game's texts
/// have actually used and rebuilds its atlases when a text brings new ones. A codepoint no face has draws as a box.
/// </summary>
internal static class Fonts
{
    /// <summary>Set this to a font file to use it before the system's CJK fonts.</summary>
    public const string FallbackFontVariable = "KAVROLO_CJK_FONT";

    private static readonly string[] KnownFallbacks =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
    ];

    /// <summary>Atlas sizes in pixels; a label uses the smallest that is at least its size, so small text stays sharp.</summary>
    private static readonly int[] Buckets = [14, 18, 24, 32, 48, 72];

    private sealed class Face(string name, byte[] data, string fileType, HashSet<int> cmap)
    {
        public readonly string name = name;
        public readonly byte[] data = data;
        public readonly string fileType = fileType;
        public readonly HashSet<int> cmap = cmap;
        /// <summary>
        /// What the next atlas build will hold; it only grows, and its atlases are keyed by bucket
        /// size.
        /// </summary>
        public readonly SortedSet<int> wanted = new();
        public readonly Dictionary<int, Font> atlases = new();
        /// <summary>
        /// True when the atlases may lack a wanted codepoint; Atlas then drops them all and clears
        /// the flag.
        /// </summary>
        public bool dirty = true;
    }

    private static bool initialised;
    private static Face? latin;
    private static readonly List<Face> fallbacks = new();
    /// <summary>
    /// A null value records that no face has the codepoint, so the faces are searched only once for
    /// it.
    /// </summary>
    private static readonly Dictionary<int, Face?> route = new();

    /// <summary>Boxes drawn for glyphs no face has, since start-up.</summary>
    internal static int missingGlyphsDrawn;

    internal static IEnumerable<string> FaceNames => (latin is null ? [] : new[] { latin.name }).Concat(fallbacks.Select(f => f.name));

    private static void Init()
    {
        if (initialised) return;
        // Set before the work, so loading is tried once, whatever it finds.
        initialised = true;
        using (var s = typeof(Fonts).Assembly.GetManifestResourceStream("Engine.fonts.DejaVuSans.ttf"))
        {
            if (s is null) Debug.LogError("The built-in font is missing from the engine; text draws as boxes.");
            else
            {
                var bytes = new byte[s.Length];
                s.ReadExactly(bytes);
                latin = MakeFace("DejaVu Sans", bytes);
                if (latin is not null)
                {
                    // The printable Latin range is always there, so ordinary text never forces a rebuild.
                    for (int c = 32; c < 127; c++) latin.wanted.Add(c);
                    for (int c = 160; c < 256; c++) latin.wanted.Add(c);
                }
            }
        }
        var paths = new List<string>();
        // The variable's path is tried first; Distinct keeps a known path named there from being
        // loaded twice.
        string? over = Environment.GetEnvironmentVariable(FallbackFontVariable);
        if (!string.IsNullOrWhiteSpace(over)) paths.Add(over);
        paths.AddRange(KnownFallbacks);
        foreach (var path in paths.Distinct())
        {
            if (!File.Exists(path)) continue;
            try
            {
                var face = MakeFace(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
                if (face is not null) fallbacks.Add(face);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Font {path} could not be read: {e.Message}");
            }
            // One CJK face covers Chinese and Korean; a second only where the first lacks Hangul.
            if (fallbacks.Count > 0 && fallbacks[^1].cmap.Contains(0xAC00) && fallbacks[^1].cmap.Contains(0x4E2D)) break;
        }
        if (fallbacks.Count == 0)
            Debug.LogWarning("No Chinese or Korean font found on this machine (for example fonts-noto-cjk or fonts-wqy-microhei); such text draws as boxes.");
    }

    private static Face? MakeFace(string name, byte[] file)
    {
        var sfnt = FontFile.SingleFont(file);
        if (sfnt is null)
        {
            Debug.LogWarning($"Font {name} is not a TrueType or OpenType font.");
            return null;
        }
        var cmap = FontFile.Codepoints(sfnt);
        if (cmap.Count == 0)
        {
            Debug.LogWarning($"Font {name} maps no characters.");
            return null;
        }
        // The font's first four bytes decide, not the file name, because a collection can hold
        // either kind; raylib picks its loader by this extension.
        string type = sfnt.Length >= 4 && sfnt[0] == 'O' && sfnt[1] == 'T' && sfnt[2] == 'T' && sfnt[3] == 'O' ? ".otf" : ".ttf";
        return new Face(name, sfnt, type, cmap);
    }

    /// <summary>Makes sure every codepoint of <paramref name="text"/> has a face (or is known to have none).</summary>
    public static void Require(string text)
    {
        Init();
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (route.ContainsKey(cp)) continue;
            Face? face = null;
            // The Latin face wins whenever it has the character; otherwise the first fallback in
            // loading order does.
            if (latin is not null && latin.cmap.Contains(cp)) face = latin;
            else
                foreach (var f in fallbacks)
                    if (f.cmap.Contains(cp)) { face = f; break; }
            route[cp] = face;
            // Only a codepoint new to the face forces a rebuild: 65 is in the Latin set from the
            // start and changes nothing, while the first 0x4E2D marks its fallback dirty.
            if (face is not null && face.wanted.Add(cp)) face.dirty = true;
        }
    }

    /// <summary>
    /// Gives null both for a codepoint no face has and for one never passed to Require.
    /// </summary>
    private static Face? FaceOf(int cp) => route.TryGetValue(cp, out var f) ? f : null;

    /// <summary>
    /// Picks the bucket, allowing half a pixel of enlargement: 14.4 uses 14, 15 uses 18, and 100
    /// falls back to 72, enlarged about 1.39 times.
    /// </summary>
    private static Font Atlas(Face face, float px, out float scale)
    {
        int size = Buckets[^1];
        foreach (var b in Buckets)
            if (b >= px - 0.5f) { size = b; break; }
        // New codepoints are missing from every size, so all of the face's atlases go; each is
        // built again only when a label next needs that size.
        if (face.dirty)
        {
            foreach (var a in face.atlases.Values) RL.UnloadFont(a);
            face.atlases.Clear();
            face.dirty = false;
        }
        if (!face.atlases.TryGetValue(size, out var font))
        {
            int[] cps = face.wanted.ToArray();
            font = RL.LoadFontFromMemory(face.fileType, face.data, size, cps, cps.Length);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            face.atlases[size] = font;
        }
        scale = px / font.BaseSize;
        return font;
    }

    /// <summary>Horizontal advance of one codepoint at <paramref name="px"/> pixels.</summary>
    public static float Advance(int cp, float px)
    {
        if (cp == '\t') return Advance(' ', px) * 4f;
        var face = FaceOf(cp);
        // The same 0.6 as the box in Draw, so measured and drawn widths agree for missing glyphs.
        if (face is null) return px * 0.6f;
        var font = Atlas(face, px, out float scale);
        var g = RL.GetGlyphInfo(font, cp);
        // Some glyphs report no advance; the width of their atlas rectangle stands in, so the next
        // one does not land on top.
        float adv = g.AdvanceX != 0 ? g.AdvanceX : RL.GetGlyphAtlasRec(font, cp).Width;
        return adv * scale;
    }

    /// <summary>Draws one codepoint with its line box's top-left at <paramref name="topLeft"/>.</summary>
    public static void Draw(int cp, Vector2 topLeft, float px, Raylib_cs.Color color, bool bold)
    {
        // Blanks leave before the face lookup, so they never draw a box or count as missing; the
        // caller still moves on by Advance.
        if (cp is ' ' or '\t') return;
        var face = FaceOf(cp);
        if (face is null)
        {
            missingGlyphsDrawn++;
            float w = px * 0.6f;
            RL.DrawRectangleLinesEx(new Rectangle(topLeft.X + w * 0.12f, topLeft.Y + px * 0.15f, w * 0.76f, px * 0.75f), MathF.Max(1f, px / 16f), color);
            return;
        }
        // The scale is dropped because DrawTextCodepoint works it out from px itself.
        var font = Atlas(face, px, out _);
        RL.DrawTextCodepoint(font, cp, topLeft, px, color);
        // Bold is a second copy shifted right by a twentieth of the size, 2 pixels at 40 and never
        // less than 1.
        if (bold) RL.DrawTextCodepoint(font, cp, topLeft + new Vector2(MathF.Max(1f, px / 20f), 0f), px, color);
    }

    /// <summary>
    /// Once the window is closed its graphics context is gone, so the atlases are then only
    /// forgotten, not unloaded.
    /// </summary>
    public static void Shutdown(bool windowOpen)
    {
        foreach (var face in fallbacks.Append(latin))
        {
            if (face is null) continue;
            if (windowOpen)
                foreach (var a in face.atlases.Values) RL.UnloadFont(a);
            face.atlases.Clear();
            face.dirty = true;
        }
    }
}

/// <summary>Just enough of the TrueType/OpenType container to pick one font out of a collection and list its characters.</summary>
internal static class FontFile
{
    /// <summary>
    /// Font files are big-endian. A read past the end throws ArgumentOutOfRangeException, which
    /// SingleFont and Codepoints catch as the sign of a damaged font.
    /// </summary>
    private static ushort U16(byte[] b, int o) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(o));
    private static uint U32(byte[] b, int o) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(o));

    /// <summary>The file itself for a single font; for a collection, its first font rebuilt as a file of its own.</summary>
    public static byte[]? SingleFont(byte[] file)
    {
        try
        {
            if (file.Length < 12) return null;
            uint tag = U32(file, 0);
            // A single font comes back as the same array, not a copy; only a collection goes on to
            // be rebuilt.
            if (tag is 0x00010000 or 0x4F54544F or 0x74727565) return file;
            if (tag != 0x74746366) return null;
            int start = (int)U32(file, 12);
            int numTables = U16(file, start + 4);
            // A 12-byte header and a 16-byte record per table: ten tables start their data at 172.
            int header = 12 + 16 * numTables;
            var tables = new List<(int rec, int off, int len)>();
            int total = header;
            for (int i = 0; i < numTables; i++)
            {
                int rec = start + 12 + 16 * i;
                int off = (int)U32(file, rec + 8), len = (int)U32(file, rec + 12);
                // A value too large for int turns negative in the cast, hence the tests against
                // zero.
                if (off < 0 || len < 0 || off + len > file.Length) return null;
                tables.Add((rec, off, len));
                // Each table is padded to a multiple of four, so 13 bytes take 16 and 16 stay 16.
                // The copy loop below must round the same way to stay within total.
                total += (len + 3) & ~3;
            }
            var outBytes = new byte[total];
            Array.Copy(file, start, outBytes, 0, 12);
            int cursor = header;
            for (int i = 0; i < tables.Count; i++)
            {
                var (rec, off, len) = tables[i];
                Array.Copy(file, rec, outBytes, 12 + 16 * i, 16);
                // Offsets in a collection count from the start of the whole file, so this field of
                // the copied record is replaced by the table's new place; the rest of the record
                // stays valid.
                BinaryPrimitives.WriteUInt32BigEndian(outBytes.AsSpan(12 + 16 * i + 8), (uint)cursor);
                Array.Copy(file, off, outBytes, cursor, len);
                cursor += (len + 3) & ~3;
            }
            return outBytes;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Every codepoint the font's Unicode character map gives a glyph.</summary>
    public static HashSet<int> Codepoints(byte[] font)
    {
        var set = new HashSet<int>();
        try
        {
            int numTables = U16(font, 4);
            int cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + 16 * i;
                if (U32(font, rec) == 0x636D6170) { cmap = (int)U32(font, rec + 8); break; }
            }
            if (cmap < 0) return set;
            int n = U16(font, cmap + 2);
            int best = -1, bestRank = 0;
            for (int i = 0; i < n; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(font, rec), encoding = U16(font, rec + 2);
                int sub = cmap + (int)U32(font, rec + 4);
                int format = U16(font, sub);
                // Format 12 ranks highest because it reaches past 0xFFFF, where format 4 stops.
                // The first of equal rank is kept, and rank 0 is never chosen, so a font with
                // nothing else yields an empty set and MakeFace rejects it.
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, 3, 4) => 2,
                    (0, _, 4) => 1,
                    _ => 0,
                };
                if (rank > bestRank) { best = sub; bestRank = rank; }
            }
            if (best < 0) return set;
            if (U16(font, best) == 12) ReadFormat12(font, best, set);
            else ReadFormat4(font, best, set);
        }
        catch (ArgumentOutOfRangeException)
        {
            Debug.LogWarning("A font's character map is damaged; using what could be read.");
        }
        return set;
    }

    private static void ReadFormat4(byte[] f, int sub, HashSet<int> set)
    {
        int segs = U16(f, sub + 6) / 2;
        // Four parallel arrays of two-byte entries, with two spare bytes after the first. With 4
        // segments they begin at 14, 24, 32 and 40 from the sub-table's start.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = (short)U16(f, deltas + 2 * s);
            int rangePos = ranges + 2 * s, range = U16(f, rangePos);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits, so a delta of -29 turns 65 into glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range is a byte offset counted from its own position in the array, not
                    // from the table's start. A stored 0 means no glyph and must not have the
                    // delta added.
                    int g = U16(f, rangePos + range + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    /// <summary>
    /// Each 12-byte group maps a run of codepoints to consecutive glyphs: a start of 0x4E00 with
    /// glyph 100 gives 0x4E02 glyph 102. Glyph 0 means missing and is left out.
    /// </summary>
    private static void ReadFormat12(byte[] f, int sub, HashSet<int> set)
    {
        uint groups = U32(f, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)(12 * g);
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // The cap at the last Unicode codepoint keeps a damaged end value from running the
            // loop through billions of steps.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }
}
