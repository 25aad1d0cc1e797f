/// <summary>
/// The on-screen touch controls and the five driving values they produce. Each frame it shows the touch canvas while
/// the touch controls are on, shows the widgets of the chosen scheme and hides the others, and sums the widgets into
/// throttle, steering, brake, handbrake and boost. The input manager copies the values into its record while the touch
/// controls are enabled in the settings.
/// </summary>
public class VEX_MobileInputs : VEX_GenericComponent
{
    private static VEX_MobileInputs? instance;

    public GameObject? mobileCanvas;
    public VEX_UIController? throttle;
    public VEX_UIController? brake;
    public VEX_UIController? left;
    public VEX_UIController? right;
    public VEX_UIController? ebrake;
    public VEX_UIController? nos;
    public VEX_UI_SteeringWheelController? steeringWheel;
    public VEX_UI_Joystick? joystick;
    public float throttleInput;
    public float steerInput;
    public float brakeInput;
    public float ebrakeInput;
    public float nosInput;

    // Found, never made: touch controls in a scene without vehicles leave the boost button alone.
    private VEX_SceneManager? sceneManager;

    static VEX_MobileInputs() => Host.Resetting += () => instance = null;

    /// <summary>The scene's touch controls, or null when the scene has none.</summary>
    public static VEX_MobileInputs? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<VEX_MobileInputs>();
            return instance;
        }
    }

    public override void Update()
    {
        var settings = VEXSettings;
        if (settings == null || mobileCanvas == null) return;
        if (!settings.mobileControllerEnabled)
        {
            Show(mobileCanvas, false);
            return;
        }
        Show(mobileCanvas, true);

        // The boost button is there only when the player's car has a boost add-on.
        if (sceneManager == null) sceneManager = FindObjectOfType<VEX_SceneManager>();
        var player = sceneManager != null ? sceneManager.activePlayerVehicle : null;
        if (player != null) Show(nos, player.OtherAddonsManager?.Nos != null);

        var scheme = settings.mobileController;
        Show(steeringWheel, scheme == VEX_Settings.MobileController.SteeringWheel);
        Show(joystick, scheme == VEX_Settings.MobileController.Joystick);
        Show(left, scheme == VEX_Settings.MobileController.TouchScreen);
        Show(right, scheme == VEX_Settings.MobileController.TouchScreen);
        var accelerometer = Accelerometer.current;
        if (scheme == VEX_Settings.MobileController.Gyro && accelerometer != null && !accelerometer.enabled)
            InputSystem.EnableDevice(accelerometer);

        // Every value is this frame's sum from nothing: a missing widget adds nothing instead of keeping last frame's.
        throttleInput = throttle != null ? throttle.input : 0f;
        steerInput = left != null && right != null ? right.input - left.input : 0f;
        if (steeringWheel != null) steerInput += steeringWheel.input;
        if (joystick != null) steerInput += joystick.inputHorizontal;
        brakeInput = brake != null ? brake.input : 0f;
        ebrakeInput = ebrake != null ? ebrake.input : 0f;
        nosInput = nos != null ? nos.input : 0f;
        // Holding boost also gives throttle.
        throttleInput += nosInput;

        if (scheme == VEX_Settings.MobileController.Gyro && accelerometer != null)
            steerInput += accelerometer.acceleration.X * settings.gyroSensitivity;

        throttleInput = Mathf.Clamp01(throttleInput);
        brakeInput = Mathf.Clamp01(brakeInput);
        ebrakeInput = Mathf.Clamp01(ebrakeInput);
        nosInput = Mathf.Clamp01(nosInput);
        steerInput = Mathf.Clamp(steerInput, -1f, 1f);
    }

    private static void Show(Component? widget, bool state)
    {
        if (widget != null) Show(widget.gameObject, state);
    }

    private static void Show(GameObject? go, bool state)
    {
        if (go != null && go.activeSelf != state) go.SetActive(state);
    }
}
