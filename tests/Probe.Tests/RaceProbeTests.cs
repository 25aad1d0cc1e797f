/*
 * Checks race-bench, which times one race, and race-soak, which runs several and reads memory
 * after each. Both run inside the test process, so the figures keep the types the probe built
 * instead of passing through JSON, and the exact type checks below depend on that. Bad options go
 * straight to Program.Run, since the Run helper treats an error entry as a failure.
 */
using Kavrolo;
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
        // A 99th percentile below the median would mean the frame times were sorted or indexed
        // wrongly.
        Assert.True(Number(figures, "frame_ms_p99") >= Number(figures, "frame_ms_median"));
        Assert.True(Number(figures, "physics_ms_median") > 0);
        Assert.True(Number(figures, "logic_ms_median") >= 0);
        // The race is paused when the time is up and timed again.
        Assert.True(Number(figures, "paused_frame_ms_median") > 0);
        var sections = Assert.IsType<Dictionary<string, double>>(figures["sections_ms_median"]);
        Assert.True(sections["physics"] > 0 && sections["update"] > 0);
        Assert.True(Number(figures, "alloc_bytes_per_frame") >= 0);
        Assert.InRange(Number(figures, "allocating_frames"), 0, Number(figures, "frames"));
        Assert.True(Number(figures, "traffic_cars") > 0);
        // Over 12 seconds, 0.1 km is a mean of 30 km/h and 1.0 km is 300 km/h, so both a stalled
        // car and a runaway one fail.
        Assert.InRange(Number(figures, "distance_km"), 0.1, 1.0);
        Assert.True(Number(figures, "score") > 0);
        Assert.True(Number(figures, "realtime_factor") > 0);
    }

    [Fact]
    public void Race_soak_runs_races_in_a_row_and_reads_the_memory_after_each()
    {
        var figures = Run("race-soak", "--races", "2", "--seconds", "6");
        Assert.Equal(2, Number(figures, "races"));
        var races = Assert.IsType<List<Dictionary<string, object?>>>(figures["all"]);
        // Order counts here: the first race must be on the one-way highway and the second on the
        // two-way one.
        Assert.Equal([Scenes.HighwayOneWay, Scenes.HighwayTwoWay], races.Select(r => r["scene"] as string));
        foreach (var race in races)
        {
            Assert.True(Number(race, "distance_km") > 0.05);
            Assert.True(Number(race, "frame_ms_median") > 0);
            Assert.True(Number(race, "heap_mb") > 1);
            // The heap is part of the process's memory, so this also catches the two figures being
            // swapped or given in different units.
            Assert.True(Number(race, "working_set_mb") >= Number(race, "heap_mb"));
            Assert.Contains(race["ended_by"] as string, new[] { "crash", "crash after the time limit", "time" });
        }
        // Growth has no limit or sign here, because a collection between races can make it
        // negative.
        Assert.True(double.IsFinite(Number(figures, "heap_growth_mb")));
    }

    [Theory]
    [InlineData("race-bench", "--seconds", "0")]
    [InlineData("race-bench", "--seconds", "-3")]
    [InlineData("race-bench", "--seconds", "NaN")]
    [InlineData("race-bench", "--mode", "Fastest")]
    [InlineData("race-bench", "--scene", "Nowhere")]
    [InlineData("race-soak", "--races", "0")]
    [InlineData("race-soak", "--seconds", "NaN")]
    public void Race_probes_answer_bad_options_with_a_usage_line(string command, string option, string value)
    {
        var figures = Program.Run([command, option, value]);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"] as string);
        // The refusal must carry no measurements, which would suggest that a race had run anyway.
        Assert.False(figures.ContainsKey("frames"));
    }
}
