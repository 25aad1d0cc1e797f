/// <summary>A spoiler button: fits one of the car's spoilers.</summary>
public class VEX_UI_Spoiler : VEX_UI_CustomizerWidget
{
    public int index;

    public void OnClick() => ActiveCustomizer?.SpoilerManager?.Upgrade(index);
}
