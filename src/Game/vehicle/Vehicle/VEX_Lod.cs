/// <summary>The car's level of detail; runs after the other parts.</summary>
[ExecutionOrder(10)]
public class VEX_Lod : VEX_Component
{
    public void Reload() { }
}
