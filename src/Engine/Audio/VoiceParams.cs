namespace Engine;

/// <summary>
/// What the game thread tells the mixer about one playing voice for the coming blocks. Written on the game thread
/// into a snapshot the mixer does not read until it is published.
/// </summary>
internal struct VoiceParams
{
    /// <summary>The mixer's state slot for this voice.</summary>
    public int slot;
    /// <summary>Changes with every Play and every jump in time: the mixer starts the voice afresh at <see cref="startFrame"/> when it sees a new one on its slot.</summary>
    public long playId;
    public double startFrame;
    public float[] data;
    public int channels;
    public int frames;
    public bool loop;
    /// <summary>False while paused (by the source or the listener): the voice holds its place and is silent.</summary>
    public bool advance;
    /// <summary>False for a voice dropped by priority: it keeps its time but is not mixed.</summary>
    public bool audible;
    /// <summary>Clip frames per output frame (pitch, Doppler and the clip's own rate together).</summary>
    public double rate;
    public float gainL, gainR;
    public bool lowPass, highPass;
    public Biquad low, high;
}

/// <summary>One published picture of every playing voice.</summary>
internal sealed class MixSnapshot
{
    public VoiceParams[] voices = new VoiceParams[64];
    public int count;
}
