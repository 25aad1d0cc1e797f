namespace Engine;

/// <summary>What the low- and high-pass filters share: a cut-off, a resonance, and coefficients made when they change.</summary>
public abstract class AudioFilter : Behaviour
{
    /// <summary>The quality factor of a filter without resonance; resonance 1 maps to it.</summary>
    private const double FlatQ = 0.70710678118654752;

    [SerializeField] private float cutoff = 5000f;
    [SerializeField] private float resonance = 1f;

    private float madeCutoff = float.NaN, madeResonance;
    private Biquad coefficients;

    private protected AudioFilter() { }

    /// <summary>Cut-off frequency in hertz (10 to 22000).</summary>
    public float cutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : 5000f;
    }

    /// <summary>Resonance at the cut-off, 1 (none) to 10 (ringing).</summary>
    private protected float Resonance
    {
        get => resonance;
        set => resonance = float.IsFinite(value) ? Math.Clamp(value, 1f, 10f) : 1f;
    }

    private protected abstract Biquad Make(double cutoff, double q, int sampleRate);

    internal Biquad Coefficients(int sampleRate)
    {
        if (cutoff != madeCutoff || resonance != madeResonance)
        {
            madeCutoff = cutoff;
            madeResonance = resonance;
            coefficients = Make(cutoff, resonance * FlatQ, sampleRate);
        }
        return coefficients;
    }
}
