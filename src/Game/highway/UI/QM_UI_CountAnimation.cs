using System.Globalization;

/// <summary>
/// A number on the results panel that counts up from 0 to the value its label held, with a counting sound. It runs in
/// real time, so it counts while the game is paused too. When it reaches its number it tells the slide-in around it
/// (the message "CountEnded", sent upwards) that the slide is over.
/// </summary>
public class QM_UI_CountAnimation : Behaviour
{
    /// <summary>Units counted per real second at most.</summary>
    public const float CountSpeed = 3000f;

    public Text? text;
    public string? originalText;
    public float originalValue;
    public float targetValue;
    public bool actNow;
    public bool endedAnimation;
    public AudioSource? countingAudioSource;

    public override void Awake() => text = GetComponent<Text>();

    /// <summary>Takes the number the label shows now as the one to count to; a label that is no number counts to 0.</summary>
    public void GetNumber()
    {
        if (text == null) return;
        // The labels are written with the invariant culture, so they are read back with it: a machine set to a
        // culture with a decimal comma must not read "12.5" as 125.
        originalValue = float.TryParse(text.text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : 0f;
        targetValue = 0f;
        text.text = "0";
    }

    /// <summary>Starts the count, with its sound when the scene has a camera to carry it.</summary>
    public void Count()
    {
        var camera = Camera.main;
        if (camera != null)
        {
            var clip = QM_Settings.Instance?.countingPointsAudioClip;
            var existing = clip != null ? GameObject.Find(clip.name) : null;
            countingAudioSource = existing != null ? existing.GetComponent<AudioSource>() : null;
            if (countingAudioSource == null && clip != null)
                countingAudioSource = QM_CreateAudioSource.NewAudioSource(camera.gameObject, clip.name, 0f, 0f, 1f, clip, true, true, true);
            if (countingAudioSource != null) countingAudioSource.ignoreListenerPause = true;
        }
        actNow = true;
    }

    public override void Update()
    {
        if (!actNow || endedAnimation) return;
        if (countingAudioSource != null && !countingAudioSource.isPlaying) countingAudioSource.Play();
        targetValue = Mathf.MoveTowards(targetValue, originalValue, CountSpeed * Time.unscaledDeltaTime);
        if (text != null) text.text = targetValue.ToString("F0", CultureInfo.InvariantCulture);
        if (originalValue - targetValue > 0.05f) return;
        if (countingAudioSource != null) countingAudioSource.Stop();
        if (text != null) text.text = originalValue.ToString("F0", CultureInfo.InvariantCulture);
        endedAnimation = true;
        if (transform.parent != null) transform.parent.gameObject.SendMessageUpwards("CountEnded", null, SendMessageOptions.DontRequireReceiver);
    }
}
