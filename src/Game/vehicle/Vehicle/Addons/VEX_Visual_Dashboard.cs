/// <summary>A car add-on.</summary>
public class VEX_Visual_Dashboard : VEX_Component
{
    public void Reload() { }
}
