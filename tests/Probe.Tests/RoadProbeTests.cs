/*
 * Checks the endless road's two probes: bench-road drives in the test process and reports
 * recycling, allocation and mesh counts, while road-shot draws in a child process's window and
 * saves pictures. Bad options to either must come back from Program.Run as a usage message.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the endless-road probes.</summary>
public class RoadProbeTests
{
    [Fact]
    public void Bench_road_drives_down_the_road_recycling_pieces_without_leaving_meshes_behind()
    {
        var figures = Run("bench-road", "--seconds", "20");
        // In 20 seconds, 0.15 km is a mean of 27 km/h, enough to show that the car really drives.
        Assert.True(Number(figures, "distance_km") > 0.15);
        Assert.True(Number(figures, "pieces_moved") >= 1);
        Assert.True(Number(figures, "move_ms_median") > 0);
        Assert.True(Number(figures, "frame_ms_median") > 0);
        // Exactly zero, not merely small: a single allocation per frame in the road code breaks
        // this.
        Assert.Equal(0, Number(figures, "road_alloc_bytes_per_frame"));
        // Moved pieces must release or reuse their meshes; a count that ends higher than it began
        // means some were left behind.
        Assert.Equal(Number(figures, "live_meshes_start"), Number(figures, "live_meshes_end"));
        Assert.Equal(0, Number(figures, "lane_changes"));
        Assert.True(Number(figures, "road_ahead_m") >= 600);
    }

    [Theory]
    [InlineData("bench-road", "--seconds", "0")]
    [InlineData("bench-road", "--seconds", "ten")]
    [InlineData("road-shot", "--frames", "-3")]
    public void Road_probes_answer_bad_options_with_a_usage_line(params string[] argv)
    {
        var figures = Program.Run(argv);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"] as string);
    }

    [SkippableFact]
    public void Road_shot_pictures_the_road_from_behind_the_car_from_above_and_at_a_joint()
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("road-shot", "--frames", "60", "--out", Path.Combine(folder, "road.png"));
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            Assert.Equal(3, paths.Count);
            foreach (var path in paths) AssertPicture(path);
            Assert.True(Number(figures, "gpu_meshes") > 0);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
