using System.Diagnostics;

namespace Probe;

/// <summary>Mean time between the window's frames, for the probes that run a scene in the real window.</summary>
internal sealed class FrameTimer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastMs, sumMs;
    private int ticks;

    /// <summary>Call once per frame; the first call only starts the count.</summary>
    public void Tick()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (ticks > 0) sumMs += now - lastMs;
        lastMs = now;
        ticks++;
    }

    public double? MeanMs => ticks > 1 ? Math.Round(sumMs / (ticks - 1), 3) : null;
}
