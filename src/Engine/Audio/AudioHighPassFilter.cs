namespace Engine;

/// <summary>Cuts the lows of the audio source on the same object (thin radio voice, small speakers...).</summary>
public sealed class AudioHighPassFilter : Behaviour
{
    /// <summary>The quality factor of a filter without resonance; resonance 1 maps to it.</summary>
    internal const double FlatQ = 0.70710678118654752;

    [SerializeField] private float cutoff = 5000f;
    [SerializeField] private float resonance = 1f;

    /// <summary>Cut-off frequency in hertz (10 to 22000).</summary>
    public float cutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : 5000f;
    }

    /// <summary>Resonance at the cut-off, 1 (none) to 10 (ringing).</summary>
    public float highpassResonanceQ
    {
        get => resonance;
        set => resonance = float.IsFinite(value) ? Math.Clamp(value, 1f, 10f) : 1f;
    }

    private float madeCutoff = float.NaN, madeResonance;
    private Biquad coefficients;

    internal Biquad Coefficients(int sampleRate)
    {
        if (cutoff != madeCutoff || resonance != madeResonance)
        {
            madeCutoff = cutoff;
            madeResonance = resonance;
            coefficients = Biquad.HighPass(cutoff, resonance * FlatQ, sampleRate);
        }
        return coefficients;
    }
}
