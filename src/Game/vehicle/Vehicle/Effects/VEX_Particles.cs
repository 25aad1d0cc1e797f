/// <summary>A stand-in: the car's collision sparks are not built yet; a crash throws no sparks.</summary>
public class VEX_Particles : VEX_Component
{
    public void OnCollision(Collision collision) => VEX_StandIn.NotBuilt(nameof(VEX_Particles), "a crash throws no sparks");
}
