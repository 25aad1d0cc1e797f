/// <summary>
/// A short line of feedback on screen ("Shifted Up", "ABS Off"): each message shows for <see cref="timer"/> seconds
/// and a new one starts the count again. While enabled it shows every text sent through
/// <see cref="VEX_Events.OnVEXUIInformer"/>.
/// </summary>
public class VEX_UI_Informer : VEX_UIComponent
{
    private static VEX_UI_Informer? instance;

    static VEX_UI_Informer() => Host.Resetting += () => instance = null;

    /// <summary>The cached informer, else the first one in the scene (then cached).</summary>
    public static VEX_UI_Informer? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<VEX_UI_Informer>();
            return instance;
        }
    }

    public Text? informerText;
    public CanvasGroup? cGroup;
    /// <summary>Seconds a message stays.</summary>
    public float timer = 3f;
    /// <summary>Seconds the current message has left.</summary>
    public float time;

    // The last part of a message's time fades it out rather than cutting it off.
    private const float fadeSeconds = 0.35f;

    public override void OnEnable() => VEX_Events.OnVEXUIInformer += Display;

    public override void OnDisable() => VEX_Events.OnVEXUIInformer -= Display;

    public void Display(string textToDisplay)
    {
        if (informerText == null || cGroup == null) return;
        time = timer;
        cGroup.gameObject.SetActive(true);
        cGroup.alpha = 1f;
        var animator = informerText.GetComponent<Animator>();
        if (animator != null && animator.runtimeAnimatorController is { } controller) animator.Play(controller.defaultState);
        informerText.text = textToDisplay;
    }

    public override void Update()
    {
        time = MathF.Max(0f, time - Time.deltaTime);
        if (cGroup == null) return;
        if (time == 0f)
        {
            if (cGroup.gameObject.activeSelf) cGroup.gameObject.SetActive(false);
            return;
        }
        cGroup.alpha = Mathf.Clamp01(time / fadeSeconds);
    }
}
