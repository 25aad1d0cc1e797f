/// <summary>Forgets the active car's saved customisation and puts the car back as built.</summary>
public class VEX_UI_DeleteCustomization : VEX_UI_CustomizerWidget
{
    public void OnClick() => ActiveCustomizer?.Delete();
}
