/*
 * Checks options-shot twice: a window run in a child process whose pictures and end state are read
 * back, and a zero duration that must return an error entry.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

public class OptionsProbeTests
{
    [SkippableFact]
    public void Options_shot_pictures_the_panel_faded_in_on_the_paused_race()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("options-shot", "--out", Path.Combine(folder, "options.png"), "--seconds", "1");
            // Alpha is compared to three decimals, which leaves room for rounding at the end of
            // the fade; the time scale must be exactly 0.
            Assert.Equal(1.0, Number(figures, "panel_alpha"), 3);
            Assert.Equal(0.0, Number(figures, "time_scale"));
            foreach (var path in Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"])) AssertPicture(path);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Options_shot_refuses_a_bad_duration() =>
        Assert.True(Probe.Program.Run(["options-shot", "--seconds", "0"])!.ContainsKey("error"));
}
