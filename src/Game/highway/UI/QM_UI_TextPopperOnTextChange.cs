/// <summary>Makes a text swell for a moment each time it changes (a score going up), on unscaled time.</summary>
public class QM_UI_TextPopperOnTextChange : Behaviour
{
    public Text? text;
    public string oldText = "";
    public float timer;
    public Vector3 defaultScale = Vector3.Zero;
    public bool interacting;

    private float popLeft;

    public override void LateUpdate()
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        var t = text.transform;
        // Captured once; a scale of nearly zero counts as not yet captured and is read again next
        // frame.
        if (defaultScale.LengthSquared() < 1e-10f) defaultScale = t.localScale;

        if (text.text != oldText) timer = 1f;
        oldText = text.text;

        float dt = Time.unscaledDeltaTime;
        if (popLeft > 0f)
        {
            t.localScale = Vector3.Lerp(t.localScale, defaultScale, Mathf.Clamp01(dt * 5f));
            popLeft -= dt;
            // Easing only approaches the default scale, so the last step sets it exactly.
            if (popLeft <= 0f) t.localScale = defaultScale;
        }

        if (timer <= 0f)
        {
            timer = 0f;
            interacting = false;
            t.localScale = Vector3.Lerp(t.localScale, defaultScale, Mathf.Clamp01(dt * 5f));
            return;
        }
        // Drains at 3 a second, so interacting clears about a third of a second after the last
        // change.
        timer -= dt * 3f;
        // A change during a pop only refills the timer, so rapid changes do not multiply the 1.2
        // scale again and again.
        if (interacting) return;
        interacting = true;
        t.localScale *= 1.2f;
        popLeft = 1f;
    }
}
