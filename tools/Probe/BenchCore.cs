/*
 * Measures what a headless host spends per frame when many objects each run a trivial Update. Run
 * builds the objects, takes 30 untimed steps to get first-use costs out of the way, then times
 * each step singly and counts the thread's allocations over the whole loop.
 */
using Engine;

namespace Probe;

/// <summary>Frame cost of the object model: many objects with a per-frame behaviour, headless.</summary>
internal static class BenchCore
{
    private sealed class Spinner : Behaviour
    {
        public float angle;
        public override void Update() => angle += Time.deltaTime;
    }

    public static Dictionary<string, object?> Run(Args args)
    {
        int objects = args.GetInt("objects", 10_000);
        int frames = args.GetInt("frames", 600);
        var clock = new ManualClock();
        var host = Host.CreateHeadless(clock);
        for (int i = 0; i < objects; i++) new GameObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < 30; i++) host.Step(1, 1f / 60f);

        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step(1, 1f / 60f);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Sorting after the allocation count keeps it out of that figure and turns an index into a
        // rank: with 600 frames the median is entry 300 and the p99 entry 594.
        Array.Sort(times);
        return new()
        {
            ["objects"] = objects,
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 4),
            ["frame_ms_p99"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["alloc_bytes_per_frame"] = alloc / frames,
        };
    }
}
