/// <summary>The car's sounds.</summary>
public class VEX_Audio : VEX_Component
{
    /// <summary>Output group for every source the car's sound parts make (optional).</summary>
    public AudioMixerGroup? audioMixer;

    public void Reload() { }
    public void OnCollision(Collision collision) { }
    public void DeflateWheel() { }
    public void InflateWheel() { }
}
