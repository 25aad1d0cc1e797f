/// <summary>A car add-on.</summary>
public class VEX_Limiter : VEX_Component
{
    public void Reload() { }
}
