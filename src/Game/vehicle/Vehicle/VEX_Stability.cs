/// <summary>The car's driving aids.</summary>
public class VEX_Stability : VEX_Component
{
    public bool ABS = true;
    public bool ESP = true;
    public bool TCS = true;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    /// <summary>
    /// Unlike the other switches here, this one starts off, so the strength below has a default
    /// value even while its helper is not enabled.
    /// </summary>
    public bool angularDragHelper;
    public float steerHelperStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public float angularDragHelperStrength = 0.1f;

    public void Reload() { }
    public void OnCollision(Collision collision) { }
}
