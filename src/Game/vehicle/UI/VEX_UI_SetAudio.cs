/// <summary>The sound drop-down: 0 plays the game's sound, 1 pauses it.</summary>
public class VEX_UI_SetAudio : VEX_UIComponent
{
    public Dropdown? dropdown;

    public override void OnEnable()
    {
        if (dropdown == null) dropdown = GetComponent<Dropdown>();
        if (dropdown != null) dropdown.SetValueWithoutNotify(AudioListener.pause ? 1 : 0);
    }

    public void SetAudio(Dropdown dropdownValue) => AudioListener.pause = dropdownValue.value == 1;
}
