namespace Engine;

/// <summary>
/// Sounds made in code, and the building blocks to make more: tones, band-limited noise that loops without a seam
/// (whole numbers of cycles, noise filtered around the loop), impacts, clicks and beeps. The same seed always gives
/// the same sound. The game's own car sounds are built from these blocks in its content.
/// </summary>
public static class AudioSynth
{
    public const int DefaultFrequency = 48000;

    /// <summary>A sine tone; its length is rounded to whole cycles so it loops cleanly.</summary>
    public static AudioClip Tone(string name, float hz, float seconds, float amplitude = 0.5f, int frequency = DefaultFrequency)
    {
        hz = Math.Clamp(hz, 1f, frequency * 0.49f);
        int cycles = Math.Max(1, (int)MathF.Round(hz * MathF.Max(seconds, 1e-3f)));
        int frames = Math.Max(1, (int)Math.Round(cycles * (double)frequency / hz));
        var d = new float[frames];
        for (int n = 0; n < frames; n++) d[n] = amplitude * MathF.Sin((float)(2 * Math.PI * cycles * n / frames));
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>Band-limited noise that loops without a seam.</summary>
    public static AudioClip Noise(string name, float seconds, float lowHz, float highHz, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new Rng(seed);
        var d = LoopedNoise(Frames(seconds, frequency), lowHz, highHz, ref rng, frequency);
        Normalise(d, 0.7f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>A heavy impact: a falling low thud with a short burst of crunch on top.</summary>
    public static AudioClip Thump(string name, float seconds = 0.6f, float hz = 55f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new Rng(seed);
        int frames = Frames(seconds, frequency);
        var crunch = new float[frames];
        for (int n = 0; n < frames; n++) crunch[n] = (float)(rng.Next01() * 2 - 1);
        float z1 = 0, z2 = 0;
        Biquad.LowPass(2500, 0.7, frequency).Run(crunch, ref z1, ref z2);
        var d = new float[frames];
        double phase = 0;
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)frequency;
            phase += 2 * Math.PI * hz * (1 + 1.5 * Math.Exp(-t * 25)) / frequency;
            d[n] = (float)(Math.Sin(phase) * Math.Exp(-t * 7) + 0.8 * crunch[n] * Math.Exp(-t * 35));
        }
        FadeEnds(d, frequency, 0.0005f, 0.02f);
        Normalise(d, 0.9f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>A short mechanical click (gear lever, switch, button).</summary>
    public static AudioClip Click(string name, float seconds = 0.04f, float hz = 2200f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new Rng(seed);
        int frames = Frames(seconds, frequency);
        var d = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)frequency;
            d[n] = (float)(Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t * 250) + (rng.Next01() * 2 - 1) * Math.Exp(-t * 900));
        }
        float z1 = 0, z2 = 0;
        Biquad.HighPass(400, 0.7, frequency).Run(d, ref z1, ref z2);
        FadeEnds(d, frequency, 0f, 0.005f);
        Normalise(d, 0.8f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>A clean beep with soft edges (timers, interface).</summary>
    public static AudioClip Beep(string name, float hz = 880f, float seconds = 0.15f, float amplitude = 0.6f, int frequency = DefaultFrequency)
    {
        int frames = Frames(seconds, frequency);
        var d = new float[frames];
        for (int n = 0; n < frames; n++) d[n] = amplitude * MathF.Sin((float)(2 * Math.PI * hz * n / frequency));
        FadeEnds(d, frequency, 0.005f, 0.02f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    // ---- helpers

    /// <summary>The sample frames of <paramref name="seconds"/> at <paramref name="frequency"/>, at least one.</summary>
    public static int Frames(float seconds, int frequency) => Math.Max(1, (int)Math.Round(MathF.Max(seconds, 1e-3f) * (double)frequency));

    /// <summary>
    /// White noise through two band-pass stages, filtered around the loop: a first pass over the same noise warms the
    /// filters up, so the end of the loop flows into its start.
    /// </summary>
    public static float[] LoopedNoise(int frames, float lowHz, float highHz, ref Rng rng, int frequency)
    {
        var d = new float[frames];
        for (int n = 0; n < frames; n++) d[n] = (float)(rng.Next01() * 2 - 1);
        var warm = (float[])d.Clone();
        Span<float> z = stackalloc float[8];
        var lp = Biquad.LowPass(highHz, 0.7071, frequency);
        var hp = Biquad.HighPass(lowHz, 0.7071, frequency);
        foreach (var buffer in new[] { warm, d })
        {
            lp.Run(buffer, ref z[0], ref z[1]);
            lp.Run(buffer, ref z[2], ref z[3]);
            hp.Run(buffer, ref z[4], ref z[5]);
            hp.Run(buffer, ref z[6], ref z[7]);
        }
        return d;
    }

    /// <summary>Scales the samples so the loudest reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalise(float[] d, float peak)
    {
        float max = 0f;
        foreach (var x in d) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < d.Length; i++) d[i] *= g;
    }

    private static void FadeEnds(float[] d, int frequency, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(d.Length, (int)(inSeconds * frequency));
        for (int i = 0; i < fi; i++) d[i] *= i / (float)fi;
        int fo = Math.Min(d.Length, (int)(outSeconds * frequency));
        for (int i = 0; i < fo; i++) d[d.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>A small fixed generator, so that a seed gives the same sound on every machine and runtime.</summary>
    public struct Rng(int seed)
    {
        private uint state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

        /// <summary>The next number in [0, 1).</summary>
        public double Next01()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 4294967296.0;
        }
    }
}
