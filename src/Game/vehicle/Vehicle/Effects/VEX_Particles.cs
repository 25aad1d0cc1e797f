/// <summary>The car's collision sparks and wheel smoke; contact stay and end arrive through the collision hooks.</summary>
public class VEX_Particles : VEX_Component
{
    public void OnCollision(Collision collision) { }
}
