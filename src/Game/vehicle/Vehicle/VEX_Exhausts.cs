/// <summary>A car add-on.</summary>
public class VEX_Exhausts : VEX_Component
{
    public void Reload() { }
}
