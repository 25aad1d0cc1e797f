namespace Engine;

/// <summary>
/// Second-order filter coefficients (normalised so that a0 = 1). The game thread works them out when a filter's
/// settings change; the mixer only runs them.
/// </summary>
internal struct Biquad
{
    public float b0, b1, b2, a1, a2;

    /// <summary>Passes everything through unchanged.</summary>
    public static Biquad Identity => new() { b0 = 1f };

    /// <summary>Low-pass with the cut-off in hertz and a quality factor (0.707 is flat, higher rings).</summary>
    public static Biquad LowPass(double cutoff, double q, double sampleRate)
    {
        var (cos, alpha) = Prepare(cutoff, q, sampleRate);
        double a0 = 1 + alpha;
        double b = (1 - cos) / 2;
        return Make(b / a0, 2 * b / a0, b / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public static Biquad HighPass(double cutoff, double q, double sampleRate)
    {
        var (cos, alpha) = Prepare(cutoff, q, sampleRate);
        double a0 = 1 + alpha;
        double b = (1 + cos) / 2;
        return Make(b / a0, -2 * b / a0, b / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    private static (double cos, double alpha) Prepare(double cutoff, double q, double sampleRate)
    {
        // Keep the cut-off away from 0 and from the Nyquist frequency, where the formulas blow up.
        double f = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.1)));
    }

    private static Biquad Make(double b0, double b1, double b2, double a1, double a2)
        => new() { b0 = (float)b0, b1 = (float)b1, b2 = (float)b2, a1 = (float)a1, a2 = (float)a2 };

    /// <summary>Filters <paramref name="buffer"/> in place; <paramref name="z1"/>, <paramref name="z2"/> carry the state from block to block.</summary>
    public readonly void Run(Span<float> buffer, ref float z1, ref float z2)
    {
        float s1 = z1, s2 = z2;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = b0 * x + s1;
            s1 = b1 * x - a1 * y + s2;
            s2 = b2 * x - a2 * y;
            buffer[i] = y;
        }
        // A fading tail would otherwise sink into denormal numbers, which are very slow on some CPUs.
        z1 = MathF.Abs(s1) < 1e-20f ? 0f : s1;
        z2 = MathF.Abs(s2) < 1e-20f ? 0f : s2;
    }
}
