namespace Kavrolo;

/// <summary>
/// The sounds of the player's car in a race, all made in code: the horn and the siren that replaces it, the bomb's
/// timer beep and its explosion. Clips are made once per process, like the car's.
/// </summary>
public static class PlayerSounds
{
    private const int Rate = AudioSynth.DefaultFrequency;
    private static readonly Dictionary<string, AudioClip> made = new();

    /// <summary>A twin-tone car horn (two trumpets a third apart), looping while it is held.</summary>
    public static AudioClip Horn => Clip("Horn", MakeHorn);

    /// <summary>A police wail, looping: up and back down once every two seconds.</summary>
    public static AudioClip Siren => Clip("Siren", MakeSiren);

    /// <summary>The bomb timer's short electronic beep.</summary>
    public static AudioClip BombBeep => Clip("Bomb_Beep", MakeBombBeep);

    /// <summary>The bomb going off: a crack, a deep boom, a rolling tail and debris coming down.</summary>
    public static AudioClip Explosion => Clip("Explosion", MakeExplosion);

    private static AudioClip Clip(string name, Func<AudioClip> make)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var clip) && clip) return clip;
            clip = make();
            made[name] = clip;
            return clip;
        }
    }

    // Two horn trumpets at 410 and 510 Hz. Each is a buzzing diaphragm (a bright pulse, rich in harmonics) shaped by
    // its bell, which lifts the band around 2.5 kHz; a soft clip gives the blare. One second holds whole cycles of
    // both, so the loop has no seam.
    private static AudioClip MakeHorn()
    {
        int frames = Rate;
        var d = new float[frames];
        foreach (var (hz, level) in new[] { (410.0, 1.0), (510.0, 0.85) })
        {
            for (int n = 0; n < frames; n++)
            {
                double phase = 2 * Math.PI * hz * n / Rate;
                double s = 0;
                for (int k = 1; k <= 12; k++)
                {
                    // Odd harmonics strong, even weaker: the nasal horn colour.
                    double amp = (k % 2 == 1 ? 1.0 : 0.55) / k;
                    s += amp * Math.Sin(k * phase);
                }
                d[n] += (float)(level * s);
            }
        }
        var bell = new Svf();
        var bright = new float[frames];
        // Run the bell filter twice around the loop so its state at the start matches the end.
        for (int pass = 0; pass < 2; pass++)
            for (int n = 0; n < frames; n++) bright[n] = (float)bell.BandPass(d[n], 2500.0, 1.2);
        for (int n = 0; n < frames; n++)
        {
            double x = 0.55 * d[n] + 0.9 * bright[n];
            d[n] = (float)Math.Tanh(1.6 * x);
        }
        Normalise(d, 0.8f);
        return AudioClip.FromSamples("Horn", StartWhereCalm(d), 1, Rate);
    }

    // An electronic siren: a square-ish tone through a horn speaker, sweeping 650 to 1350 Hz and back. The sweep is
    // one whole period of a sine around 1000 Hz, so the phase closes after two seconds.
    private static AudioClip MakeSiren()
    {
        const double seconds = 2.0, centre = 1000.0, depth = 350.0, sweepHz = 0.5;
        int frames = (int)(seconds * Rate);
        var d = new float[frames];
        double phase = 0;
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)Rate;
            double f = centre - depth * Math.Cos(2 * Math.PI * sweepHz * t);
            phase += 2 * Math.PI * f / Rate;
            double s = Math.Tanh(2.5 * Math.Sin(phase));
            d[n] = (float)s;
        }
        var speaker = new Svf();
        var shaped = new float[frames];
        for (int pass = 0; pass < 2; pass++)
            for (int n = 0; n < frames; n++) shaped[n] = (float)speaker.LowPass(d[n], 4500.0, 0.8);
        Normalise(shaped, 0.75f);
        return AudioClip.FromSamples("Siren", StartWhereCalm(shaped), 1, Rate);
    }

    // A countdown beep: a bright 2.2 kHz tone with a touch of its octave, sharp on and quickly gone.
    private static AudioClip MakeBombBeep()
    {
        int frames = (int)(0.11 * Rate);
        var d = new float[frames];
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)Rate;
            double env = Math.Min(1.0, t / 0.002) * Math.Exp(-t * 18) * Math.Min(1.0, (frames - n) / (0.01 * Rate));
            double phase = 2 * Math.PI * 2200 * t;
            d[n] = (float)(env * (Math.Tanh(1.8 * Math.Sin(phase)) + 0.25 * Math.Sin(2 * phase)));
        }
        Normalise(d, 0.85f);
        return AudioClip.FromSamples("Bomb_Beep", d, 1, Rate);
    }

    private static AudioClip MakeExplosion()
    {
        const double seconds = 3.2;
        int frames = (int)(seconds * Rate);
        var d = new float[frames];
        var rng = new Rng(91);

        // The blast: noise through a low-pass that closes from 6 kHz to 150 Hz as the fireball rolls out.
        var body = new Svf();
        var rumble = new Svf();
        double brown = 0;
        double boomPhase = 0;
        for (int n = 0; n < frames; n++)
        {
            double t = n / (double)Rate;
            double white = rng.Next01() * 2 - 1;
            double cutoff = 150 + 5850 * Math.Exp(-t * 4.5);
            double blast = body.LowPass(white, cutoff, 0.9) * Math.Min(1.0, t / 0.004) * Math.Exp(-t * 2.2);

            // The crack of the first few milliseconds: bright and very short.
            double crack = white * Math.Exp(-t * 160);

            // The boom: a sub-bass thump that falls in pitch.
            boomPhase += 2 * Math.PI * (32 + 70 * Math.Exp(-t * 9)) / Rate;
            double boom = Math.Sin(boomPhase) * Math.Min(1.0, t / 0.003) * Math.Exp(-t * 2.8);

            // The tail: a deep rolling rumble that carries on after the flash.
            brown = 0.995 * brown + 0.05 * white;
            double tail = rumble.LowPass(brown, 120, 0.7) * Math.Min(1.0, t / 0.05) * Math.Exp(-t * 1.1);

            d[n] = (float)(1.1 * blast + 0.6 * crack + 1.3 * boom + 2.5 * tail);
        }

        // Debris: bits of metal and glass coming down, thick at first and thinning out.
        for (int i = 0; i < 42; i++)
        {
            double at = 0.25 + Math.Pow(rng.Next01(), 1.8) * 2.3;
            bool glass = rng.Next01() < 0.4;
            double hz = glass ? 3500 + rng.Next01() * 3000 : 700 + rng.Next01() * 1900;
            double decay = glass ? 60 + rng.Next01() * 40 : 25 + rng.Next01() * 30;
            double level = (0.12 + 0.25 * rng.Next01()) * Math.Exp(-(at - 0.25) * 0.9);
            int start = (int)(at * Rate);
            int length = Math.Min(frames - start, (int)(0.25 * Rate));
            var ring = new Svf();
            for (int n = 0; n < length; n++)
            {
                double t = n / (double)Rate;
                // A couple of milliseconds to strike, so each piece lands as a knock rather than a click.
                double env = Math.Min(1.0, t / 0.002) * Math.Exp(-t * decay);
                double grit = ring.BandPass(rng.Next01() * 2 - 1, hz, 6) * 3;
                d[start + n] += (float)(level * env * (Math.Sin(2 * Math.PI * hz * t) * 0.6 + grit));
            }
        }

        for (int n = 0; n < frames; n++) d[n] = (float)Math.Tanh(1.4 * d[n]);
        FadeOut(d, 0.3);
        Normalise(d, 0.95f);
        return AudioClip.FromSamples("Explosion", d, 1, Rate);
    }

    // The loops are seamless wherever they start; starting where the wave bends least also lets the first sample follow
    // on from the last two as a straight line would, which a resampling mixer handles best.
    private static float[] StartWhereCalm(float[] d)
    {
        int n = d.Length, best = 0;
        float calmest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float bend = MathF.Abs(d[(i + 1) % n] - 2f * d[i] + d[(i + n - 1) % n]);
            if (bend < calmest)
            {
                calmest = bend;
                best = i;
            }
        }
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = d[(best + i) % n];
        return r;
    }

    private static void FadeOut(float[] d, double seconds)
    {
        int n = Math.Min(d.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) d[d.Length - 1 - i] *= i / (float)n;
    }

    private static void Normalise(float[] d, float peak)
    {
        float max = 0f;
        foreach (var x in d) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < d.Length; i++) d[i] *= g;
    }

    /// <summary>A state-variable filter whose cut-off may change every sample (sweeps, closing filters).</summary>
    private struct Svf
    {
        private double low, band;

        private (double low, double band, double high) Run(double x, double cutoff, double q)
        {
            // Two passes of half the step keep the filter stable up to a few kilohertz above the sweeps used here.
            double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, Rate * 0.2) / (2.0 * Rate));
            double damp = 1 / Math.Max(q, 0.5);
            double high = 0;
            for (int i = 0; i < 2; i++)
            {
                low += f * band;
                high = x - low - damp * band;
                band += f * high;
            }
            return (low, band, high);
        }

        public double LowPass(double x, double cutoff, double q) => Run(x, cutoff, q).low;

        public double BandPass(double x, double cutoff, double q) => Run(x, cutoff, q).band;
    }

    /// <summary>A small fixed generator, so the sounds are the same on every machine.</summary>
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
