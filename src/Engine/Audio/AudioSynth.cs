namespace Engine;

/// <summary>
/// The game's own sounds, made in code: engine loops, wind, tyre and skid noise, impacts, clicks and beeps. Loops
/// are built to repeat without a seam (whole numbers of cycles, noise filtered around the loop). The same seed always
/// gives the same sound.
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

    /// <summary>
    /// One engine layer, looping: harmonics of the firing frequency with a half-order rumble, cycle-to-cycle unevenness
    /// and combustion noise in time with the firing. On load it is rich and rough; off load (throttle shut) it is
    /// softer and darker. Record several firing frequencies (idle, low, mid, high) and cross-fade them by engine speed.
    /// </summary>
    public static AudioClip EngineLoop(string name, float firingHz, bool onLoad, float seconds = 1f, int seed = 1, int frequency = DefaultFrequency)
    {
        firingHz = Math.Clamp(firingHz, 5f, 2000f);
        int cycles = Math.Max(2, (int)MathF.Round(firingHz * MathF.Max(seconds, 0.05f)));
        cycles += cycles & 1; // the half-order component needs an even count to close the loop
        int frames = (int)Math.Round(cycles * (double)frequency / firingHz);
        var rng = new Rng(seed);

        float[] harmonics = onLoad
            ? [1f, 0.55f, 0.7f, 0.35f, 0.32f, 0.2f, 0.16f, 0.1f, 0.08f, 0.05f]
            : [1f, 0.4f, 0.22f, 0.1f, 0.05f];
        var phases = new double[harmonics.Length];
        for (int k = 0; k < phases.Length; k++) phases[k] = rng.Next01() * 2 * Math.PI;
        double halfPhase = rng.Next01() * 2 * Math.PI;

        var unevenness = new float[cycles];
        for (int c = 0; c < cycles; c++) unevenness[c] = 1f + (onLoad ? 0.12f : 0.06f) * (float)(rng.Next01() * 2 - 1);

        var noise = LoopedNoise(frames, 150f, onLoad ? 5000f : 2000f, ref rng, frequency);
        float noiseLevel = onLoad ? 0.35f : 0.12f;

        var d = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            double cyclePos = cycles * (double)n / frames;
            double phase = 2 * Math.PI * cyclePos;
            double s = 0.3 * Math.Sin(0.5 * phase + halfPhase);
            for (int k = 0; k < harmonics.Length; k++) s += harmonics[k] * Math.Sin((k + 1) * phase + phases[k]);
            int c0 = (int)cyclePos % cycles;
            int c1 = (c0 + 1) % cycles;
            double frac = cyclePos - Math.Floor(cyclePos);
            double smooth = 0.5 - 0.5 * Math.Cos(Math.PI * frac);
            double even = unevenness[c0] + (unevenness[c1] - unevenness[c0]) * smooth;
            double pulse = Math.Pow(0.5 + 0.5 * Math.Cos(phase), 4);
            d[n] = (float)(s * even + noise[n] * noiseLevel * (0.3 + 2.0 * pulse));
        }
        Normalise(d, 0.8f);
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

    /// <summary>Rushing air with slow gusts, looping.</summary>
    public static AudioClip Wind(string name, float seconds = 4f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new Rng(seed);
        int frames = Frames(seconds, frequency);
        var d = LoopedNoise(frames, 80f, 1200f, ref rng, frequency);
        double p1 = rng.Next01() * 2 * Math.PI, p2 = rng.Next01() * 2 * Math.PI;
        for (int n = 0; n < frames; n++)
        {
            double t = (double)n / frames;
            d[n] *= (float)(0.65 + 0.25 * Math.Sin(2 * Math.PI * 1 * t + p1) + 0.1 * Math.Sin(2 * Math.PI * 3 * t + p2));
        }
        Normalise(d, 0.7f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>The low rumble of tyres rolling on tarmac, looping.</summary>
    public static AudioClip TyreRoll(string name, float seconds = 2f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new Rng(seed);
        var d = LoopedNoise(Frames(seconds, frequency), 40f, 400f, ref rng, frequency);
        Normalise(d, 0.7f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>A tyre skidding: a wavering squeal over hiss, looping.</summary>
    public static AudioClip Skid(string name, float seconds = 2f, float squealHz = 1000f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new Rng(seed);
        int frames = Frames(seconds, frequency);
        var d = LoopedNoise(frames, 700f, 3000f, ref rng, frequency);
        double length = frames / (double)frequency;
        // Whole cycles of the squeal and of its vibrato over the loop keep the phase continuous at the seam.
        double f0 = Math.Max(1, Math.Round(squealHz * length)) / length;
        double fv = Math.Max(1, Math.Round(6 * length)) / length;
        double depth = 40.0;
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)frequency;
            double phase = 2 * Math.PI * f0 * t + depth / fv * (1 - Math.Cos(2 * Math.PI * fv * t));
            double wobble = 0.75 + 0.25 * Math.Sin(2 * Math.PI * fv * t);
            d[n] = (float)(0.5 * d[n] + 0.6 * wobble * Math.Sin(phase));
        }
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

    private static int Frames(float seconds, int frequency) => Math.Max(1, (int)Math.Round(MathF.Max(seconds, 1e-3f) * (double)frequency));

    /// <summary>
    /// White noise through two band-pass stages, filtered around the loop: a first pass over the same noise warms the
    /// filters up, so the end of the loop flows into its start.
    /// </summary>
    private static float[] LoopedNoise(int frames, float lowHz, float highHz, ref Rng rng, int frequency)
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

    private static void Normalise(float[] d, float peak)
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
    private struct Rng(int seed)
    {
        private uint state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

        public double Next01()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / 4294967296.0;
        }
    }
}
