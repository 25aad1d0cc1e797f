using System.Diagnostics;
using Engine;

namespace Probe;

/// <summary>
/// Splits each frame of a host into its sections by placing checkpoint modules between the engine's phases: the
/// time from one checkpoint to the next is charged to the section the later one closes. In the window the time
/// between the end of one frame and the start of the next (showing the picture, which a software renderer spends
/// drawing it) is the "present" section.
/// </summary>
internal sealed class FrameSections
{
    /// <summary>The sections in the order they run in a frame.</summary>
    public static readonly string[] Names =
    [
        "present", "begin_modules", "fixed_update", "physics", "update", "after_update_modules", "late_update",
        "draw_3d", "draw_ui", "end_of_frame", "audio", "end_modules",
    ];

    private readonly double[] sums = new double[Names.Length];
    private readonly List<double>[] samples = Names.Select(_ => new List<double>()).ToArray();
    private long last;

    /// <summary>Adds the checkpoints to the host; call once, before the scene is loaded.</summary>
    public FrameSections(Host host)
    {
        Add(host, int.MinValue, Phase.Begin, "present");
        Add(host, int.MaxValue, Phase.Begin, "begin_modules");
        // The physics world steps at -100: a pair either side of it times the step alone.
        Add(host, -101, Phase.Physics, "fixed_update");
        Add(host, -99, Phase.Physics, "physics");
        Add(host, int.MinValue, Phase.AfterUpdate, "update");
        Add(host, int.MaxValue, Phase.AfterUpdate, "after_update_modules");
        Add(host, int.MinValue, Phase.Draw, "late_update");
        // The 3-D pass draws at 0, the widgets from 100 on.
        Add(host, 50, Phase.Draw, "draw_3d");
        Add(host, int.MaxValue, Phase.Draw, "draw_ui");
        Add(host, int.MinValue, Phase.End, "end_of_frame");
        // The sound engine mixes at 1000.
        Add(host, 999, Phase.End, "end_modules");
        Add(host, 1001, Phase.End, "audio");
        Add(host, int.MaxValue - 1, Phase.End, "end_modules");
    }

    /// <summary>Milliseconds of one section in the frame being run.</summary>
    public double this[string name] => sums[Array.IndexOf(Names, name)];

    /// <summary>Closes the frame so far: the time since the last checkpoint goes to the end modules.</summary>
    public void EndFrame() => Charge(Array.IndexOf(Names, "end_modules"));

    /// <summary>Keeps this frame's sections as one sample each (a frame that counts), then starts the next frame.</summary>
    public void Keep()
    {
        for (int i = 0; i < sums.Length; i++) samples[i].Add(sums[i]);
        Clear();
    }

    public void Clear() => Array.Clear(sums);

    /// <summary>The median of every section over the kept frames, in milliseconds.</summary>
    public Dictionary<string, double> Medians()
    {
        var medians = new Dictionary<string, double>();
        for (int i = 0; i < Names.Length; i++)
            if (samples[i].Count > 0) medians[Names[i]] = Math.Round(Stats.Percentile(samples[i], 0.5) ?? 0, 3);
        return medians;
    }

    private void Charge(int section)
    {
        long now = Stopwatch.GetTimestamp();
        if (last != 0) sums[section] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    private void Add(Host host, int order, Phase phase, string section) => host.AddModule(new Checkpoint(this, order, phase, Array.IndexOf(Names, section)));

    private enum Phase { Begin, Physics, AfterUpdate, Draw, End }

    private sealed class Checkpoint(FrameSections owner, int order, Phase phase, int section) : IEngineModule
    {
        public int ModuleOrder => order;

        public void BeginFrame()
        {
            if (phase == Phase.Begin) owner.Charge(section);
        }

        public void PhysicsStep(float deltaTime)
        {
            if (phase == Phase.Physics) owner.Charge(section);
        }

        public void AfterUpdate()
        {
            if (phase == Phase.AfterUpdate) owner.Charge(section);
        }

        public void Draw()
        {
            if (phase == Phase.Draw) owner.Charge(section);
        }

        public void EndFrame()
        {
            if (phase == Phase.End) owner.Charge(section);
        }
    }
}

/// <summary>Medians and percentiles of a list of samples.</summary>
internal static class Stats
{
    public static double? Median(List<double> values) => Percentile(values, 0.5);

    public static double? Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return null;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))], 4);
    }
}
