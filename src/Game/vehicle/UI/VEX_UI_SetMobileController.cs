/// <summary>The touch-scheme drop-down: touch buttons, tilt, a steering wheel or a thumb stick.</summary>
public class VEX_UI_SetMobileController : VEX_UIComponent
{
    public override void OnEnable()
    {
        var dropdown = GetComponent<Dropdown>();
        if (dropdown != null) dropdown.SetValueWithoutNotify((int)VEXSettings.mobileController);
    }

    public void SetMobileController(int index)
    {
        if (index is < 0 or > 3) return;
        VEX.SetMobileController((VEX_Settings.MobileController)index);
    }
}
