/// <summary>One lamp of a car.</summary>
public class VEX_Light : VEX_Component
{
    public void Reload() { }
}
