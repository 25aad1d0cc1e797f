/// <summary>A touch area that orbits the player camera round the car while it is dragged.</summary>
public class VEX_UI_Drag : VEX_UIComponent, IDragHandler, IEndDragHandler
{
    public void OnDrag(PointerEventData data)
    {
        var camera = VEXSceneManager.activePlayerCamera;
        if (camera == null) return;
        camera.OnDrag(data);
        camera.orbitHolding = true;
    }

    public void OnEndDrag(PointerEventData data)
    {
        var camera = VEXSceneManager.activePlayerCamera;
        if (camera != null) camera.orbitHolding = false;
    }
}
