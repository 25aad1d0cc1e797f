/// <summary>The car's damage and mesh deformation.</summary>
public class VEX_Damage : VEX_Component
{
    /// <summary>Set by anyone who wants the car repaired; the damage part restores the car and clears it.</summary>
    public bool repairNow;

    public void OnCollision(Collision collision) { }
}
