/// <summary>A label in the world that always faces the camera.</summary>
public class VEX_UI_3DText : VEX_UIComponent
{
    public override void Update()
    {
        var cam = Camera.main;
        if (cam != null) transform.rotation = cam.transform.rotation;
    }
}
