/// <summary>
/// Shows a pad binding on the controls screen as the button's picture instead of its name: the DualSense set for
/// that pad, the Xbox set for every other pad, the text for keys and anything without a picture. It follows the
/// rebinding widgets on its object and below while it is enabled, and lets go of them when disabled, so turning it
/// off and on never doubles its handlers.
/// </summary>
public class VEX_GamepadIcons : VEX_GenericComponent
{
    public GamepadIcons xbox = new();
    public GamepadIcons ps4 = new();

    /// <summary>The name of the image beside a binding's text that shows the icon.</summary>
    public const string IconObjectName = "ActionBindingIcon";

    private readonly List<VEX_UI_RebindInput> followed = new();

    public override void OnEnable()
    {
        Unfollow();
        foreach (var widget in GetComponentsInChildren<VEX_UI_RebindInput>())
        {
            widget.updateBindingUIEvent.AddListener(OnUpdateBindingDisplay);
            followed.Add(widget);
            widget.UpdateBindingDisplay();
        }
    }

    public override void OnDisable() => Unfollow();

    private void Unfollow()
    {
        foreach (var widget in followed)
            if (widget != null) widget.updateBindingUIEvent.RemoveListener(OnUpdateBindingDisplay);
        followed.Clear();
    }

    /// <summary>The handlers this component has on rebinding widgets right now.</summary>
    public int FollowedCount => followed.Count;

    protected void OnUpdateBindingDisplay(VEX_UI_RebindInput component, string bindingDisplayString, string deviceLayoutName, string controlPath)
    {
        if (string.IsNullOrEmpty(deviceLayoutName) || string.IsNullOrEmpty(controlPath)) return;
        Sprite? icon = null;
        if (InputSystem.IsFirstLayoutBasedOnSecond(deviceLayoutName, "DualSenseGamepadHID")) icon = ps4.GetSprite(controlPath);
        else if (InputSystem.IsFirstLayoutBasedOnSecond(deviceLayoutName, "Gamepad")) icon = xbox.GetSprite(controlPath);

        var textComponent = component.bindingText;
        if (textComponent == null) return;
        var holder = textComponent.transform.parent;
        var iconObject = holder != null ? holder.Find(IconObjectName) : null;
        var image = iconObject != null ? iconObject.GetComponent<Image>() : null;
        if (icon != null && image != null)
        {
            textComponent.gameObject.SetActive(false);
            image.sprite = icon;
            image.gameObject.SetActive(true);
        }
        else
        {
            textComponent.gameObject.SetActive(true);
            if (image != null) image.gameObject.SetActive(false);
        }
    }

    /// <summary>One pad's button pictures.</summary>
    [Serializable]
    public class GamepadIcons
    {
        public Sprite? buttonSouth, buttonNorth, buttonEast, buttonWest;
        public Sprite? startButton, selectButton;
        public Sprite? leftTrigger, rightTrigger, leftShoulder, rightShoulder;
        public Sprite? dpad, dpadUp, dpadDown, dpadLeft, dpadRight;
        public Sprite? leftStick, rightStick, leftStickPress, rightStickPress;

        public Sprite? GetSprite(string controlPath) => controlPath switch
        {
            "buttonSouth" => buttonSouth,
            "buttonNorth" => buttonNorth,
            "buttonEast" => buttonEast,
            "buttonWest" => buttonWest,
            "start" => startButton,
            "select" => selectButton,
            "leftTrigger" or "leftTriggerButton" => leftTrigger,
            "rightTrigger" or "rightTriggerButton" => rightTrigger,
            "leftShoulder" => leftShoulder,
            "rightShoulder" => rightShoulder,
            "dpad" => dpad,
            "dpad/up" => dpadUp,
            "dpad/down" => dpadDown,
            "dpad/left" => dpadLeft,
            "dpad/right" => dpadRight,
            "leftStick" => leftStick,
            "rightStick" => rightStick,
            "leftStickPress" => leftStickPress,
            "rightStickPress" => rightStickPress,
            _ => null,
        };
    }
}
