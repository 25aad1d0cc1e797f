namespace Kavrolo;

/// <summary>
/// The countdown's animation: on the trigger "Count" it shows 3, 2, 1 and "GO!" a second each, every number punching
/// in large and settling, in game time so a pause holds it.
/// </summary>
public sealed class RaceCountdown : Behaviour
{
    public string goText = "GO!";
    private Text? label;
    private float started = -1f;

    public override void Awake() => label = GetComponent<Text>();

    public void SetTrigger(string trigger)
    {
        if (trigger != QM_UI_CountDown.Trigger) return;
        started = Time.time;
    }

    public override void Update()
    {
        if (label == null || started < 0f) return;
        float t = Time.time - started;
        // The race manager's countdown: three whole numbers, then go for its last second and a moment after.
        float length = QM_GamePlayManager.CountdownSeconds;
        if (t > length + 0.6f)
        {
            label.text = "";
            started = -1f;
            return;
        }
        int step = (int)MathF.Floor(t);
        label.text = step < length - 1f ? ((int)(length - 1f) - step).ToString() : goText;
        float phase = t - step;
        float punch = 1f + 0.6f * MathF.Exp(-9f * phase);
        transform.localScale = new Vector3(punch, punch, 1f);
        var color = step < length - 1f ? RaceHud.Accent : new Color(0.45f, 1f, 0.3f, 1f);
        color.a = t < length ? 1f : Mathf.Clamp01(1f - (t - length) / 0.6f);
        label.color = color;
    }
}
