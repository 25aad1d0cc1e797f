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
}
