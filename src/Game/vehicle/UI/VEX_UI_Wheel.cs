/// <summary>A wheel button: fits one of the changeable wheels to the active car.</summary>
public class VEX_UI_Wheel : VEX_UI_CustomizerWidget
{
    public int wheelIndex;

    public void OnClick() => ActiveCustomizer?.WheelManager?.UpdateWheel(wheelIndex);
}
