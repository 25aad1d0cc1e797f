/// <summary>A siren button: fits one of the car's sirens.</summary>
public class VEX_UI_Siren : VEX_UI_CustomizerWidget
{
    public int index;

    public void Upgrade() => ActiveCustomizer?.SirenManager?.Upgrade(index);
}
