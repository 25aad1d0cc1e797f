/// <summary>The projector that draws the neon glow under the car.</summary>
public class VEX_VehicleUpgrade_Neon : VEX_Component
{
    public DecalProjector? neonRenderer;

    public void SetNeonMaterial(Material? material)
    {
        if (neonRenderer == null) neonRenderer = GetComponentInChildren<DecalProjector>(false);
        if (neonRenderer != null) neonRenderer.material = material;
    }
}
