/// <summary>A touch thumb stick: dragged from its centre it reads up to one in each direction, and recentres when let go.</summary>
public class VEX_UI_Joystick : VEX_UIComponent, IDragHandler, IPointerUpHandler, IPointerDownHandler
{
    public RectTransform? backgroundSprite;
    public RectTransform? handleSprite;
    public Vector2 inputVector;
    /// <summary>Screen position of the stick's centre, taken at start.</summary>
    public Vector2 joystickPosition;
    /// <summary>The camera a camera canvas draws through; none on an overlay canvas.</summary>
    public Camera? _refCam;

    public float inputHorizontal => inputVector.X;
    public float inputVertical => inputVector.Y;

    public override void Start() => FindCentre();

    // Measured again at each touch, so that a resized window does not shift the stick's centre.
    private void FindCentre()
    {
        if (backgroundSprite == null) return;
        var p = backgroundSprite.position;
        if (_refCam != null) p = _refCam.WorldToScreenPoint(p);
        joystickPosition = new Vector2(p.X, p.Y);
    }

    public override void OnEnable() => Recentre();

    public override void OnDisable() => Recentre();

    public void OnDrag(PointerEventData eventData)
    {
        if (backgroundSprite == null) return;
        var d = eventData.position - joystickPosition;
        float width = backgroundSprite.rect.width;
        float radius = width / 2f;
        float length = d.Length();
        if (length > radius) inputVector = length > 1e-5f ? d / length : Vector2.Zero;
        else inputVector = radius > 0f ? d / radius : Vector2.Zero;
        if (handleSprite != null) handleSprite.anchoredPosition = inputVector * width * 0.5f;
    }

    public void OnPointerUp(PointerEventData eventData) => Recentre();

    public void OnPointerDown(PointerEventData eventData) => FindCentre();

    private void Recentre()
    {
        inputVector = Vector2.Zero;
        if (handleSprite != null) handleSprite.anchoredPosition = Vector2.Zero;
    }
}
