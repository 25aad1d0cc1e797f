/// <summary>
/// A press-and-hold touch button (a pedal, a steering button): its value rises while it is held and falls back when
/// it is let go.
/// </summary>
public class VEX_UIController : VEX_UIComponent, IPointerDownHandler, IPointerUpHandler
{
    public Button? button;
    public float input;
    /// <summary>Rise per second while held.</summary>
    public float sensitivity = 5f;
    /// <summary>Fall per second when released.</summary>
    public float gravity = 5f;
    public bool isPressing;

    public override void Awake() => button = GetComponent<Button>();

    public override void OnEnable() => Clear();

    public override void OnDisable() => Clear();

    public override void Update()
    {
        if (button != null && !button.interactable)
        {
            Clear();
            return;
        }
        input += Time.deltaTime * (isPressing ? sensitivity : -gravity);
        input = Mathf.Clamp01(input);
    }

    public void OnPointerDown(PointerEventData eventData) => isPressing = true;

    public void OnPointerUp(PointerEventData eventData) => isPressing = false;

    private void Clear()
    {
        input = 0f;
        isPressing = false;
    }
}
