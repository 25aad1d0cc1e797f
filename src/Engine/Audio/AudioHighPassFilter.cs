namespace Engine;

/// <summary>Cuts the lows of the audio source on the same object (thin radio voice, small speakers...).</summary>
public sealed class AudioHighPassFilter : AudioFilter
{
    /// <summary>Resonance at the cut-off, 1 (none) to 10 (ringing).</summary>
    public float highpassResonanceQ { get => Resonance; set => Resonance = value; }

    private protected override Biquad Make(double cutoff, double q, int sampleRate) => Biquad.HighPass(cutoff, q, sampleRate);
}
