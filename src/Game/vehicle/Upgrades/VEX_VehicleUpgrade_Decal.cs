/// <summary>One decal projector on the body.</summary>
public class VEX_VehicleUpgrade_Decal : VEX_Component
{
    public DecalProjector? decalRenderer;

    public void SetDecal(Material? material)
    {
        // Looked up until found, then kept; inactive objects are passed over, so activate the
        // decal before its first use.
        if (decalRenderer == null) decalRenderer = GetComponentInChildren<DecalProjector>(false);
        if (decalRenderer != null) decalRenderer.material = material;
    }
}
