/// <summary>
/// Plays the music: menu music in the main-menu scene, race music everywhere else, at the stored music volume. One
/// lives for the whole run; one made in a later scene removes itself.
/// </summary>
public class QM_SoundtrackManager : Behaviour
{
    /// <summary>Kept for old callers; <see cref="Instance"/> is the live manager.</summary>
    public static QM_SoundtrackManager? instance;

    static QM_SoundtrackManager() => Host.Resetting += () =>
    {
        Instance = null;
        instance = null;
    };

    public static QM_SoundtrackManager? Instance { get; private set; }

    public AudioSource? soundtrackSource;
    public List<AudioClip> showroomSoundtracks = [];
    public List<AudioClip> gameplaySoundtracks = [];
    public bool ignorePause;
    public float maximumVolume = 1f;

    private bool duplicate;

    /// <summary>The music source: the one found or made first, then the one on this object, else a new flat looping source.</summary>
    public AudioSource SoundtrackSource
    {
        get
        {
            if (soundtrackSource) return soundtrackSource!;
            soundtrackSource = GetComponent<AudioSource>();
            if (!soundtrackSource)
            {
                float volume = QM_Settings.Instance?.defaultMusicVolume ?? 0.65f;
                soundtrackSource = VEX_AudioSource.NewAudioSource(gameObject, "QM_SountrackSource", 0f, 0f, volume, null, true, false, false);
            }
            // Music has its own volume; the sound-effect volume of the listener must not turn it down as well.
            soundtrackSource!.ignoreListenerVolume = true;
            return soundtrackSource;
        }
    }

    public override void Awake()
    {
        if (Instance && Instance != this)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        Stop();
        SetMusicVolume(QM_API.GetMusicVolume());
    }

    public override void OnEnable()
    {
        if (duplicate) return;
        QM_Events.OnOptionsChanged += OnOptionsChanged;
    }

    public override void OnDisable() => QM_Events.OnOptionsChanged -= OnOptionsChanged;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void OnOptionsChanged() => SetMusicVolume(QM_API.GetMusicVolume());

    public override void Update()
    {
        if (duplicate) return;
        var source = SoundtrackSource;
        // Set by the scene after the manager was made, so it is applied here rather than at creation.
        source.ignoreListenerPause = ignorePause;
        if (source.volume > maximumVolume) source.volume = maximumVolume;

        // The same index leaving a race goes to, so the menu music plays exactly where the menu is.
        var active = SceneManager.GetActiveScene().buildIndex == QM_API.MainMenuSceneIndex ? showroomSoundtracks : gameplaySoundtracks;
        if (active.Count == 0) return;
        if (source.clip != null && active.Contains(source.clip)) return;
        PlayClip(active[Random.Range(0, active.Count)]);
    }

    public void Stop()
    {
        var source = SoundtrackSource;
        source.Stop();
        source.clip = null;
    }

    public void SetMusicVolume(float volume) => SoundtrackSource.volume = Math.Min(volume, maximumVolume);

    public void PlayClip(AudioClip? clip)
    {
        var source = SoundtrackSource;
        source.clip = clip;
        if (clip != null) source.Play();
    }
}
