/// <summary>A car part: one exhaust outlet, where the smoke and backfire flames come out.</summary>
public class VEX_Exhaust : VEX_Component
{
}
