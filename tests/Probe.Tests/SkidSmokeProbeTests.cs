/*
 * Checks skid-smoke-shot: bad options are refused in the test process with a usage message, and a
 * three-second run in a child process's window must save two pictures and report wheels that both
 * skid and smoke.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>A short run of the tyre-smoke probe: a hard stop in the night race, pictured from behind and from the roadside.</summary>
public class SkidSmokeProbeTests
{
    /// <summary>
    /// The car index is tried on both sides of its range, with -1 and 99, and the other rows each
    /// spoil one further option.
    /// </summary>
    [Theory]
    [InlineData("--scene", "Showroom")]
    [InlineData("--seconds", "0")]
    [InlineData("--car", "-1")]
    [InlineData("--car", "99")]
    [InlineData("--cruise", "-5")]
    [InlineData("--traffic", "maybe")]
    public void Skid_smoke_shot_answers_bad_options_with_a_usage_line(string option, string value)
    {
        var figures = Program.Run(["skid-smoke-shot", option, value]);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"] as string);
    }

    [SkippableFact]
    public void Skid_smoke_shot_pictures_a_hard_stop_that_skids_and_smokes()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("skid-smoke-shot", "--seconds", "3", "--out", Path.Combine(folder, "skid.png"));
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            Assert.Equal(2, paths.Count);
            foreach (var path in paths) AssertPicture(path);
            // Joins all figures into one failure message, because a missing skid is hard to
            // explain without the others, such as the speed at braking.
            string said = string.Join(", ", figures.Select(kv => $"{kv.Key} {kv.Value}"));
            // Braking has to begin above 40 km/h, so that the skid and smoke checks below judge a
            // real stop.
            Assert.True(Number(figures, "brake_kmh") > 40, said);
            Assert.True(Number(figures, "skidding_wheels") > 0, said);
            Assert.True(Number(figures, "smoking_wheels") > 0, said);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
