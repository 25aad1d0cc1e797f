namespace Kavrolo;

/// <summary>
/// The sounds of a car made in code from the engine's synthesis building blocks: engine layers, rushing wind, tyres
/// rolling and skidding. Loops repeat without a seam (whole numbers of cycles, noise filtered around the loop); the
/// same seed always gives the same sound.
/// </summary>
public static class CarSynth
{
    private const int DefaultFrequency = AudioSynth.DefaultFrequency;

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
        var rng = new AudioSynth.Rng(seed);

        float[] harmonics = onLoad
            ? [1f, 0.55f, 0.7f, 0.35f, 0.32f, 0.2f, 0.16f, 0.1f, 0.08f, 0.05f]
            : [1f, 0.4f, 0.22f, 0.1f, 0.05f];
        var phases = new double[harmonics.Length];
        for (int k = 0; k < phases.Length; k++) phases[k] = rng.Next01() * 2 * Math.PI;
        double halfPhase = rng.Next01() * 2 * Math.PI;

        var unevenness = new float[cycles];
        for (int c = 0; c < cycles; c++) unevenness[c] = 1f + (onLoad ? 0.12f : 0.06f) * (float)(rng.Next01() * 2 - 1);

        var noise = AudioSynth.LoopedNoise(frames, 150f, onLoad ? 5000f : 2000f, ref rng, frequency);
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
        AudioSynth.Normalise(d, 0.8f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>Rushing air with slow gusts, looping.</summary>
    public static AudioClip Wind(string name, float seconds = 4f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new AudioSynth.Rng(seed);
        int frames = AudioSynth.Frames(seconds, frequency);
        var d = AudioSynth.LoopedNoise(frames, 80f, 1200f, ref rng, frequency);
        double p1 = rng.Next01() * 2 * Math.PI, p2 = rng.Next01() * 2 * Math.PI;
        for (int n = 0; n < frames; n++)
        {
            double t = (double)n / frames;
            d[n] *= (float)(0.65 + 0.25 * Math.Sin(2 * Math.PI * 1 * t + p1) + 0.1 * Math.Sin(2 * Math.PI * 3 * t + p2));
        }
        AudioSynth.Normalise(d, 0.7f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>The low rumble of tyres rolling on tarmac, looping.</summary>
    public static AudioClip TyreRoll(string name, float seconds = 2f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new AudioSynth.Rng(seed);
        var d = AudioSynth.LoopedNoise(AudioSynth.Frames(seconds, frequency), 40f, 400f, ref rng, frequency);
        AudioSynth.Normalise(d, 0.7f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }

    /// <summary>A tyre skidding: a wavering squeal over hiss, looping.</summary>
    public static AudioClip Skid(string name, float seconds = 2f, float squealHz = 1000f, int seed = 1, int frequency = DefaultFrequency)
    {
        var rng = new AudioSynth.Rng(seed);
        int frames = AudioSynth.Frames(seconds, frequency);
        var d = AudioSynth.LoopedNoise(frames, 700f, 3000f, ref rng, frequency);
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
        AudioSynth.Normalise(d, 0.7f);
        return AudioClip.FromSamples(name, d, 1, frequency);
    }
}
