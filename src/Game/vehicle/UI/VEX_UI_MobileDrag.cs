/// <summary>A touch area that turns the showroom camera round the car while it is dragged.</summary>
public class VEX_UI_MobileDrag : VEX_UIComponent, IDragHandler, IEndDragHandler
{
    public VEX_ShowroomCamera? showroomCamera;

    public override void Awake() => showroomCamera = FindObjectOfType<VEX_ShowroomCamera>(true);

    public void OnDrag(PointerEventData data)
    {
        if (showroomCamera != null) showroomCamera.OnDrag(data);
    }

    public void OnEndDrag(PointerEventData data) { }
}
