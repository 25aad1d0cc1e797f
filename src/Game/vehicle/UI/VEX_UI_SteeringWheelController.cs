/// <summary>
/// A touch steering wheel: held and dragged round its centre it turns with the finger up to full lock, and let go it
/// springs back to the middle.
/// </summary>
public class VEX_UI_SteeringWheelController : VEX_UIComponent
{
    public Image? steeringWheelTexture;
    public float input;
    /// <summary>Degrees, positive when turned right.</summary>
    public float steeringWheelAngle;
    public float steeringWheelMaximumsteerAngle = 270f;
    /// <summary>Degrees per hundredth of a second on the way back to the middle.</summary>
    public float steeringWheelResetPosSpeed = 20f;
    /// <summary>Touches nearer the centre than this (pixels) do not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;
    public RectTransform? steeringWheelRect;
    public CanvasGroup? steeringWheelCanvasGroup;
    public float steeringWheelTempAngle;
    public float steeringWheelNewAngle;
    public bool steeringWheelPressed;
    public Vector2 steeringWheelCenter;
    public Vector2 steeringWheelTouchPos;
    public EventTrigger? eventTrigger;

    public override void Awake()
    {
        steeringWheelTexture = GetComponent<Image>();
        if (steeringWheelTexture == null) return;
        var picture = steeringWheelTexture.gameObject;
        if (steeringWheelRect == null) steeringWheelRect = steeringWheelTexture.rectTransform;
        steeringWheelCanvasGroup = picture.GetComponent<CanvasGroup>();
        eventTrigger = picture.GetComponent<EventTrigger>() ?? picture.AddComponent<EventTrigger>();
        steeringWheelCenter = Screen2(steeringWheelTexture.transform.position);
        Listen(EventTriggerType.PointerDown, data => OnPointerDown(data));
        Listen(EventTriggerType.Drag, data => OnDrag(data));
        Listen(EventTriggerType.EndDrag, _ => steeringWheelPressed = false);
    }

    private void Listen(EventTriggerType type, Action<BaseEventData> call)
    {
        var entry = new EventTrigger.Entry { eventID = type };
        entry.callback.AddListener(call);
        eventTrigger!.triggers.Add(entry);
    }

    public override void OnEnable() => Clear();

    public override void OnDisable() => Clear();

    private void Clear()
    {
        steeringWheelPressed = false;
        input = 0f;
    }

    private void OnPointerDown(BaseEventData data)
    {
        if (data is not PointerEventData pointer) return;
        steeringWheelPressed = true;
        // The wheel may have moved since creation (first layout, a resized window): measure from where it is now.
        if (steeringWheelTexture != null) steeringWheelCenter = Screen2(steeringWheelTexture.transform.position);
        steeringWheelTouchPos = pointer.position;
        steeringWheelTempAngle = AngleFromUp(steeringWheelTouchPos);
    }

    private void OnDrag(BaseEventData data)
    {
        if (data is PointerEventData pointer) steeringWheelTouchPos = pointer.position;
    }

    public override void LateUpdate()
    {
        SteeringWheelControlling();
        input = GetSteeringWheelInput();
    }

    private void SteeringWheelControlling()
    {
        if (steeringWheelTexture == null) return;
        if (steeringWheelCanvasGroup == null || steeringWheelRect == null)
        {
            steeringWheelTexture.enabled = false;
            return;
        }
        steeringWheelTexture.enabled = true;

        if (steeringWheelPressed)
        {
            steeringWheelNewAngle = AngleFromUp(steeringWheelTouchPos);
            if (Vector2.Distance(steeringWheelTouchPos, steeringWheelCenter) > steeringWheelCenterDeadZoneRadius)
            {
                float turn = steeringWheelNewAngle - steeringWheelTempAngle;
                steeringWheelAngle += steeringWheelTouchPos.X > steeringWheelCenter.X ? turn : -turn;
            }
            steeringWheelAngle = Mathf.Clamp(steeringWheelAngle, -steeringWheelMaximumsteerAngle, steeringWheelMaximumsteerAngle);
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (steeringWheelAngle != 0f)
        {
            if (steeringWheelResetPosSpeed > MathF.Abs(steeringWheelAngle)) steeringWheelAngle = 0f;
            else steeringWheelAngle = Mathf.MoveTowards(steeringWheelAngle, 0f, steeringWheelResetPosSpeed * Time.deltaTime * 100f);
        }

        steeringWheelRect.rotation = Quaternion.Euler(0f, 0f, -steeringWheelAngle);
    }

    public bool IsPressed() => steeringWheelPressed;

    /// <summary>The wheel's turn as a share of full lock, to the hundredth.</summary>
    public float GetSteeringWheelInput()
    {
        if (steeringWheelMaximumsteerAngle == 0f) return 0f;
        return MathF.Round(steeringWheelAngle / steeringWheelMaximumsteerAngle, 2, MidpointRounding.ToEven);
    }

    private float AngleFromUp(Vector2 touch) => Vector2.Angle(Vector2.up, touch - steeringWheelCenter);

    private static Vector2 Screen2(Vector3 p) => new(p.X, p.Y);
}
