/// <summary>
/// Pops the elements of a layout one after another when shown: each waits its turn (1/25 s apart), grows by a tenth
/// and settles back. On unscaled time, so every element of a menu opened on the pause screen pops.
/// </summary>
public class QM_UI_LayoutGroupElementPopper : Behaviour
{
    public bool initialized;
    public Transform?[] elements = [];
    public Vector3[] defaultScale = [];

    private const float Spacing = 1f / 25f, Settle = 1.5f;
    private float[] clock = [];
    private bool[] grown = [];

    public override void OnEnable()
    {
        if (!initialized)
        {
            initialized = true;
            elements = GetComponentsInChildren<Transform>(false);
            defaultScale = new Vector3[elements.Length];
            for (int i = 0; i < elements.Length; i++)
                if (elements[i] is { } e && defaultScale[i].LengthSquared() < 1e-10f) defaultScale[i] = e.localScale;
        }
        else
        {
            for (int i = 0; i < elements.Length; i++)
                if (elements[i] is { } e && e) e.localScale = defaultScale[i];
        }
        clock = new float[elements.Length];
        grown = new bool[elements.Length];
    }

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < elements.Length && i < clock.Length; i++)
        {
            var e = elements[i];
            if (e == null || !e || clock[i] < 0f) continue;
            clock[i] += dt;
            float wait = i * Spacing;
            if (clock[i] < wait) continue;
            if (!grown[i])
            {
                grown[i] = true;
                e.localScale *= 1.1f;
                continue;
            }
            if (clock[i] - wait < Settle) e.localScale = Vector3.Lerp(e.localScale, defaultScale[i], Mathf.Clamp01(dt * 5f));
            else
            {
                e.localScale = defaultScale[i];
                clock[i] = -1f;
            }
        }
    }

    public override void OnDisable()
    {
        if (!initialized) return;
        for (int i = 0; i < elements.Length; i++)
            if (elements[i] is { } e && e) e.localScale = defaultScale[i];
    }

    /// <summary>Seconds after showing at which element <paramref name="i"/> starts to pop.</summary>
    public static float PopStart(int i) => i * Spacing;
}
