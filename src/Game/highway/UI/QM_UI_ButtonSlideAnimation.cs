/// <summary>
/// A button that slides into place from a screen edge, with a swoosh, and can wait for another slide to end first.
/// It moves on unscaled time, so it also runs on the pause screen.
/// </summary>
public class QM_UI_ButtonSlideAnimation : Behaviour
{
    public enum SlideFrom
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    /// <summary>
    /// This edge picks the start point and the axis of travel. The other coordinate stays at its
    /// resting value, so the slide is straight.
    /// </summary>
    public SlideFrom slideFrom;
    /// <summary>
    /// When true, each enable replays the slide from the edge. When false, the slide waits for a
    /// call to Animate, and the component switches itself off once it has arrived.
    /// </summary>
    public bool actWhenEnabled;
    public bool playSound = true;
    public RectTransform? rectTransform;
    public Vector2 originalPosition = Vector2.Zero;
    public bool actNow;
    /// <summary>
    /// Set on arrival and cleared only by OnEnable with actWhenEnabled set. Until then a further
    /// Animate moves nothing. Another button may be polling this flag through its own
    /// playWhenThisEnds.
    /// </summary>
    public bool endedAnimation;
    public QM_UI_ButtonSlideAnimation? playWhenThisEnds;
    public AudioSource? slidingAudioSource;

    private const float Speed = 5000f;

    public override void Awake()
    {
        // The resting place must be read before the button is moved off screen, because
        // StartOffset and Update both depend on it.
        rectTransform = transform as RectTransform;
        if (rectTransform == null) return;
        originalPosition = rectTransform.anchoredPosition;
        rectTransform.anchoredPosition = StartOffset();
    }

    public override void OnEnable()
    {
        if (!actWhenEnabled) return;
        endedAnimation = false;
        if (rectTransform != null) rectTransform.anchoredPosition = StartOffset();
        Animate();
    }

    /// <summary>
    /// The offsets are absolute anchored coordinates, not distances from the resting place: with a
    /// rest at (300, 40), Left starts at (-2000, 40) and travels 2300 units, about 0.46 seconds at
    /// Speed.
    /// </summary>
    private Vector2 StartOffset() => slideFrom switch
    {
        SlideFrom.Left => new Vector2(-2000f, originalPosition.Y),
        SlideFrom.Right => new Vector2(2000f, originalPosition.Y),
        SlideFrom.Top => new Vector2(originalPosition.X, 1000f),
        _ => new Vector2(originalPosition.X, -1000f),
    };

    /// <summary>Prepares the swoosh and starts the slide; also reached by the message "Animate".</summary>
    public void Animate()
    {
        var clip = QM_Settings.Instance?.labelSlideAudioClip;
        if (clip != null)
        {
            // An existing object named after the clip is reused, so several buttons can share one
            // source. If one button stops it on arrival, another still sliding starts it again in
            // its next Update.
            var named = GameObject.Find(clip.name);
            slidingAudioSource = named != null ? named.GetComponent<AudioSource>() : null;
            if (!slidingAudioSource && Camera.main is { } cam)
                slidingAudioSource = QM_CreateAudioSource.NewAudioSource(cam.gameObject, clip.name, 0f, 0f, 1f, clip, false, false, true);
            if (slidingAudioSource) slidingAudioSource!.ignoreListenerPause = true;
        }
        actNow = true;
    }

    public override void Update()
    {
        if (!actNow || endedAnimation || rectTransform == null) return;
        // This wait comes before the sound and the movement, so a chained button stays silent at
        // its edge until its predecessor has arrived.
        if (playWhenThisEnds != null && playWhenThisEnds && !playWhenThisEnds.endedAnimation) return;

        bool hasSound = slidingAudioSource != null && slidingAudioSource;
        if (hasSound && !slidingAudioSource!.isPlaying && playSound) slidingAudioSource.Play();

        rectTransform.anchoredPosition = MoveTowards(rectTransform.anchoredPosition, originalPosition, Speed * Time.unscaledDeltaTime);
        if (Vector2.Distance(rectTransform.anchoredPosition, originalPosition) < 0.05f)
        {
            if (hasSound && slidingAudioSource!.isPlaying && playSound) slidingAudioSource.Stop();
            rectTransform.anchoredPosition = originalPosition;
            endedAnimation = true;
        }
        if (endedAnimation && !actWhenEnabled) enabled = false;
    }

    public override void OnDisable() => StopSound();

    public override void OnDestroy() => StopSound();

    private void StopSound()
    {
        if (slidingAudioSource != null && slidingAudioSource) slidingAudioSource.Stop();
    }

    /// <summary>
    /// Moves at most step units along the straight line and lands exactly on the target instead of
    /// passing it. From (-2000, 0) to (0, 0) with step 80 the result is (-1920, 0); with 50 units
    /// left it is the target itself. Zero length returns early, which avoids dividing by zero.
    /// </summary>
    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        return length <= step || length == 0f ? to : from + d / length * step;
    }
}
