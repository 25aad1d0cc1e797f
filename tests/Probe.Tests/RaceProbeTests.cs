using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the race probe: a race with traffic and the autopilot still measures something.</summary>
public class RaceProbeTests
{
    [Fact]
    public void Race_bench_drives_a_short_race_through_traffic_and_times_it()
    {
        var figures = Run("race-bench", "--seconds", "12");
        Assert.True(Number(figures, "frames") > 100);
        Assert.True(Number(figures, "frame_ms_median") > 0);
        Assert.True(Number(figures, "frame_ms_p99") >= Number(figures, "frame_ms_median"));
        Assert.True(Number(figures, "physics_ms_median") > 0);
        Assert.True(Number(figures, "logic_ms_median") >= 0);
        // The race is paused when the time is up and timed again.
        Assert.True(Number(figures, "paused_frame_ms_median") > 0);
        var sections = Assert.IsType<Dictionary<string, double>>(figures["sections_ms_median"]);
        Assert.True(sections["physics"] > 0 && sections["update"] > 0);
        Assert.True(Number(figures, "alloc_bytes_per_frame") >= 0);
        Assert.True(Number(figures, "traffic_cars") > 0);
        Assert.InRange(Number(figures, "distance_km"), 0.1, 1.0);
        Assert.True(Number(figures, "score") > 0);
        Assert.True(Number(figures, "realtime_factor") > 0);
    }

    [Theory]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--mode", "Fastest")]
    [InlineData("--scene", "Nowhere")]
    public void Race_bench_answers_bad_options_with_a_usage_line(string option, string value)
    {
        var figures = Program.Run(["race-bench", option, value]);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"] as string);
        Assert.False(figures.ContainsKey("frames"));
    }
}
