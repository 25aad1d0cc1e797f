/// <summary>The car's light switches and lamps.</summary>
public class VEX_Lights : VEX_Component
{
    public bool lowBeamHeadlights;
    public bool highBeamHeadlights;
    public bool indicatorsLeft;
    public bool indicatorsRight;
    public bool indicatorsAll;
    public List<VEX_Light> lights = new();

    /// <summary>
    /// Contains makes registering idempotent: a lamp that registers again keeps its one entry, and
    /// the list stays in order of first registration.
    /// </summary>
    public void RegisterLight(VEX_Light newLight)
    {
        if (!lights.Contains(newLight)) lights.Add(newLight);
    }

    public void Reload() { }
}
