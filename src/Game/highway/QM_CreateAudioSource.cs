/// <summary>
/// Makes the highway game's sound sources. They are made exactly like the car's own (a child object under the
/// owner's "All Audio Sources", flat when both distances are 0), so this forwards to the vehicle package's factory.
/// </summary>
public static class QM_CreateAudioSource
{
    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
        => VEX_AudioSource.NewAudioSource(null, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    /// <summary>The same, routed to <paramref name="audioMixer"/> when one is given.</summary>
    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, GameObject go, string audioName, float minDistance, float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
        => VEX_AudioSource.NewAudioSource(audioMixer, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    public static void NewHighPassFilter(AudioSource? source, float freq, int level) => VEX_AudioSource.NewHighPassFilter(source, freq, level);

    public static void NewLowPassFilter(AudioSource? source, float freq) => VEX_AudioSource.NewLowPassFilter(source, freq);
}
