namespace Kavrolo;

/// <summary>
/// The highway game's own sounds, made in code: interface clicks and swooshes, the near-miss chime and the results
/// counter, which loops without a seam. Clips are made once per process, like the car sounds. The player's car sounds
/// (horn, siren, bomb) are <see cref="PlayerSounds"/>.
/// </summary>
public static class HighwaySounds
{
    private const int Rate = AudioSynth.DefaultFrequency;
    private static readonly Dictionary<string, AudioClip> made = new();

    public static void Fill(QM_Settings s)
    {
        s.buttonClickAudioClip = Clip("UI_Click", ButtonClick);
        s.nearMissAudioClip = Clip("UI_NearMiss", NearMiss);
        s.labelSlideAudioClip = Clip("UI_Slide", () => Swoosh("UI_Slide", 0.28f, 1800f, 7000f, 31));
        s.countingPointsAudioClip = Clip("UI_Counting", Counting);
    }

    private static AudioClip Clip(string name, Func<AudioClip> make)
    {
        if (made.TryGetValue(name, out var clip) && clip) return clip;
        clip = make();
        made[name] = clip;
        return clip;
    }

    private static float[] Samples(AudioClip clip)
    {
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    // A soft, short tick with a little body under it, so a button press is felt rather than heard.
    private static AudioClip ButtonClick()
    {
        var click = Samples(AudioSynth.Click("UI_Click_Tick", 0.05f, 2400f, 3));
        int frames = (int)(0.07f * Rate);
        var d = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)Rate;
            d[n] = 0.35f * (n < click.Length ? click[n] : 0f) + (float)(0.45 * Math.Sin(2 * Math.PI * 900 * t) * Math.Exp(-t * 70));
        }
        Fade(d, 0.002f, 0.01f);
        return AudioClip.FromSamples("UI_Click", d, 1, Rate);
    }

    // A rush of air that swells and dies away, brighter in the middle: labels sliding in.
    private static AudioClip Swoosh(string name, float seconds, float lowHz, float highHz, int seed)
    {
        var d = Samples(AudioSynth.Noise(name, seconds, lowHz, highHz, seed));
        for (int n = 0; n < d.Length; n++)
        {
            double x = n / (double)d.Length;
            d[n] *= (float)(0.7 * Math.Pow(Math.Sin(Math.PI * x), 2));
        }
        return AudioClip.FromSamples(name, d, 1, Rate);
    }

    // The car brushing past: a swoosh with a bright two-note chime on top, rising, as a reward should.
    private static AudioClip NearMiss()
    {
        var whoosh = Samples(Swoosh("UI_NearMiss_Air", 0.45f, 600f, 5000f, 37));
        var d = new float[(int)(0.6f * Rate)];
        for (int n = 0; n < d.Length; n++)
        {
            double t = n / (double)Rate;
            double chime = Note(t, 0.05, 1318.5) + Note(t, 0.14, 1760.0);
            d[n] = 0.6f * (n < whoosh.Length ? whoosh[n] : 0f) + (float)(0.4 * chime);
        }
        Fade(d, 0.001f, 0.03f);
        return AudioClip.FromSamples("UI_NearMiss", d, 1, Rate);
    }

    // A bell-like note: a tone and its octave, struck at start and ringing out.
    private static double Note(double t, double start, double hz)
    {
        if (t < start) return 0;
        double u = t - start;
        return (Math.Sin(2 * Math.PI * hz * u) + 0.3 * Math.Sin(4 * Math.PI * hz * u)) * Math.Exp(-u * 9) * Math.Min(1, u * 400);
    }

    // Quick ticks while the results count up: twelve a second, the loop a whole number of them.
    private static AudioClip Counting()
    {
        const int ticks = 6;
        int period = Rate / 12;
        var d = new float[ticks * period];
        for (int n = 0; n < d.Length; n++)
        {
            double t = (n % period) / (double)Rate;
            d[n] = (float)(0.5 * Math.Sin(2 * Math.PI * 2100 * t) * Math.Exp(-t * 160));
        }
        return AudioClip.FromSamples("UI_Counting", d, 1, Rate);
    }

    private static void Fade(float[] d, float inSeconds, float outSeconds)
    {
        int a = Math.Max(1, (int)(inSeconds * Rate)), b = Math.Max(1, (int)(outSeconds * Rate));
        for (int n = 0; n < d.Length; n++)
        {
            float k = Math.Min(1f, Math.Min(n / (float)a, (d.Length - 1 - n) / (float)b));
            d[n] *= Math.Max(0f, k);
        }
    }
}
