/*
 * Measures how long the mixer takes to render many filtered, moving sounds, without playing them
 * in real time. Run builds the sources, warms the code up for about a second of sound, then
 * alternates timed renders with timed pushes of the game state. A shared counter of rendered
 * sample frames decides when the next push is due, so game time follows the sound rendered and not
 * the clock on the wall. Render and push costs are totalled apart and returned as averages.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// Mixer cost: looping positional engine sounds, each with a low-pass and a high-pass filter, circling the listener
/// at different speeds (so pan, distance and Doppler change all the time), rendered offline in device-sized blocks
/// with the game thread's snapshot pushed once per 60 Hz frame in between.
/// </summary>
internal static class BenchAudio
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int sources = args.GetInt("sources", 64);
        int seconds = args.GetInt("seconds", 10);
        int block = args.GetInt("block", 512);
        const int rate = AudioEngine.SampleRate;
        const float frameDt = 1f / 60f;

        Host.CreateHeadless(new ManualClock());
        new GameObject("Ears").AddComponent<AudioListener>();
        var clips = new[]
        {
            CarSynth.EngineLoop("idle", 30f, onLoad: false),
            CarSynth.EngineLoop("low", 60f, onLoad: true),
            CarSynth.EngineLoop("mid", 120f, onLoad: true),
            CarSynth.EngineLoop("high", 220f, onLoad: true),
            CarSynth.Wind("wind"),
            CarSynth.Skid("skid"),
        };
        var moving = new List<(Transform t, float radius, float speed, float phase)>();
        // The index spreads the sources out: clips repeat after six, so source 6 plays the idle
        // loop again, and pitch and both filter cutoffs rise with it. With the default 64, the
        // last source has pitch 1.43, low-pass 5150 and high-pass 103.
        for (int i = 0; i < sources; i++)
        {
            var go = new GameObject("car " + i);
            var s = go.AddComponent<AudioSource>();
            s.clip = clips[i % clips.Length];
            s.loop = true;
            s.spatialBlend = 1f;
            s.minDistance = 5f;
            s.maxDistance = 200f;
            s.volume = 0.3f;
            s.pitch = 0.8f + 0.01f * i;
            go.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000f + 50f * i;
            go.AddComponent<AudioHighPassFilter>().cutoffFrequency = 40f + i;
            s.Play();
            // Radius grows by 1 per source while speed cycles through 10 to 40 in steps of 5.
            // Source 8, for example, gets radius 13, speed 15 and phase 5.6.
            moving.Add((go.transform, 5f + i, 10f + i % 7 * 5f, i * 0.7f));
        }

        var engine = AudioEngine.Instance;
        // Two samples per frame, which is why the rms below divides by twice the frame count.
        var buffer = new float[block * 2];
        int framesPerGameFrame = (int)(rate * frameDt);
        float gameTime = 0f;
        // Starts at a full game frame so that the first call pushes and the mixer has a snapshot
        // before its first render.
        int sinceFrame = framesPerGameFrame;
        void PushIfDue()
        {
            if (sinceFrame < framesPerGameFrame) return;
            // Subtracts instead of resetting, so the remainder carries over and pushes keep their
            // average rate. If a game frame were 800 samples and a block 512, the counter would go
            // 0, 512, 1024, push, 224.
            sinceFrame -= framesPerGameFrame;
            gameTime += frameDt;
            foreach (var (t, radius, speed, phase) in moving)
            {
                // Dividing speed by radius gives the angle per second: source 0, at speed 10 and
                // radius 5, turns 2 radians a second.
                float a = phase + gameTime * speed / radius;
                t.position = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            }
            engine.Push(frameDt, motion: true);
        }

        // Warm up the JIT and the filters before measuring.
        for (int i = 0; i < rate / block; i++)
        {
            PushIfDue();
            engine.mixer.Render(buffer);
            sinceFrame += block;
        }

        // Whole blocks only, so the sound rendered can be slightly shorter than asked; the result
        // reports the length really rendered.
        int blocks = seconds * rate / block;
        long renderTicks = 0, pushTicks = 0, renderAlloc = 0, pushAlloc = 0;
        int pushes = 0;
        double peak = 0, sumSquares = 0;
        for (int b = 0; b < blocks; b++)
        {
            // Repeats the test inside PushIfDue so that only calls that really push are timed and
            // counted.
            if (sinceFrame >= framesPerGameFrame)
            {
                // The allocation counter is read outside the timed span, so reading it does not
                // add to the push time. It covers this thread only.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long p0 = Stopwatch.GetTimestamp();
                PushIfDue();
                pushTicks += Stopwatch.GetTimestamp() - p0;
                pushAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
                pushes++;
            }
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.mixer.Render(buffer);
            renderTicks += Stopwatch.GetTimestamp() - t0;
            renderAlloc += GC.GetAllocatedBytesForCurrentThread() - alloc0;
            sinceFrame += block;
            // Peak and energy are gathered after the timers stop, so this loop does not count as
            // render cost.
            foreach (var x in buffer)
            {
                peak = Math.Max(peak, Math.Abs(x));
                sumSquares += x * (double)x;
            }
        }

        double renderSeconds = renderTicks / (double)Stopwatch.Frequency;
        double soundSeconds = blocks * block / (double)rate;
        // The realtime factor covers rendering alone: 10 s of sound rendered in 0.5 s gives 20.
        // Pushes are averaged over at least 1 to avoid dividing by zero, and the allocation
        // averages are whole-number divisions, so less than one byte per block shows as 0.
        return new()
        {
            ["sources"] = sources,
            ["filters_per_source"] = 2,
            ["seconds"] = Math.Round(soundSeconds, 3),
            ["block_frames"] = block,
            ["sample_rate"] = rate,
            ["realtime_factor"] = Math.Round(soundSeconds / renderSeconds, 1),
            ["render_ms_per_block"] = Math.Round(renderSeconds * 1000 / blocks, 4),
            ["alloc_bytes_per_block"] = renderAlloc / blocks,
            ["push_ms_per_frame"] = Math.Round(pushTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, pushes), 4),
            ["alloc_bytes_per_push"] = pushAlloc / Math.Max(1, pushes),
            ["output_peak"] = Math.Round(peak, 3),
            ["output_rms"] = Math.Round(Math.Sqrt(sumSquares / (blocks * block * 2.0)), 4),
        };
    }
}
