/// <summary>The car's sounds.</summary>
public class VEX_Audio : VEX_Component
{
    public void Reload() { }
    public void OnCollision(Collision collision) { }
    public void DeflateWheel() { }
    public void InflateWheel() { }
}
