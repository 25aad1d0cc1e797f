/// <summary>
/// The D/N/R/P gear slider of the touch dashboard: moving it to a notch selects that gear of a D/N/R/P gearbox, and
/// its tip line says what to do next.
/// </summary>
public class VEX_UI_DashboardSlider : VEX_UIComponent
{
    public Text? tipText;
    public bool isEngine;
    /// <summary>Which gear the slider stands for; the slider's notches decide the gear, not this.</summary>
    public ButtonType buttonType;
    public Slider? slider;
    public int sliderValue;
    public int sliderValueOld;

    public enum ButtonType
    {
        AutomaticGear_D = 0,
        AutomaticGear_N = 1,
        AutomaticGear_R = 2,
        AutomaticGear_P = 3,
    }

    public override void Awake()
    {
        if (slider == null) slider = GetComponent<Slider>();
        if (slider != null) sliderValue = sliderValueOld = (int)slider.value;
    }

    public override void Update()
    {
        if (slider == null) return;
        sliderValue = (int)slider.value;
        if (sliderValue != sliderValueOld) OnValueChanged();
        sliderValueOld = sliderValue;
    }

    private void OnValueChanged()
    {
        var m = VEX_Singleton<VEX_InputManager>.Instance;
        switch (sliderValue)
        {
            case 0: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.D); break;
            case 1: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.N); break;
            case 2: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.R); break;
            case 3: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.P); break;
        }
        if (tipText == null) return;
        if (sliderValue == 3) tipText.text = Quillo.Main.GetLocalString(isEngine ? "SwitchD" : "BrakeEngine");
        else tipText.text = isEngine ? "" : Quillo.Main.GetLocalString("BrakeEngine");
    }
}
