using System.Numerics;

namespace Engine;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, <see cref="Stop"/>, <see cref="Pause"/>) and any
/// number of overlapping one-shots. Flat (spatial blend 0) or positional (1), heard from the
/// <see cref="AudioListener"/> with distance roll-off, stereo pan and Doppler shift; filters on the same object
/// shape its sound. A source only plays while it is active and enabled; disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clipField;
    [SerializeField] private AudioMixerGroup? group;
    [SerializeField] private float volumeField = 1f;
    [SerializeField] private float pitchField = 1f;
    [SerializeField] private bool loopField;
    [SerializeField] private bool playOnAwakeField = true;
    [SerializeField] private bool muteField;
    [SerializeField] private float spatialBlendField;
    [SerializeField] private float minDistanceField = 1f;
    [SerializeField] private float maxDistanceField = 500f;
    [SerializeField] private AudioRolloffMode rolloffModeField;
    [SerializeField] private float dopplerLevelField = 1f;
    [SerializeField] private int priorityField = 128;
    [SerializeField] private bool ignoreListenerPauseField;
    [SerializeField] private bool ignoreListenerVolumeField;

    /// <summary>A clip being played on one of the mixer's slots.</summary>
    internal struct Voice
    {
        public int slot;
        public long playId;
        public double startFrame;
        public AudioClip clip;
        public float scale;
        public bool loop;
    }

    // Playback state belongs to this instance only; copies start silent (and play on waking if they should).
    private Voice main = new() { slot = -1 };
    private readonly List<Voice> oneShots = new();
    private bool paused;
    private float pendingStart;
    private bool warnedInactive;
    internal int registryIndex = -1;
    internal Vector3 lastPosition, velocity;
    internal bool hasLastPosition;

    // ---- settings

    /// <summary>The main clip. Setting the clip it already has changes nothing; another one stops what was playing.</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(value, clipField)) return;
            StopMain();
            clipField = value;
        }
    }

    public AudioMixerGroup? outputAudioMixerGroup { get => group; set => group = value; }

    /// <summary>0 to 1.</summary>
    public float volume { get => volumeField; set => volumeField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Playback speed, 0 to 3 (2 plays an octave up and twice as fast).</summary>
    public float pitch { get => pitchField; set => pitchField = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; }

    public bool loop
    {
        get => loopField;
        set
        {
            loopField = value;
            if (main.slot >= 0) main.loop = value;
        }
    }

    /// <summary>Plays the clip whenever the source becomes active and enabled.</summary>
    public bool playOnAwake { get => playOnAwakeField; set => playOnAwakeField = value; }

    /// <summary>Silent, but keeps time.</summary>
    public bool mute { get => muteField; set => muteField = value; }

    /// <summary>0 flat (no distance, pan or Doppler), 1 fully positional.</summary>
    public float spatialBlend { get => spatialBlendField; set => spatialBlendField = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Within this distance (metres) a positional source plays at full volume.</summary>
    public float minDistance { get => minDistanceField; set => minDistanceField = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }

    /// <summary>Where the roll-off ends: linear roll-off is silent here, logarithmic stops falling.</summary>
    public float maxDistance { get => maxDistanceField; set => maxDistanceField = float.IsFinite(value) ? MathF.Max(0f, value) : 500f; }

    public AudioRolloffMode rolloffMode { get => rolloffModeField; set => rolloffModeField = value; }

    /// <summary>0 no Doppler shift, 1 natural, up to 5 exaggerated.</summary>
    public float dopplerLevel { get => dopplerLevelField; set => dopplerLevelField = float.IsFinite(value) ? Math.Clamp(value, 0f, 5f) : 1f; }

    /// <summary>0 most important to 256 least; when too many sounds play at once the least important go quiet first.</summary>
    public int priority { get => priorityField; set => priorityField = Math.Clamp(value, 0, 256); }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menus, the pause screen).</summary>
    public bool ignoreListenerPause { get => ignoreListenerPauseField; set => ignoreListenerPauseField = value; }

    /// <summary>Not affected by <see cref="AudioListener.volume"/>.</summary>
    public bool ignoreListenerVolume { get => ignoreListenerVolumeField; set => ignoreListenerVolumeField = value; }

    // ---- playback

    /// <summary>True while the main clip plays (not while paused) or any one-shot is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            if (paused) return false;
            var mixer = Output.mixer;
            if (main.slot >= 0 && !mixer.HasEnded(main.slot, main.playId)) return true;
            foreach (var v in oneShots)
                if (!mixer.HasEnded(v.slot, v.playId)) return true;
            return false;
        }
    }

    /// <summary>Position in the main clip in seconds. Set before <see cref="Play"/> it is where the next play starts.</summary>
    public float time
    {
        get
        {
            if (main.slot < 0 || clipField is null || clipField.frequency <= 0) return pendingStart;
            double frame = Output.mixer.TryGetPosition(main.slot, main.playId, out var f) ? f : main.startFrame;
            return (float)(frame / clipField.frequency);
        }
        set
        {
            float t = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (main.slot < 0 || clipField is null)
            {
                pendingStart = t;
                return;
            }
            // A jump is a fresh start of the same voice at the new place.
            main.playId = Output.NewPlayId();
            main.startFrame = Math.Min(t * (double)clipField.frequency, clipField.samples);
        }
    }

    /// <summary>Plays the main clip from the start (or from <see cref="time"/> when that was set while stopped).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        StopMain();
        paused = false;
        var c = clipField;
        if (c is null || !c) return;
        int slot = Output.AcquireSlot();
        if (slot < 0) return;
        main = new Voice
        {
            slot = slot,
            playId = Output.NewPlayId(),
            startFrame = Math.Min(pendingStart * (double)c.frequency, c.samples),
            clip = c,
            scale = 1f,
            loop = loopField,
        };
        pendingStart = 0f;
    }

    /// <summary>Plays a clip once over whatever else this source plays, at its settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot)
        {
            Debug.LogWarning($"PlayOneShot on \"{name}\" was given no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        int slot = Output.AcquireSlot();
        if (slot < 0) return;
        oneShots.Add(new Voice
        {
            slot = slot,
            playId = Output.NewPlayId(),
            clip = oneShot,
            scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f,
        });
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots) Output.ReleaseSlot(v.slot);
        oneShots.Clear();
        paused = false;
    }

    /// <summary>Holds the sound where it is until <see cref="UnPause"/>; <see cref="Play"/> starts over.</summary>
    public void Pause()
    {
        if (main.slot >= 0 || oneShots.Count > 0) paused = true;
    }

    public void UnPause() => paused = false;

    // ---- lifetime

    public override void OnEnable()
    {
        Output.Register(this);
        hasLastPosition = false;
        velocity = Vector3.Zero;
        if (playOnAwakeField && clipField is not null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        if (OutputIfAny is { } e) e.Unregister(this);
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled) return true;
        if (!warnedInactive)
        {
            warnedInactive = true;
            Debug.LogWarning($"{what} on \"{name}\": an audio source plays only while it is active and enabled.");
        }
        return false;
    }

    private void StopMain()
    {
        if (main.slot < 0) return;
        if (OutputIfAny is { } e) e.ReleaseSlot(main.slot);
        main = new Voice { slot = -1 };
        paused = false;
    }

    // ---- for the engine

    private static AudioEngine Output => AudioEngine.Instance;

    private static AudioEngine? OutputIfAny => Host.Exists ? AudioEngine.Instance : null;

    internal bool IsPausedByUser => paused;

    internal bool HasVoices => main.slot >= 0 || oneShots.Count > 0;

    internal int VoiceCount => (main.slot >= 0 ? 1 : 0) + oneShots.Count;

    internal ref readonly Voice VoiceAt(int i)
    {
        if (main.slot >= 0)
        {
            if (i == 0) return ref main;
            i--;
        }
        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(oneShots)[i];
    }

    /// <summary>Gives back the slots of clips that have finished (or whose clip was destroyed).</summary>
    internal void ReleaseEndedVoices(AudioEngine engine)
    {
        var mixer = engine.mixer;
        if (main.slot >= 0 && (mixer.HasEnded(main.slot, main.playId) || !main.clip))
        {
            engine.ReleaseSlot(main.slot);
            main = new Voice { slot = -1 };
            paused = false;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            if (!mixer.HasEnded(v.slot, v.playId) && v.clip) continue;
            engine.ReleaseSlot(v.slot);
            oneShots[i] = oneShots[^1];
            oneShots.RemoveAt(oneShots.Count - 1);
        }
    }
}
