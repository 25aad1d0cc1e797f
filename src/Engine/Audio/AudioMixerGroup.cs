namespace Engine;

/// <summary>A named output group (music, effects...) with its own volume; sources route to it through <see cref="AudioSource.outputAudioMixerGroup"/>.</summary>
public sealed class AudioMixerGroup : Object
{
    private float volumeField = 1f;

    public AudioMixerGroup(string name) => this.name = name;

    /// <summary>Linear gain applied to every source in the group (0 silent, 1 unchanged).</summary>
    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }
}
