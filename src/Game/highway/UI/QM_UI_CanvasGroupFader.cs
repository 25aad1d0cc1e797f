/// <summary>Fades its canvas group in over about a second whenever it is shown, on unscaled time.</summary>
public class QM_UI_CanvasGroupFader : Behaviour
{
    public CanvasGroup? canvasGroup;

    private float timer;
    private bool fading;

    public override void OnEnable()
    {
        if (canvasGroup == null || !canvasGroup) canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup == null) return;
        canvasGroup.alpha = 0f;
        timer = 1f;
        fading = true;
    }

    public override void Update()
    {
        if (fading && canvasGroup != null) fading = FadeIn.Step(canvasGroup, ref timer, Time.unscaledDeltaTime);
    }

    public override void OnDisable()
    {
        fading = false;
        if (canvasGroup != null && canvasGroup) canvasGroup.alpha = 0f;
    }
}

/// <summary>One step of the menus' fade in: the alpha closes in on 1 quickly and is 1 once the second is up.</summary>
internal static class FadeIn
{
    /// <returns>Whether the fade goes on.</returns>
    public static bool Step(CanvasGroup group, ref float timer, float dt)
    {
        timer -= dt;
        group.alpha += (1f - group.alpha) * Mathf.Clamp01(dt * 5f);
        if (timer > 0f) return true;
        group.alpha = 1f;
        return false;
    }
}
