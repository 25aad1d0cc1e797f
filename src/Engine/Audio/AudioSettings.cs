namespace Engine;

/// <summary>The sound output as a whole.</summary>
public static class AudioSettings
{
    /// <summary>Sample frames per second of the mix.</summary>
    public static int outputSampleRate => AudioEngine.SampleRate;

    /// <summary>True while a sound device plays the mix; false headless or when no device could be opened.</summary>
    public static bool deviceActive => AudioEngine.Instance.DeviceAttached;

    /// <summary>
    /// Renders what is playing now into interleaved stereo samples and moves playback on by that much, on the calling
    /// thread. For tests and tools, while no sound device plays the mix.
    /// </summary>
    public static void RenderOffline(Span<float> interleavedStereo) => AudioEngine.Instance.RenderOffline(interleavedStereo);
}
