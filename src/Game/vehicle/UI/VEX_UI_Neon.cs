/// <summary>A neon button: lights the road under the car with the neon material.</summary>
public class VEX_UI_Neon : VEX_UI_CustomizerWidget
{
    public Material? material;

    public void Upgrade() => ActiveCustomizer?.NeonManager?.Upgrade(material);
}
