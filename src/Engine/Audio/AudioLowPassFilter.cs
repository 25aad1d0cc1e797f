namespace Engine;

/// <summary>Cuts the highs of the audio source on the same object (muffled engine behind a wall, under water...).</summary>
public sealed class AudioLowPassFilter : AudioFilter
{
    /// <summary>Resonance at the cut-off, 1 (none) to 10 (ringing).</summary>
    public float lowpassResonanceQ { get => Resonance; set => Resonance = value; }

    private protected override Biquad Make(double cutoff, double q, int sampleRate) => Biquad.LowPass(cutoff, q, sampleRate);
}
