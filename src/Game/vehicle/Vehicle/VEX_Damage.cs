/// <summary>The car's damage and mesh deformation.</summary>
public class VEX_Damage : VEX_Component
{
    public void OnCollision(Collision collision) { }
}
