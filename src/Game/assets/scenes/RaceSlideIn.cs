namespace Kavrolo;

/// <summary>
/// A row of the results that slides in from the right on "Animate", after its delay, in real time (it runs while the
/// game is paused too). Once home it starts the counter inside it and stays unfinished until that counter reports
/// "CountEnded"; a row with no counter ends on arrival.
/// </summary>
public sealed class RaceSlideIn : Behaviour
{
    public const float Distance = 1400f;
    public const float Speed = 5200f;

    public float delay;
    public bool actNow, endedAnimation;
    private Vector2 home;
    private float wait;
    private bool counting;

    public override void Awake() => home = ((RectTransform)transform).anchoredPosition;

    public void Animate()
    {
        var rt = (RectTransform)transform;
        rt.anchoredPosition = home + new Vector2(Distance, 0f);
        wait = delay;
        endedAnimation = counting = false;
        actNow = true;
    }

    public void CountEnded() => endedAnimation = true;

    public override void Update()
    {
        if (!actNow || endedAnimation || counting) return;
        if ((wait -= Time.unscaledDeltaTime) > 0f) return;
        var rt = (RectTransform)transform;
        rt.anchoredPosition = Vector2.MoveTowards(rt.anchoredPosition, home, Speed * Time.unscaledDeltaTime);
        if (Vector2.Distance(rt.anchoredPosition, home) >= 0.05f) return;
        rt.anchoredPosition = home;
        var counter = GetComponentInChildren<QM_UI_CountAnimation>();
        if (counter == null) endedAnimation = true;
        else
        {
            counting = true;
            counter.Count();
        }
    }
}
