/// <summary>The car's aerodynamics.</summary>
public class VEX_AeroDynamics : VEX_Component
{
    public void Reload() { }
}
