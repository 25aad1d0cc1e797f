/// <summary>The graphics-quality drop-down: the engine's quality levels, applied at once.</summary>
public class VEX_UI_SetQuality : VEX_UIComponent
{
    public Dropdown? dropdown;

    public override void OnEnable()
    {
        if (dropdown == null) dropdown = GetComponent<Dropdown>();
        if (dropdown != null) dropdown.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
    }

    public void SetQualityLevel(Dropdown dropdownValue) => QualitySettings.SetQualityLevel(dropdownValue.value, true);
}
