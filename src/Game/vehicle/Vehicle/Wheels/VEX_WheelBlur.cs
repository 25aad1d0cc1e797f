/// <summary>A car add-on.</summary>
public class VEX_WheelBlur : VEX_Component
{
    public void Reload() { }
}
