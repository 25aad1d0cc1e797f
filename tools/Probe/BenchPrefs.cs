/*
 * Measures the host step that commits changed preferences to a file, in three phases that share
 * one store: many keys changed, one key changed, none changed. Each phase sets or reads values
 * through PlayerPrefs and then times one step with TimeFrame. CommitCount, read around the steps,
 * shows whether the first phase committed once per frame and how often the idle phase committed.
 * The store lives in its own temporary folder, deleted at the end.
 */
using System.Diagnostics;
using Engine;

namespace Probe;

/// <summary>
/// Cost of the stored-preference commit at the end of a frame: 1,000 changed keys, a single changed key, and frames
/// that changed nothing (which must not reach the database at all).
/// </summary>
internal static class BenchPrefs
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int keys = args.GetInt("keys", 1000);
        int iterations = args.GetInt("iterations", 200);
        int idleFrames = args.GetInt("idle-frames", 1000);
        string dir = Path.Combine(Path.GetTempPath(), "kavrolo-bench-prefs-" + Guid.NewGuid().ToString("N"));
        var host = Host.CreateHeadless(new ManualClock());
        var store = PlayerPrefs.UseFile(Path.Combine(dir, PlayerPrefs.FileName));
        const float dt = 1f / 60f;

        var bulk = new double[iterations];
        int wrongCommits = 0;
        // The ten rounds with a negative number are an untimed warm-up, yet their commits are
        // still checked.
        for (int it = -10; it < iterations; it++)
        {
            for (int k = 0; k < keys; k++)
            {
                string key = "key" + k;
                // Each value depends on the round, so every key really changes each time: with
                // 1000 keys, key3 goes from 3 in round 0 to 1003 in round 1.
                switch (k % 3)
                {
                    case 0: PlayerPrefs.SetInt(key, it * keys + k); break;
                    case 1: PlayerPrefs.SetFloat(key, it + k * 0.5f); break;
                    default: PlayerPrefs.SetString(key, $"loadout {it} of car {k}"); break;
                }
            }
            int before = store.CommitCount;
            double ms = TimeFrame(host, dt);
            if (store.CommitCount != before + 1) wrongCommits++;
            if (it >= 0) bulk[it] = ms;
        }

        var single = new double[iterations];
        for (int it = 0; it < iterations; it++)
        {
            PlayerPrefs.SetInt("Currency", it);
            single[it] = TimeFrame(host, dt);
        }

        int commitsBeforeIdle = store.CommitCount;
        var idle = new double[idleFrames];
        for (int i = 0; i < idleFrames; i++)
        {
            _ = PlayerPrefs.GetInt("Currency");
            idle[i] = TimeFrame(host, dt);
        }
        int idleCommits = store.CommitCount - commitsBeforeIdle;

        // Closed first, because an open file can block deleting its folder on some systems.
        PlayerPrefs.Close();
        Directory.Delete(dir, recursive: true);
        return new()
        {
            ["keys_per_frame"] = keys,
            ["iterations"] = iterations,
            ["commit_1000_ms_median"] = Math.Round(Percentile(bulk, 0.5), 3),
            ["commit_1000_ms_p99"] = Math.Round(Percentile(bulk, 0.99), 3),
            ["commit_1_ms_median"] = Math.Round(Percentile(single, 0.5), 3),
            ["commit_1_ms_p99"] = Math.Round(Percentile(single, 0.99), 3),
            ["changed_frames_not_committed_once"] = wrongCommits,
            ["idle_frames"] = idleFrames,
            ["idle_frame_commits"] = idleCommits,
            ["idle_frame_ms_median"] = Math.Round(Percentile(idle, 0.5), 4),
        };
    }

    private static double TimeFrame(Host host, float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step(1, dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Percentile(double[] values, double p)
    {
        // Sorts a copy, so the caller's array keeps its order. With 200 values, p = 0.99 picks
        // entry 198; the Min keeps p = 1 on the last entry. At least one value is needed.
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
