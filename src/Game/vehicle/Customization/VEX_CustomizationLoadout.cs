/// <summary>
/// Everything the player chose for one car: paint, wheel, spoiler, siren, decals, neon, upgrade levels and tuning.
/// Field order is the stored JSON's key order.
/// </summary>
[Serializable]
public class VEX_CustomizationLoadout : IVEX_LoadoutComponent
{
    /// <summary>The colour a never-painted car carries.</summary>
    public static readonly Color Unpainted = new(1f, 1f, 1f, 0f);

    public Color paint = Unpainted;
    public int spoiler = -1;
    public int siren = -1;
    public int wheel = -1;
    public int engineLevel;
    public int handlingLevel;
    public int brakeLevel;
    public int speedLevel;
    public int nosLevel;
    public int decalIndexFront = -1;
    public int decalIndexBack = -1;
    public int decalIndexLeft = -1;
    public int decalIndexRight = -1;
    public int neonIndex = -1;
    public VEX_CustomizationData customizationData = new();

    /// <summary>Takes over the share of the loadout that the given manager owns; anything else changes nothing.</summary>
    public void UpdateLoadout(Component component)
    {
        switch (component)
        {
            case VEX_VehicleUpgrade_WheelManager wheels:
                wheel = wheels.wheelIndex;
                break;
            case VEX_VehicleUpgrade_UpgradeManager upgrades:
                engineLevel = upgrades.EngineLevel;
                brakeLevel = upgrades.BrakeLevel;
                handlingLevel = upgrades.HandlingLevel;
                speedLevel = upgrades.SpeedLevel;
                nosLevel = upgrades.NOSLevel;
                break;
            case VEX_VehicleUpgrade_PaintManager painter:
                paint = painter.color;
                break;
            case VEX_VehicleUpgrade_SpoilerManager spoilers:
                spoiler = spoilers.spoilerIndex;
                break;
            case VEX_VehicleUpgrade_SirenManager sirens:
                siren = sirens.sirenIndex;
                break;
            case VEX_VehicleUpgrade_CustomizationManager tuning:
                // Shared, not copied: later tuning edits land in the loadout without another refresh.
                customizationData = tuning.customizationData ?? customizationData;
                break;
            case VEX_VehicleUpgrade_DecalManager decals:
                decalIndexFront = decals.index_decalFront;
                decalIndexBack = decals.index_decalBack;
                decalIndexLeft = decals.index_decalLeft;
                decalIndexRight = decals.index_decalRight;
                break;
            case VEX_VehicleUpgrade_NeonManager neon:
                neonIndex = neon.index;
                break;
        }
    }
}
