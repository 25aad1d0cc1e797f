namespace Quillo;

/// <summary>Frames counted over real time, measured again every <see cref="interval"/> seconds.</summary>
public sealed class FrameRateMeter
{
    public float interval;
    private double last;
    private int frames;

    public FrameRateMeter(float interval, double now)
    {
        this.interval = interval;
        last = now;
    }

    /// <summary>The last measured rate (0 before the first measurement).</summary>
    public float fps { get; private set; }

    /// <summary>Counts a frame at <paramref name="now"/>; true when a new rate was measured.</summary>
    public bool Tick(double now)
    {
        frames++;
        if (now <= last + interval) return false;
        fps = (float)(frames / (now - last));
        frames = 0;
        last = now;
        return true;
    }
}
