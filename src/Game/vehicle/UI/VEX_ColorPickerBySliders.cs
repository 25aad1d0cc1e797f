/// <summary>
/// Three sliders that mix the active car's tyre-smoke or headlight colour; a change is sent to the tuning manager
/// once, in the frame the sliders moved.
/// </summary>
public class VEX_ColorPickerBySliders : VEX_UI_CustomizerWidget
{
    public enum ColorType
    {
        WheelSmoke, Headlights,
    }

    public ColorType colorType;
    public Color color;
    public Color oldColor;
    public Slider? redSlider;
    public Slider? greenSlider;
    public Slider? blueSlider;

    // The sliders take the stored colour without raising their events, and the colour they show becomes the one
    // last sent: the stored smoke is see-through and the sliders mix only opaque colours, so comparing against the
    // stored colour itself would send a "change" the moment the panel opens.
    public override void OnEnable()
    {
        base.OnEnable();
        var customizer = ActiveCustomizer;
        if (customizer == null || customizer.CustomizationManager == null) return;
        var d = customizer.GetLoadout().customizationData ?? new VEX_CustomizationData();
        color = colorType == ColorType.WheelSmoke ? d.wheelSmokeColor : d.headlightColor;
        redSlider?.SetValueWithoutNotify(color.r);
        greenSlider?.SetValueWithoutNotify(color.g);
        blueSlider?.SetValueWithoutNotify(color.b);
        oldColor = SliderColor();
    }

    public override void Update()
    {
        color = SliderColor();
        var d = color - oldColor;
        if (d.r * d.r + d.g * d.g + d.b * d.b + d.a * d.a >= 9.999999e-11f && enabled)
        {
            var tuning = ActiveCustomizer?.CustomizationManager;
            if (tuning != null)
            {
                if (colorType == ColorType.WheelSmoke) tuning.SetSmokeColor(color);
                else tuning.SetHeadlightsColor(color);
            }
        }
        oldColor = color;
    }

    private Color SliderColor() => new(
        redSlider != null ? redSlider.value : 0f,
        greenSlider != null ? greenSlider.value : 0f,
        blueSlider != null ? blueSlider.value : 0f,
        1f);
}
