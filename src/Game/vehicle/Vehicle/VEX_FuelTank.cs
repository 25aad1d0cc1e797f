/// <summary>A car add-on.</summary>
public class VEX_FuelTank : VEX_Component
{
    public void Reload() { }
}
