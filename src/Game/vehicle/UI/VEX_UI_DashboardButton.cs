/// <summary>
/// A tap button of the touch dashboard: fires one of the input manager's commands and lights its "on" picture while
/// the player car's function behind it is on.
/// </summary>
public class VEX_UI_DashboardButton : VEX_UIComponent, IPointerClickHandler
{
    /// <summary>
    /// Chooses both the command a click sends and the state the picture follows; the two switches
    /// below read it each time they run, so a change made at run time takes effect at the next
    /// click or refresh.
    /// </summary>
    public ButtonType buttonType = ButtonType.ChangeCamera;
    /// <summary>
    /// Optional: without it the button still sends its command, and the picture refresh is skipped.
    /// </summary>
    public GameObject? imageOn;

    public enum ButtonType
    {
        /// <summary>
        /// The numbers are written out so that reordering the names leaves the values alone;
        /// anything that stores a button type by number would point at another command if they
        /// changed.
        /// </summary>
        StartEngine = 0,
        StopEngine = 1,
        ABS = 2,
        ESP = 3,
        TCS = 4,
        Headlights = 5,
        LeftIndicator = 6,
        RightIndicator = 7,
        Low = 8,
        Med = 9,
        High = 10,
        SH = 11,
        GearUp = 12,
        GearDown = 13,
        HazardLights = 14,
        ChangeCamera = 15,
        SteeringHelper = 16,
        TractionHelper = 17,
        AngularDragHelper = 18,
        TurnHelper = 19,
        TrailAttachDetach = 20,
        GearToggle = 21,
        AutomaticGear_D = 22,
        AutomaticGear_N = 23,
        AutomaticGear_R = 24,
        AutomaticGear_P = 25,
        GearToggleAutomatic = 26,
        GearToggleDNRP = 27,
        GearToggleManual = 28,
        Options = 29,
    }

    public override void OnEnable()
    {
        // The event below reports only later vehicle changes, so the picture is first brought up
        // to date by hand.
        CheckImage();
        VEX_Events.OnVehicleChanged += CheckImage;
    }

    /// <summary>
    /// Must mirror the subscription in OnEnable: the event is static and would go on calling a
    /// disabled button, and each further enable would add one more handler.
    /// </summary>
    public override void OnDisable() => VEX_Events.OnVehicleChanged -= CheckImage;

    /// <summary>
    /// The event data is ignored, so the click's position and pointer play no part.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => OnClicked();

    /// <summary>Fires the button's command, then shows whether its function is now on.</summary>
    public void OnClicked()
    {
        var m = VEX_Singleton<VEX_InputManager>.Instance;
        switch (buttonType)
        {
            case ButtonType.StartEngine: m.StartEngine(); break;
            case ButtonType.StopEngine: m.StopEngine(); break;
            case ButtonType.ABS: m.ABS(); break;
            case ButtonType.ESP: m.ESP(); break;
            case ButtonType.TCS: m.TCS(); break;
            case ButtonType.Headlights: m.LowBeamHeadlights(); break;
            case ButtonType.LeftIndicator: m.IndicatorLeftlights(); break;
            case ButtonType.RightIndicator: m.IndicatorRightlights(); break;
            case ButtonType.HazardLights: m.Indicatorlights(); break;
            case ButtonType.GearUp: m.GearShiftUp(); break;
            case ButtonType.GearDown: m.GearShiftDown(); break;
            case ButtonType.ChangeCamera: m.ChangeCamera(); break;
            case ButtonType.SteeringHelper: m.SteeringHelper(); break;
            case ButtonType.TractionHelper: m.TractionHelper(); break;
            case ButtonType.AngularDragHelper: m.AngularDragHelper(); break;
            // Shares the automatic command with the label below, but only GearToggleAutomatic has
            // a picture case in CheckImage.
            case ButtonType.GearToggle:
            case ButtonType.GearToggleAutomatic: m.ToggleGear(VEX_Gearbox.TransmissionType.Automatic); break;
            case ButtonType.GearToggleDNRP: m.ToggleGear(VEX_Gearbox.TransmissionType.Automatic_DNRP); break;
            case ButtonType.GearToggleManual: m.ToggleGear(VEX_Gearbox.TransmissionType.Manual); break;
            case ButtonType.AutomaticGear_D: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.D); break;
            case ButtonType.AutomaticGear_N: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.N); break;
            case ButtonType.AutomaticGear_R: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.R); break;
            case ButtonType.AutomaticGear_P: m.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.P); break;
            case ButtonType.Options: m.Options(); break;
        }
        // Has to come after the command, since it reads the state back from the car instead of
        // flipping the picture itself.
        CheckImage();
    }

    /// <summary>Shows the "on" picture while the player car's function behind the button is on.</summary>
    public void CheckImage()
    {
        if (imageOn == null) return;
        var car = VEXSceneManager.activePlayerVehicle;
        // With no player car the picture stays as it last was; it is not switched off.
        if (car == null) return;
        var stability = car.Stability;
        var lights = car.Lights;
        var gearbox = car.Gearbox;
        // Nothing polls here: the picture is refreshed on enable, on a vehicle change and after
        // this button's own click. A type with no case, such as StartEngine, or a car lacking the
        // needed component leaves the picture untouched.
        switch (buttonType)
        {
            // Reads whether the aid is switched on, not whether it is stepping in at this moment;
            // the dashboard lamps use ABSEngaged for that.
            case ButtonType.ABS: if (stability != null) Show(stability.ABS); break;
            case ButtonType.ESP: if (stability != null) Show(stability.ESP); break;
            case ButtonType.TCS: if (stability != null) Show(stability.TCS); break;
            case ButtonType.SteeringHelper: if (stability != null) Show(stability.steeringHelper); break;
            case ButtonType.TractionHelper: if (stability != null) Show(stability.tractionHelper); break;
            case ButtonType.AngularDragHelper: if (stability != null) Show(stability.angularDragHelper); break;
            case ButtonType.Headlights: if (lights != null) Show(lights.lowBeamHeadlights); break;
            // The three gearbox buttons each compare with one type, so a Manual gearbox lights
            // GearToggleManual and turns the other two off when they refresh.
            case ButtonType.GearToggleAutomatic: if (gearbox != null) Show(gearbox.transmissionType == VEX_Gearbox.TransmissionType.Automatic); break;
            case ButtonType.GearToggleDNRP: if (gearbox != null) Show(gearbox.transmissionType == VEX_Gearbox.TransmissionType.Automatic_DNRP); break;
            case ButtonType.GearToggleManual: if (gearbox != null) Show(gearbox.transmissionType == VEX_Gearbox.TransmissionType.Manual); break;
            case ButtonType.TrailAttachDetach:
                var trailer = car.OtherAddonsManager?.TrailerAttacher?.attachedTrailer;
                if (trailer != null && trailer.attached) trailer.DetachTrailer();
                break;
        }
    }

    private void Show(bool state)
    {
        // Sets the object only when its state differs, so repeated refreshes cause no needless
        // activation.
        if (imageOn != null && imageOn.activeSelf != state) imageOn.SetActive(state);
    }
}
