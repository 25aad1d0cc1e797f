/// <summary>Marks a siren the player can fit.</summary>
public class VEX_VehicleUpgrade_Siren : VEX_Component
{
}
