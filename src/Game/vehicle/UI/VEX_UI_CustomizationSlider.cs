using System.Globalization;

/// <summary>
/// A tuning slider: shows one suspension or camber value of the active car's loadout and sets it on the car when
/// the player moves it.
/// </summary>
public class VEX_UI_CustomizationSlider : VEX_UI_CustomizerWidget
{
    public enum CustomizationClass
    {
        Cambers_Front, Cambers_Rear,
        SuspensionSprings_Front, SuspensionSprings_Rear,
        SuspensionDistances_Front, SuspensionDistances_Rear,
        SuspensionDampers_Front, SuspensionDampers_Rear,
        SuspensionTargets_Front, SuspensionTargets_Rear,
    }

    public CustomizationClass customizationClass;
    public Slider? slider;
    public Text? sliderValue;

    public override void Awake()
    {
        base.Awake();
        var own = GetComponent<Slider>();
        if (own != null) slider = own;
    }

    // Opening the panel only shows the stored value: the slider takes it without raising its change event, so
    // nothing is written to the car or the loadout until the player moves it (a stored value outside the slider's
    // range would otherwise come back clamped and be saved).
    public override void OnEnable()
    {
        base.OnEnable();
        var customizer = ActiveCustomizer;
        if (slider == null || customizer == null) return;
        slider.SetValueWithoutNotify(Stored(customizer.GetLoadout().customizationData ?? new VEX_CustomizationData()));
        ShowValue();
    }

    /// <summary>Bound to the slider's change event: hands the value to the tuning manager's setter of this class.</summary>
    public void OnSlider()
    {
        var tuning = ActiveCustomizer?.CustomizationManager;
        if (slider == null || tuning == null) return;
        float v = slider.value;
        switch (customizationClass)
        {
            case CustomizationClass.Cambers_Front: tuning.SetFrontCambers(v); break;
            case CustomizationClass.Cambers_Rear: tuning.SetRearCambers(v); break;
            case CustomizationClass.SuspensionSprings_Front: tuning.SetFrontSuspensionsSpringForce(v); break;
            case CustomizationClass.SuspensionSprings_Rear: tuning.SetRearSuspensionsSpringForce(v); break;
            case CustomizationClass.SuspensionDistances_Front: tuning.SetFrontSuspensionsDistances(v); break;
            case CustomizationClass.SuspensionDistances_Rear: tuning.SetRearSuspensionsDistances(v); break;
            case CustomizationClass.SuspensionDampers_Front: tuning.SetFrontSuspensionsSpringDamper(v); break;
            case CustomizationClass.SuspensionDampers_Rear: tuning.SetRearSuspensionsSpringDamper(v); break;
            case CustomizationClass.SuspensionTargets_Front: tuning.SetFrontSuspensionsTargetPos(v); break;
            default: tuning.SetRearSuspensionsTargetPos(v); break;
        }
        ShowValue();
    }

    private float Stored(VEX_CustomizationData d) => customizationClass switch
    {
        CustomizationClass.Cambers_Front => d.cambersFront,
        CustomizationClass.Cambers_Rear => d.cambersRear,
        CustomizationClass.SuspensionSprings_Front => d.suspensionSpringForceFront,
        CustomizationClass.SuspensionSprings_Rear => d.suspensionSpringForceRear,
        CustomizationClass.SuspensionDistances_Front => d.suspensionDistanceFront,
        CustomizationClass.SuspensionDistances_Rear => d.suspensionDistanceRear,
        CustomizationClass.SuspensionDampers_Front => d.suspensionDamperFront,
        CustomizationClass.SuspensionDampers_Rear => d.suspensionDamperRear,
        CustomizationClass.SuspensionTargets_Front => d.suspensionTargetFront,
        _ => d.suspensionTargetRear,
    };

    private void ShowValue()
    {
        if (sliderValue != null && slider != null) sliderValue.text = slider.value.ToString("F0", CultureInfo.InvariantCulture);
    }
}
