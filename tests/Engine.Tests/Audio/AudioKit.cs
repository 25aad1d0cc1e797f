using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Audio;

/// <summary>Small scene builders and signal measurements shared by the sound tests.</summary>
internal static class AudioKit
{
    public const int Rate = 48000;

    public static Host NewHost()
    {
        Debug.echoToConsole = false;
        var host = TestHost.Create();
        new GameObject("Ears").AddComponent<AudioListener>();
        return host;
    }

    public static AudioSource Source(string name, AudioClip clip, Vector3 position, float spatialBlend = 0f, bool loop = true, bool play = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.spatialBlend = spatialBlend;
        if (play) s.Play();
        return s;
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix and returns the two channels.</summary>
    public static (float[] left, float[] right) Render(double seconds)
    {
        int frames = (int)(seconds * Rate);
        var buffer = new float[frames * 2];
        AudioSettings.RenderOffline(buffer);
        var l = new float[frames];
        var r = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = buffer[2 * i];
            r[i] = buffer[2 * i + 1];
        }
        return (l, r);
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>Frequency of a clean tone from its upward zero crossings.</summary>
    public static double ToneFrequency(ReadOnlySpan<float> x)
    {
        int first = -1, last = -1, crossings = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        }
        return crossings == 0 ? 0 : crossings * (double)Rate / (last - first);
    }

    /// <summary>
    /// Fails unless the clip <paramref name="make"/> gives loops without a click where its end meets its start (the
    /// seam step no bigger than nearly every step inside), plays loud but inside full scale, and comes out the same
    /// every time it is made.
    /// </summary>
    public static void AssertSeamlessLoop(string kind, Func<AudioClip> make)
    {
        var d = Samples(make());
        var steps = new float[d.Length - 1];
        for (int i = 1; i < d.Length; i++) steps[i - 1] = Math.Abs(d[i] - d[i - 1]);
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = Math.Abs(d[0] - d[^1]);
        Assert.True(seam <= typical, $"{kind}: seam step {seam}, 99th percentile step {typical}");
        Assert.True(d.Max(Math.Abs) is > 0.3f and <= 1f);
        Assert.Equal(d, Samples(make()));
    }

    public static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    /// <summary>Amplitude of the component at <paramref name="hz"/> (Goertzel), 1 for a full-scale sine.</summary>
    public static double Amplitude(ReadOnlySpan<float> x, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s = v + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(power, 0)) / x.Length;
    }
}
