/// <summary>A stand-in: the wheel blur add-on is not built yet; it draws nothing.</summary>
public class VEX_WheelBlur : VEX_Component
{
    public void Reload() => VEX_StandIn.NotBuilt(nameof(VEX_WheelBlur), "the wheels draw without blur");
}
