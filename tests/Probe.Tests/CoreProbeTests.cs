/*
 * Drives the engine's benchmark probes with small workloads and checks the figures they report;
 * timings need only be positive, so machine speed does not decide the result. Headless probes go
 * through Run inside the test process, the preferences soak through RunApart in a child process,
 * and the two that draw through RunInWindow, which skips when no display is set. Number and Within
 * then read a figure by name and fail when it is missing or not finite. A second class calls
 * Program.Main itself to see the exit code and the text on standard error.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the engine probes: each still measures something.</summary>
public class CoreProbeTests
{
    [Fact]
    public void Bench_core_steps_its_objects_and_times_the_frames()
    {
        var figures = Run("bench-core", "--objects", "200", "--frames", "30");
        Assert.Equal(200, Number(figures, "objects"));
        Assert.True(Number(figures, "frame_ms_median") > 0);
        Assert.True(Number(figures, "alloc_bytes_per_frame") >= 0);
    }

    [Fact]
    public void Bench_physics_keeps_its_cars_on_the_road_and_rolling()
    {
        var figures = Run("bench-physics", "--cars", "2", "--steps", "60", "--warmup", "20");
        // Two cars give 2 × 4 = 8 wheels, and the same 8 must be grounded at the end, so a single
        // wheel in the air fails the test.
        Assert.Equal(8, Number(figures, "wheels"));
        Assert.True(Number(figures, "road_triangles") > 0);
        Assert.Equal(8, Number(figures, "wheels_grounded_at_end"));
        Within(figures, "mean_speed_kmh_at_end", 1, 200);
        Assert.True(Number(figures, "step_ms_median") > 0);
    }

    [Fact]
    public void Bench_audio_mixes_a_sound_that_is_neither_silent_nor_clipped()
    {
        var figures = Run("bench-audio", "--sources", "4", "--seconds", "1");
        Within(figures, "output_peak", 0.01, 1);
        Within(figures, "output_rms", 0.001, 1);
        Assert.True(Number(figures, "realtime_factor") > 0);
    }

    [Fact]
    public void Bench_input_reads_an_asset_with_bindings_and_performs_actions()
    {
        var figures = Run("bench-input", "--frames", "100");
        Assert.True(Number(figures, "actions") > 0);
        Assert.True(Number(figures, "bindings") >= Number(figures, "actions"));
        Assert.True(Number(figures, "performed") > 0);
    }

    [Fact]
    public void Bench_ui_clicks_rows_of_its_list()
    {
        var figures = Run("bench-ui", "--frames", "50", "--rows", "20");
        Assert.True(Number(figures, "row_clicks") > 0);
        Within(figures, "scroll_y", 0, 1);
    }

    [Fact]
    public void Bench_prefs_commits_each_changed_frame_once_and_idle_frames_never()
    {
        var figures = Run("bench-prefs", "--keys", "20", "--iterations", "5", "--idle-frames", "20");
        Assert.Equal(0, Number(figures, "changed_frames_not_committed_once"));
        Assert.Equal(0, Number(figures, "idle_frame_commits"));
        Assert.True(Number(figures, "commit_1000_ms_median") > 0);
    }

    [Fact]
    public void Prefs_soak_kills_its_writers_and_finds_every_committed_key()
    {
        var figures = RunApart("prefs-soak", "--kills", "2", "--max-kill-ms", "300");
        Assert.Equal(2, Number(figures, "kills"));
        Assert.True(Number(figures, "committed") > 0, "the killed writers committed nothing, so nothing was checked");
        Assert.Equal(0, Number(figures, "lost"));
        Assert.Equal(0, Number(figures, "unexpected"));
        Assert.Equal("ok", figures["integrity"]);
    }

    [SkippableFact]
    public void Screenshot_saves_a_picture_of_the_scene()
    {
        string folder = PictureFolder();
        try
        {
            // A skip is raised as an exception, so the finally block removes the folder in that
            // case too.
            var figures = RunInWindow("screenshot", "--frames", "5", "--out", Path.Combine(folder, "shot.png"));
            Assert.Equal(5, Number(figures, "frames"));
            Assert.True(Number(figures, "draw_calls") > 0);
            AssertPicture(figures["path"] as string);
        }
        finally { Directory.Delete(folder, true); }
    }

    [SkippableFact]
    public void Bench_render_draws_its_renderers()
    {
        var figures = RunInWindow("bench-render", "--renderers", "50", "--frames", "10");
        Assert.Equal(50, Number(figures, "renderers_drawn"));
        Assert.True(Number(figures, "draw_calls_per_frame") > 0);
        Assert.True(Number(figures, "frame_ms_median") > 0);
        Within(figures, "bytes_per_frame", 0, 1e6);
    }
}

/// <summary>A probe told to do nothing, or nonsense, says so and fails instead of reporting figures.</summary>
public class ProbeOptionTests
{
    /// <summary>
    /// xUnit gathers the three strings of a row into argv, so argv[0] is the command the usage line
    /// must name, as in "usage: Probe bench-core". NaN has its own row because it parses as a
    /// double and compares false with everything, so a plain "&lt;= 0" check would let it through.
    /// </summary>
    [Theory]
    [InlineData("bench-core", "--objects", "0")]
    [InlineData("bench-core", "--frames", "-3")]
    [InlineData("bench-core", "--frames", "NaN")]
    [InlineData("bench-render", "--width", "0")]
    public void Bad_counts_and_sizes_are_a_usage_error_with_exit_code_2(params string[] argv)
    {
        var stderr = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the old writer goes back in a finally
        // block, before the assertions and even when Main throws.
        Console.SetError(stderr);
        int code;
        try { code = Program.Main(argv); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        Assert.StartsWith("usage: Probe " + argv[0], stderr.ToString());
    }
}
