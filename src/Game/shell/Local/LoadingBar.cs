namespace Quillo;

/// <summary>
/// The loading screen's bar and tagline: the bar eases toward the progress of the whole start-up, and the tagline is written in the language the status line uses.
/// </summary>
public class LoadingBar : Behaviour
{
    public Main? main;
    public Image? fill;
    public Text? tagline;

    private float shown;

    public override void Update()
    {
        if (!main) return;
        float target = main!.StartupProgress;
        shown = target < shown ? target : Mathf.Lerp(shown, target, Mathf.Clamp01(Time.unscaledDeltaTime * 10f));
        if (fill) fill!.fillAmount = shown;
        if (tagline) tagline!.text = main.TextInScreenLanguage("Tagline");
    }
}
