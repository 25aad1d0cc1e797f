/// <summary>A car add-on: holds the car's exhaust outlets.</summary>
public class VEX_Exhausts : VEX_Component
{
    public VEX_Exhaust[] exhausts = [];

    public VEX_Exhaust[] Exhaust => exhausts;

    public void Reload() { }
}
