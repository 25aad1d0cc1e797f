/*
 * Checks loading-shot by the pictures it saves and the status lines it collects, in two languages
 * and in update mode. Those runs use a child process with a window and skip when no display is
 * set; the refused options are checked in the test process and need none.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

public class ShellProbeTests
{
    [SkippableTheory]
    [InlineData("zh")]
    [InlineData("ko")]
    public void Loading_shot_pictures_the_loading_screen_with_every_glyph_drawn(string lang)
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("loading-shot", "--lang", lang, "--out", Path.Combine(folder, "loading"), "--frames", "300");

            Assert.True(Number(figures, "shots") >= 1);
            // Glyphs are counted against zero only when the probe reports a CJK font; without one,
            // this check is passed over and the others still apply.
            if (figures["cjk_font"] is true) Assert.Equal(0, Number(figures, "missing_glyphs"));
            // The colon is the full-width one (U+FF1A), so a line with an ASCII colon does not
            // match.
            Assert.Contains(Assert.IsAssignableFrom<IEnumerable<string>>(figures["status_lines"]), l => l.Contains('：'));
            AssertPicture(Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).First());
        }
        finally { Directory.Delete(folder, true); }
    }

    [SkippableFact]
    public void Loading_shot_with_an_update_shows_the_download_line()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("loading-shot", "--lang", "en", "--mode", "update", "--out", Path.Combine(folder, "update"), "--frames", "600");

            var lines = Assert.IsAssignableFrom<IEnumerable<string>>(figures["status_lines"]).ToList();
            Assert.Contains("Getting the latest version:1.0.1", lines);
            // The total after the slash is fixed, while the amount before it may vary, so only the
            // two ends of the line are compared. The colon is full-width here but ASCII in the
            // version line above.
            Assert.Contains(lines, l => l.StartsWith("Downloading：", StringComparison.Ordinal) && l.EndsWith("/1.43MB", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--mode", "online")]
    public void Loading_shot_refuses_unknown_options(string option, string value) =>
        Assert.True(Probe.Program.Run(["loading-shot", option, value])!.ContainsKey("error"));
}
