/*
 * Runs the traffic probes with short settings and checks the figures each returns by name. Number
 * reads one figure, and Within checks one against two bounds and hands its value back. The picture
 * test makes its folder first, inspects the file inside the try and deletes the folder last.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

/// <summary>Short runs of the traffic probes: the road fills with cars that move, and the player's car drives among them.</summary>
public class TrafficProbeTests
{
    [Theory]
    [InlineData("OneWay")]
    [InlineData("TwoWay")]
    public void Bench_traffic_measures_a_road_full_of_moving_cars(string mode)
    {
        var figures = Run("bench-traffic", "--cars", "8", "--seconds", "4", "--mode", mode);
        Assert.Equal(8, Number(figures, "cars"));
        Within(figures, "frame_ms_median", 0.001, 1000);
        Within(figures, "frame_ms_p99", 0.001, 5000);
        Within(figures, "physics_ms_median", 0.0001, 1000);
        Assert.True(Number(figures, "alloc_bytes_per_frame") >= 0);
        // The upper bound is this run's own frame count, since no more frames can allocate than
        // were run.
        Within(figures, "allocating_frames", 0, Number(figures, "frames"));
        Within(figures, "cars_on_road", 1, 8);
        Within(figures, "cars_replaced", 0, 1000);
        Within(figures, "traffic_crashes", 0, 8);
        // At least 20 m in 4 s is an average of 5 m/s, or 18 km/h, so a player's car that stands
        // still fails.
        Within(figures, "player_distance_m", 20, 1000);
    }

    /// <summary>
    /// Each case sets one bad option. NaN needs its own case because it compares false with any
    /// number, so a plain range test such as "less than zero" would not catch it.
    /// </summary>
    [Theory]
    [InlineData("--cars", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--mode", "Sideways")]
    public void Bench_traffic_refuses_bad_options_with_its_usage(string option, string value)
    {
        var figures = Program.Run(["bench-traffic", option, value]);
        Assert.NotNull(figures);
        Assert.StartsWith("usage", figures!["error"]?.ToString());
    }

    [SkippableTheory]
    [InlineData("0")]
    [InlineData("1")]
    public void Traffic_shot_pictures_traffic_around_the_car_with_lamps_lit_at_night(string night)
    {
        string folder = PictureFolder();
        try
        {
            var figures = RunInWindow("traffic-shot", "--cars", "10", "--seconds", "2", "--night", night, "--out", Path.Combine(folder, "traffic.png"));
            double onRoad = Within(figures, "cars_on_road", 1, 10);
            // With 7 cars on the road, night expects exactly 7 lit and day expects 0.
            double lit = Number(figures, "cars_lit");
            // At night every car on the road has its headlamps lit; by day none has.
            Assert.Equal(night == "1" ? onRoad : 0, lit);
            var paths = Assert.IsAssignableFrom<IEnumerable<string>>(figures["paths"]).ToList();
            Assert.Single(paths);
            AssertPicture(paths[0]);
        }
        finally { Directory.Delete(folder, true); }
    }
}
