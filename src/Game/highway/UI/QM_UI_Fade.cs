/// <summary>
/// Fades a canvas group in when shown. It runs on unscaled time like the other menu motions: a panel opened on the
/// pause screen, where game time stands still, must still appear.
/// </summary>
public class QM_UI_Fade : Behaviour
{
    public CanvasGroup? canvasGroup;

    private float timer;
    private bool fading;

    public override void OnEnable()
    {
        if (canvasGroup == null) return;
        canvasGroup.alpha = 0f;
        timer = 1f;
        fading = true;
    }

    public override void Update()
    {
        if (fading && canvasGroup != null && canvasGroup) fading = FadeIn.Step(canvasGroup, ref timer, Time.unscaledDeltaTime);
    }

    public override void OnDisable() => fading = false;
}
