/// <summary>A bar that sweeps once across a menu entry each time the pointer comes onto it; on unscaled time.</summary>
public class QM_UI_SliderHighlighter : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? slider;
    public Vector3 defaultPosition = Vector3.Zero;
    public bool highlighting, animating, animatedOnce;

    private float timer;

    public override void Awake()
    {
        if (slider == null)
        {
            Debug.LogError("Image is not selected on this component named " + gameObject.name + "!");
            enabled = false;
            return;
        }
        // The resting place, captured once; each sweep starts relative to it, not to where the
        // last one ended.
        defaultPosition = slider.transform.localPosition;
    }

    public override void OnEnable() => Clear();

    public override void OnDisable() => Clear();

    private void Clear()
    {
        // Dropping all three flags means a sweep cut short by disabling does not resume on
        // enabling.
        highlighting = animating = animatedOnce = false;
        if (slider != null && slider) slider.gameObject.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData eventData) => highlighting = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        highlighting = false;
        // Leaving re-arms the sweep but does not stop a running one. If the pointer returns
        // meanwhile, the next sweep waits until animating is false.
        animatedOnce = false;
    }

    public override void Update()
    {
        if (slider == null) return;
        if (!animating && highlighting && !animatedOnce)
        {
            animating = animatedOnce = true;
            slider.transform.localPosition = defaultPosition - new Vector3(300f, 0f, 0f);
            slider.gameObject.SetActive(true);
            timer = 1f;
        }
        if (!animating) return;
        float dt = Time.unscaledDeltaTime;
        timer -= dt;
        // At 4500 units a second for about one second, the bar goes from 300 left of its resting
        // place to roughly 4200 right of it.
        slider.transform.localPosition += new Vector3(4500f * dt, 0f, 0f);
        if (timer > 0f) return;
        slider.gameObject.SetActive(false);
        animating = false;
    }
}
