/// <summary>A car add-on: leans the body with the forces; runs after the other parts.</summary>
[ExecutionOrder(10)]
public class VEX_BodyTilt : VEX_Component
{
    public void Reload() { }
}
