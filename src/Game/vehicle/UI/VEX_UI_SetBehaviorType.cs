/// <summary>The behaviour-preset drop-down: shows the preset in use and switches every car to the one picked.</summary>
public class VEX_UI_SetBehaviorType : VEX_UIComponent
{
    public override void OnEnable()
    {
        var dropdown = GetComponent<Dropdown>();
        if (dropdown == null) return;
        var s = VEXSettings;
        dropdown.SetValueWithoutNotify(s.overrideBehavior ? s.behaviorSelectedIndex : 0);
    }

    public void SetBehaviorType(int index) => VEX.SetBehavior(index);
}
