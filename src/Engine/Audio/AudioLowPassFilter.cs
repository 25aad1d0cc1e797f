namespace Engine;

/// <summary>Cuts the highs of the audio source on the same object (muffled engine behind a wall, under water...).</summary>
public sealed class AudioLowPassFilter : Behaviour
{
    [SerializeField] private float cutoff = 5000f;
    [SerializeField] private float resonance = 1f;

    /// <summary>Cut-off frequency in hertz (10 to 22000).</summary>
    public float cutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : 5000f;
    }

    /// <summary>Resonance at the cut-off, 1 (none) to 10 (ringing).</summary>
    public float lowpassResonanceQ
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
            coefficients = Biquad.LowPass(cutoff, resonance * AudioHighPassFilter.FlatQ, sampleRate);
        }
        return coefficients;
    }
}
