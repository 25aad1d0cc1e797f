/// <summary>One spoiler the player can fit; takes the body colour on one material slot.</summary>
public class VEX_VehicleUpgrade_Spoiler : VEX_Component
{
    public MeshRenderer? bodyRenderer;
    /// <summary>Material slot of <see cref="bodyRenderer"/> that takes the paint; -1 keeps the spoiler unpainted.</summary>
    public int index = -1;
    public string id = "_BaseColor";

    public void UpdatePaint(Color newColor)
    {
        if (index == -1) return;
        if (bodyRenderer == null)
        {
            Debug.LogError("Body renderer of this spoiler is not selected!", this);
            return;
        }
        if (index < 0 || index >= bodyRenderer.materialCount) return;
        bodyRenderer.materials[index]?.SetColor(id, newColor);
    }
}
