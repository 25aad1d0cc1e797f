/// <summary>A stand-in: the AI driver is not built yet; a car with it is driven by its input like any other.</summary>
public class VEX_AI : VEX_Component
{
    public void Reload() => VEX_StandIn.NotBuilt(nameof(VEX_AI), "the car takes no AI input");
}
