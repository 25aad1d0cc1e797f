/// <summary>One lamp of a car.</summary>
public class VEX_Light : VEX_Component
{
    /// <summary>What is left of the lamp against knocks.</summary>
    public float strength = 100f;
    /// <summary>The lamp breaks once its strength falls to this or below.</summary>
    public int breakPoint = 35;
    public float orgStrength = 100f;
    /// <summary>A broken lamp stays dark until repaired.</summary>
    public bool broken;

    public override void Start()
    {
        base.Start();
        orgStrength = strength;
    }

    public void Reload() { }

    /// <summary>A knock from the damage part; hard or repeated knocks break the lamp.</summary>
    public void OnCollision(float impulse)
    {
        if (!enabled || broken) return;
        strength = MathF.Max(strength - 20f * impulse, 0f);
        if (strength <= breakPoint) broken = true;
    }

    public void OnRepair()
    {
        if (!enabled) return;
        broken = false;
        strength = orgStrength;
    }
}
