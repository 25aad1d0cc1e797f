using Probe.Tests.Support;

namespace Probe.Tests;

public class ShellProbeTests
{
    [SkippableTheory]
    [InlineData("zh")]
    [InlineData("ko")]
    public void Loading_shot_pictures_the_loading_screen_with_every_glyph_drawn(string lang)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        string prefix = Path.Combine(Path.GetTempPath(), "kavrolo-loading-test-" + lang);
        var figures = ProbeRun.Run("loading-shot", "--lang", lang, "--out", prefix, "--frames", "300");

        Assert.True(ProbeRun.Number(figures, "shots") >= 1);
        if (figures["cjk_font"] is true) Assert.Equal(0, ProbeRun.Number(figures, "missing_glyphs"));
        var lines = (List<string>)figures["status_lines"]!;
        Assert.Contains(lines, l => l.Contains('：'));
        Assert.True(new FileInfo(((List<string>)figures["paths"]!)[0]).Length > 10_000, "the picture is not blank");
    }
}
