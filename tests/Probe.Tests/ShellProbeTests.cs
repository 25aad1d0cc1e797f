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
            if (figures["cjk_font"] is true) Assert.Equal(0, Number(figures, "missing_glyphs"));
            Assert.Contains(Assert.IsAssignableFrom<IEnumerable<string>>(figures["status_lines"]), l => l.Contains('：'));
            AssertPicture(Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).First());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Loading_shot_refuses_an_unknown_language() =>
        Assert.True(Probe.Program.Run(["loading-shot", "--lang", "fr"])!.ContainsKey("error"));
}
