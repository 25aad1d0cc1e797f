/*
 * Runs music-render once in the test process and holds the level and length of three tracks to
 * bounds, building each key from track and suffix, such as garage_rms.
 */
using static Probe.Tests.Support.ProbeRun;

namespace Probe.Tests;

public class MusicProbeTests
{
    [Fact]
    public void Music_render_measures_every_loop_as_audible_and_below_full_scale()
    {
        var figures = Run("music-render");
        foreach (var track in new[] { "garage", "overdrive", "nightrun" })
        {
            Within(figures, $"{track}_rms", 0.05, 0.5);
            Within(figures, $"{track}_peak", 0.2, 0.99);
            Within(figures, $"{track}_seconds", 5, 60);
        }
    }
}
