/// <summary>A car add-on: nitrous boost.</summary>
public class VEX_Nos : VEX_Component
{
    public bool nosInUse;

    public void Reload() => nosInUse = false;
}
