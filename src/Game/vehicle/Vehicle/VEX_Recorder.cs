/// <summary>A car add-on.</summary>
public class VEX_Recorder : VEX_Component
{
    public void Reload() { }
}
