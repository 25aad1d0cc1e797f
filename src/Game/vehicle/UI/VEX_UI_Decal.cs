/// <summary>A decal button: puts its decal on the side of the car its location names (0 front, 1 back, 2 left, 3 right).</summary>
public class VEX_UI_Decal : VEX_UI_CustomizerWidget
{
    public int location;
    public Material? material;

    public void Upgrade() => ActiveCustomizer?.DecalManager?.Upgrade(location, material);

    public void SetLocation(int location) => this.location = location;
}
