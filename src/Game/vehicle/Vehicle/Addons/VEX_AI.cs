/// <summary>A car add-on.</summary>
public class VEX_AI : VEX_Component
{
    public void Reload() { }
}
