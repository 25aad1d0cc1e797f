/// <summary>Chooses the side every decal button of the scene puts its decal on.</summary>
public class VEX_UI_DecalSetLocation : VEX_UIComponent
{
    public int location;

    public void Upgrade()
    {
        foreach (var decal in FindObjectsOfType<VEX_UI_Decal>(true)) decal.location = location;
    }

    public void SetLocation(int location) => this.location = location;
}
