/// <summary>A stand-in: the siren upgrade is not built yet; it only marks where a siren would be fitted.</summary>
public class VEX_VehicleUpgrade_Siren : VEX_Component
{
}
