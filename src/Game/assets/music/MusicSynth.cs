namespace Kavrolo;

/// <summary>
/// A small step sequencer that renders a looping piece of music into one clip: drums, a bass line, soft chord pads and
/// an optional arpeggio, all synthesised note by note. Every note's tail that runs past the end of the loop is added
/// at its start, and the echo is run around the loop twice, so the last sample flows into the first without a seam.
/// </summary>
public static class MusicSynth
{
    public const int Rate = AudioSynth.DefaultFrequency;

    /// <summary>
    /// One piece. Patterns are strings of sixteenth steps, one bar long: 'x' a hit, 'o' a softer one (open hat for the
    /// hats), '.' a rest. The bass pattern holds, per step, 'r' the chord root, 'o' an octave up, 'f' the fifth, '-'
    /// holding the note on, '.' a rest.
    /// </summary>
    public sealed record Piece(
        string Name,
        float Bpm,
        int[][] Chords,
        int BarsPerChord,
        string Kick,
        string Snare,
        string Hats,
        string Bass,
        bool Arpeggio,
        float PadCutoffHz,
        int Seed);

    /// <summary>Renders the piece as a mono loop of whole bars.</summary>
    public static float[] Render(Piece p)
    {
        double step = 60.0 / p.Bpm / 4.0;
        int bars = p.Chords.Length * p.BarsPerChord;
        int steps = bars * 16;
        int frames = (int)Math.Round(steps * step * Rate);
        var dry = new float[frames];
        var send = new float[frames];
        uint noise = (uint)(p.Seed * 747796405 + 1);

        for (int s = 0; s < steps; s++)
        {
            int start = (int)Math.Round(s * step * Rate);
            int inBar = s % 16;
            int bar = s / 16;
            var chord = p.Chords[bar / p.BarsPerChord % p.Chords.Length];
            // A drum fill on the last bar's final beat keeps the loop from feeling like a copy of one bar.
            bool lastBar = bar == bars - 1;

            if (Hit(p.Kick, inBar) is var k && k > 0) Kick(dry, start, k);
            char sn = lastBar && inBar >= 12 ? 'o' : At(p.Snare, inBar);
            if (sn != '.') Snare(dry, send, start, sn == 'x' ? 1f : 0.45f, ref noise);
            char h = At(p.Hats, inBar);
            if (h != '.') Hat(dry, start, h == 'o' ? 0.22 : 0.045, inBar % 4 == 2 ? 0.5f : 0.3f, ref noise);

            char b = At(p.Bass, inBar);
            if (b is 'r' or 'o' or 'f')
            {
                int held = 1;
                while (At(p.Bass, (inBar + held) % 16) == '-' && inBar + held < 16) held++;
                int note = chord[0] - 12 + (b == 'o' ? 12 : b == 'f' ? 7 : 0);
                Bass(dry, start, (int)(held * step * Rate), Hz(note));
            }

            if (inBar == 0 && bar % p.BarsPerChord == 0)
            {
                int length = (int)(16 * p.BarsPerChord * step * Rate);
                foreach (int n in chord) Pad(dry, send, start, length, Hz(n), p.PadCutoffHz, n);
            }

            if (p.Arpeggio && (s & 1) == 0)
            {
                // Up and down the chord an octave above the pads, accented on the beat.
                int[] order = [0, 1, 2, 3, 2, 1, 3, 1];
                int note = chord[order[s / 2 % order.Length] % chord.Length] + 12;
                Pluck(dry, send, start, (int)(step * 1.8 * Rate), Hz(note), inBar % 4 == 0 ? 0.16f : 0.1f);
            }
        }

        Echo(send, (int)Math.Round(step * 3 * Rate), 0.38f);
        for (int i = 0; i < frames; i++) dry[i] += send[i];
        // Gentle tape-like saturation, then one gain so the loudest moment sits below full scale.
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            dry[i] = MathF.Tanh(dry[i] * 0.9f);
            peak = MathF.Max(peak, MathF.Abs(dry[i]));
        }
        if (peak > 1e-6f)
        {
            float g = 0.85f / peak;
            for (int i = 0; i < frames; i++) dry[i] *= g;
        }
        return dry;
    }

    public static AudioClip Clip(Piece p) => AudioClip.FromSamples(p.Name, Render(p), 1, Rate);

    // ---- instruments; each writes its note into the loop, wrapping past the end

    private static void Kick(float[] d, int start, float level)
    {
        int len = (int)(0.4 * Rate);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            phase += 2 * Math.PI * (48 + 110 * Math.Exp(-t * 28)) / Rate;
            double click = Math.Exp(-t * 400) * 0.3;
            Add(d, start + i, (float)(level * 0.95 * (Math.Sin(phase) * Math.Exp(-t * 7.5) + click) * Attack(i, 24)));
        }
    }

    private static void Snare(float[] d, float[] send, int start, float level, ref uint noise)
    {
        int len = (int)(0.25 * Rate);
        float lp = 0, prev = 0;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            float w = White(ref noise);
            lp += 0.45f * (w - lp);
            float hp = lp - prev; // a first difference takes the boom out of the noise
            prev = lp;
            double body = Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t * 30) * 0.5;
            float v = (float)(level * 0.5 * ((hp * 2.2) * Math.Exp(-t * 17) + body) * Attack(i, 24));
            Add(d, start + i, v);
            Add(send, start + i, v * 0.25f);
        }
    }

    private static void Hat(float[] d, int start, double decay, float level, ref uint noise)
    {
        int len = (int)((decay * 5) * Rate);
        float prev = 0, prev2 = 0;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            float w = White(ref noise);
            float hp = w - 2 * prev + prev2; // second difference: only the sizzle is left
            prev2 = prev;
            prev = w;
            Add(d, start + i, (float)(level * 0.18 * hp * Math.Exp(-t / decay) * Attack(i, 12)));
        }
    }

    private static void Bass(float[] d, int start, int length, double hz)
    {
        int len = length + (int)(0.03 * Rate);
        var f = new Svf();
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            phase += hz / Rate;
            if (phase >= 1) phase -= 1;
            double saw = Saw(phase, hz / Rate);
            double sub = Math.Sin(2 * Math.PI * phase);
            double cutoff = 180 + 900 * Math.Exp(-t * 14);
            double v = f.LowPass(saw, cutoff, 0.9) * 0.55 + sub * 0.35;
            double gate = i < length ? 1 : Math.Max(0, 1 - (i - length) / (0.03 * Rate));
            Add(d, start + i, (float)(0.42 * v * gate * Attack(i, 96)));
        }
    }

    private static void Pad(float[] d, float[] send, int start, int length, double hz, float cutoffHz, int seed)
    {
        double attack = 0.35 * Rate, release = 0.6 * Rate;
        int len = length + (int)release;
        var f = new Svf();
        double[] detune = [-0.11, 0.0, 0.12];
        var phases = new double[3];
        var inc = new double[3];
        for (int k = 0; k < 3; k++)
        {
            phases[k] = ((seed * 37 + k * 101) % 97) / 97.0;
            inc[k] = hz * Math.Pow(2, detune[k] / 12) / Rate;
        }
        for (int i = 0; i < len; i++)
        {
            double s = 0;
            for (int k = 0; k < 3; k++)
            {
                phases[k] += inc[k];
                if (phases[k] >= 1) phases[k] -= 1;
                s += Saw(phases[k], inc[k]);
            }
            double t = i / (double)Rate;
            double swell = 1 + 0.35 * Math.Sin(2 * Math.PI * 0.25 * t);
            double env = Math.Min(1, i / attack) * (i < length ? 1 : Math.Max(0, 1 - (i - length) / release));
            float v = (float)(0.045 * f.LowPass(s, cutoffHz * swell, 0.6) * env);
            Add(d, start + i, v);
            Add(send, start + i, v * 0.6f);
        }
    }

    private static void Pluck(float[] d, float[] send, int start, int len, double hz, float level)
    {
        var f = new Svf();
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            phase += hz / Rate;
            if (phase >= 1) phase -= 1;
            double square = Saw(phase, hz / Rate) - Saw((phase + 0.5) % 1.0, hz / Rate);
            double v = f.LowPass(square, 600 + 4000 * Math.Exp(-t * 18), 0.8) * Math.Exp(-t * 9);
            double end = Math.Min(1.0, (len - i) / (0.01 * Rate));
            float out_ = (float)(level * 0.5 * v * end * Attack(i, 48));
            Add(d, start + i, out_);
            Add(send, start + i, out_ * 0.8f);
        }
    }

    // ---- helpers

    /// <summary>A feedback echo run twice around the loop: the first pass fills the delay so the second one is seamless.</summary>
    private static void Echo(float[] send, int delay, float feedback)
    {
        int n = send.Length;
        if (delay <= 0 || delay >= n) return;
        var dry = (float[])send.Clone();
        var line = new float[n];
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0) j += n;
                // Each repeat a little darker, like a tape echo.
                lp += 0.35f * (line[j] - lp);
                line[i] = dry[i] + feedback * lp;
            }
        }
        for (int i = 0; i < n; i++) send[i] = line[i] - dry[i];
    }

    private static void Add(float[] d, int i, float v) => d[i % d.Length] += v;

    private static float Hit(string pattern, int i) => At(pattern, i) switch { 'x' => 1f, 'o' => 0.6f, _ => 0f };

    private static char At(string pattern, int i) => pattern.Length == 0 ? '.' : pattern[i % pattern.Length];

    private static double Attack(int i, int frames) => i >= frames ? 1 : i / (double)frames;

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static float White(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s / 2147483648f - 1f;
    }

    /// <summary>A sawtooth with its jump smoothed (poly-BLEP), so high notes do not alias into a hiss.</summary>
    private static double Saw(double phase, double inc)
    {
        double v = 2 * phase - 1;
        if (phase < inc) { double x = phase / inc; v -= x + x - x * x - 1; }
        else if (phase > 1 - inc) { double x = (phase - 1) / inc; v -= x * x + x + x + 1; }
        return v;
    }

    /// <summary>A state-variable low-pass filter, stable for a cutoff changing every sample.</summary>
    private struct Svf
    {
        private double ic1, ic2, cutoff, damping, a1, a2, a3;

        public double LowPass(double x, double cutoffHz, double damping)
        {
            // The coefficients cost a tangent; a sweep that moved less than half a percent keeps the last ones.
            if (a1 == 0 || Math.Abs(cutoffHz - cutoff) > cutoff * 0.005 || damping != this.damping)
            {
                cutoff = cutoffHz;
                this.damping = damping;
                double g = Math.Tan(Math.PI * Math.Min(cutoffHz, Rate * 0.45) / Rate);
                double k = 2 * (1 - Math.Clamp(damping, 0, 0.98)) + 0.1;
                a1 = 1 / (1 + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            double v3 = x - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return v2;
        }
    }
}
