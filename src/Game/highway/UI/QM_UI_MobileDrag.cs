/// <summary>The main menu's drag surface: dragging across the free screen turns the showroom camera round the car.</summary>
public class QM_UI_MobileDrag : Behaviour, IDragHandler, IEndDragHandler
{
    public QM_Camera_Showroom? showroomCamera;

    public override void Awake() => showroomCamera = FindObjectOfType<QM_Camera_Showroom>();

    public void OnDrag(PointerEventData eventData)
    {
        if (showroomCamera != null) showroomCamera.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) { }
}
