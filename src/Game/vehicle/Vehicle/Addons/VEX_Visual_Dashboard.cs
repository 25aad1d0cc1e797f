/// <summary>A stand-in: the in-car dashboard gauges are not built yet; nothing moves on the dashboard.</summary>
public class VEX_Visual_Dashboard : VEX_Component
{
    public void Reload() => VEX_StandIn.NotBuilt(nameof(VEX_Visual_Dashboard), "the dashboard gauges do not move");
}
