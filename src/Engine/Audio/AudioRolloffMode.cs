namespace Engine;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full inside the minimum distance, then minimum / distance (−6 dB per doubling) up to the maximum distance, flat beyond.</summary>
    Logarithmic,
    /// <summary>Full inside the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}
