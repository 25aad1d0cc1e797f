/// <summary>A stand-in: one exhaust outlet; its smoke and backfire flames are not built yet, so it only marks the place.</summary>
public class VEX_Exhaust : VEX_Component
{
}
