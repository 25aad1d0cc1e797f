/// <summary>Makes the car's sound sources, each on its own object under the owner's "All Audio Sources".</summary>
public static class VEX_AudioSource
{
    /// <summary>
    /// Finds or makes the holder, puts a new object with a source under it at the owner's pose,
    /// then sets it up and starts it if asked. Callers wanting an offset move the object
    /// afterwards.
    /// </summary>
    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, GameObject go, string audioName, float minDistance, float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        // Looked up by name among the owner's direct children, so renaming the holder makes the
        // next call build another one.
        var holder = go.transform.Find("All Audio Sources");
        var obj = new GameObject(audioName);
        if (holder != null) obj.transform.SetParent(holder, true);
        else
        {
            holder = new GameObject("All Audio Sources").transform;
            holder.SetParent(go.transform, false);
            holder.localPosition = Vector3.Zero;
            obj.transform.SetParent(holder, false);
            obj.transform.localPosition = Vector3.Zero;
        }
        // Sets the world pose in both branches, so the source starts at the owner whatever the
        // holder's own pose is.
        obj.transform.position = go.transform.position;
        obj.transform.rotation = go.transform.rotation;
        var source = obj.AddComponent<AudioSource>();
        if (audioMixer != null) source.outputAudioMixerGroup = audioMixer;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.volume = volume;
        source.clip = audioClip;
        source.loop = loop;
        source.dopplerLevel = 0.5f;
        source.ignoreListenerPause = false;
        source.ignoreListenerVolume = false;
        source.rolloffMode = AudioRolloffMode.Logarithmic;
        // Both distances zero means a flat, interface-style sound.
        source.spatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
        // Also makes the source start again when its object is switched back on, which loops that
        // are started only once rely on.
        source.playOnAwake = playNow;
        if (playNow) source.Play();
        // The delay is the clip's length at normal pitch. Without a clip it is zero, and the
        // object goes at the end of the frame. A looping source would be cut off after one pass.
        if (destroyAfterFinished) Object.Destroy(obj, audioClip != null ? audioClip.length : 0f);
        return source;
    }

    /// <summary>
    /// The same without a mixer group, so the source keeps its default output.
    /// </summary>
    public static AudioSource NewAudioSource(GameObject go, string audioName, float minDistance, float maxDistance, float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
        => NewAudioSource(null, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    /// <summary>Adds a high-pass filter to the source's object (when there is a source).</summary>
    public static void NewHighPassFilter(AudioSource? source, float freq, float level)
    {
        // The filter sits beside the source, since it acts on the sound of its own object; with no
        // source, nothing is added.
        if (source == null) return;
        var filter = source.gameObject.AddComponent<AudioHighPassFilter>();
        filter.cutoffFrequency = freq;
        filter.highpassResonanceQ = level;
    }

    /// <summary>Adds a low-pass filter to the source's object (when there is a source).</summary>
    public static void NewLowPassFilter(AudioSource? source, float freq)
    {
        if (source == null) return;
        var filter = source.gameObject.AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = freq;
    }
}
