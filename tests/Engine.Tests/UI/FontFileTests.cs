/*
 * Checks how font files are opened and which characters they are found to cover.
 * FontFile.SingleFont turns raw bytes into one font or null, and FontFile.Codepoints lists what
 * that font maps. The bytes come from the font embedded in the engine, from hand-made damaged
 * data, or from a system collection when the machine has it.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.UI;

public class FontFileTests
{
    /// <summary>
    /// Reads the whole embedded resource into a new array on each call. ReadExactly throws if the
    /// stream ends early, so a short read cannot pass as a font.
    /// </summary>
    private static byte[] ShippedFont()
    {
        using var s = typeof(Engine.Canvas).Assembly.GetManifestResourceStream("Engine.fonts.DejaVuSans.ttf");
        Assert.NotNull(s);
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }

    [Fact]
    public void Shipped_font_maps_latin_but_not_chinese_so_chinese_goes_to_a_fallback_or_a_box()
    {
        var font = FontFile.SingleFont(ShippedFont());
        Assert.NotNull(font);
        var cps = FontFile.Codepoints(font);
        Assert.Contains('A', cps);
        Assert.Contains('é', cps);
        Assert.Contains(0x25BC, cps);
        Assert.DoesNotContain(0x4E2D, cps);
        Assert.DoesNotContain(0xAC00, cps);
    }

    [Fact]
    public void Damaged_or_foreign_files_are_refused_without_throwing()
    {
        Assert.Null(FontFile.SingleFont([1, 2, 3]));
        Assert.Null(FontFile.SingleFont(System.Text.Encoding.ASCII.GetBytes("<html>not a font at all</html>")));
        var font = ShippedFont();
        var cut = font[..2000];
        Assert.NotNull(FontFile.SingleFont(cut));
        // The result does not matter; the call only has to survive tables that point past the cut.
        _ = FontFile.Codepoints(cut);
        // A collection whose first font points past the end of the file.
        var ttc = new byte[16];
        "ttcf"u8.CopyTo(ttc);
        // Numbers in the header are big-endian: byte 11 makes the font count 1, and byte 12 makes
        // the first offset 0x7F000000, far beyond these 16 bytes.
        ttc[11] = 1;
        ttc[12] = 0x7F;
        Assert.Null(FontFile.SingleFont(ttc));
    }

    [SkippableFact]
    public void A_system_font_collection_yields_its_first_font_with_chinese_and_korean()
    {
        const string path = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        Skip.IfNot(File.Exists(path), "no WenQuanYi Micro Hei on this machine");
        var font = FontFile.SingleFont(File.ReadAllBytes(path));
        Assert.NotNull(font);
        var cps = FontFile.Codepoints(font);
        Assert.Contains(0x4E2D, cps);
        Assert.Contains(0xAC00, cps);
        Assert.Contains(0xFF1A, cps);
    }
}
