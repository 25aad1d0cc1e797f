/// <summary>The car's customisation root; runs after the other parts.</summary>
[ExecutionOrder(10)]
public class VEX_Customizer : VEX_Component
{
    public void Reload() { }
}
