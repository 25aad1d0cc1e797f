/// <summary>
/// Where the player's driving input enters the vehicle package. Once a frame it fills the shared
/// <see cref="VEX_Inputs"/> record from the input actions or from the touch controls; discrete commands (gears,
/// camera, lights, engine, aids, record and replay, trailer, options) are raised as static events, from the action
/// callbacks or from the dashboard buttons that call the raisers. One manager lives for the whole run.
/// </summary>
public class VEX_InputManager : VEX_Singleton<VEX_InputManager>
{
    /// <summary>The shared record, rewritten in place every frame unless outside code overrides it.</summary>
    public VEX_Inputs inputs = new();
    /// <summary>
    /// The same asset object that VEX_InputActions holds, not a copy, so binding overrides loaded
    /// there act on the actions read here. It stays null until OnEnable finds the asset; while
    /// null, polling and unhooking do nothing.
    /// </summary>
    public InputActionAsset? inputActionsInstance;
    /// <summary>While set, outside code writes <see cref="inputs"/> and the manager leaves it alone.</summary>
    public bool overrideInputs;

    // A second manager removes itself at creation; it must not enable or hook anything on the way out.
    private bool duplicate;

    /// <summary>
    /// Positions of the action maps within the asset. Maps and actions are found by position, not
    /// by name, so reordering them in the asset silently moves commands to other controls.
    /// </summary>
    private const int DrivingMap = 0, CameraMap = 1, ReplayMap = 2;

    /// <summary>
    /// A static constructor runs once, at the first use of the class, so ClearEvents is registered
    /// a single time however many managers are created.
    /// </summary>
    static VEX_InputManager() => Host.Resetting += ClearEvents;

    /// <summary>
    /// Decides whether this manager stays. OnEnable and OnDisable rely on the result, so this has
    /// to run before them.
    /// </summary>
    public override void Awake()
    {
        if (Instance != this)
        {
            // Set before the destroy request, because the enable and disable callbacks may still
            // run on this object and check only this flag.
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        // Starts the run with an all-zero record. This swaps the object, so a reference to the
        // record taken earlier would no longer be the one Update fills.
        inputs = new VEX_Inputs();
    }

    public override void OnEnable()
    {
        // Without this check a second manager would hook the same actions, and one key press would
        // raise its event twice.
        if (duplicate) return;
        var holder = VEX_InputActions.Instance;
        // Without the asset the manager still runs: touch controls, overrides and the public
        // raisers work, and only the input actions stay silent.
        if (holder == null || holder.inputActions == null) return;
        inputActionsInstance = holder.inputActions;
        // Actions report values and call back only while enabled, so both the polling in Update
        // and the hooked commands depend on this call.
        inputActionsInstance.Enable();
        Hook(true);
    }

    /// <summary>
    /// Takes back the callbacks added by OnEnable. If they stayed, enabling the manager again would
    /// add them a second time and one press would shift two gears. The shared asset itself is left
    /// enabled.
    /// </summary>
    public override void OnDisable()
    {
        if (duplicate || inputActionsInstance == null) return;
        Hook(false);
    }

    public override void Update()
    {
        // Comes before the override check so that the record is never null after Update, even if
        // OverrideInputs was handed null.
        inputs ??= new VEX_Inputs();
        // An override stops only the polled values. Discrete commands arrive through callbacks and
        // are still raised.
        if (overrideInputs) return;
        // The source is chosen anew each frame, so a change of the setting takes effect at the
        // next Update. The hooked action commands stay active with touch controls too.
        if (VEXSettings.mobileControllerEnabled) ReadTouchControls();
        else ReadInputActions();
    }

    /// <summary>
    /// Returns the live record, not a snapshot: its values change with the next Update, and writing
    /// to it changes what every other reader sees.
    /// </summary>
    public VEX_Inputs GetInputs() => inputs;

    /// <summary>From now on <paramref name="overriddenInputs"/> is the record, and its writer is outside code.</summary>
    public void OverrideInputs(VEX_Inputs overriddenInputs)
    {
        // Keeps the caller's object instead of copying its values, so later writes by the caller
        // are seen at once. Code that stored the previous record must call GetInputs again to see
        // this one.
        inputs = overriddenInputs;
        overrideInputs = true;
    }

    /// <summary>The manager writes again, into the record it was last given.</summary>
    public void DisableOverrideInputs() => overrideInputs = false;

    // ---- sources

    private void ReadInputActions()
    {
        if (inputActionsInstance == null) return;
        // Positions 0 to 3, 12 and 22 of the driving map are continuous values and are polled
        // here; 4 to 11 and 13 to 21 are commands bound in Hook. A new action must not take a
        // position already used by either.
        inputs.throttleInput = ReadFloat(DrivingMap, 0);
        inputs.brakeInput = ReadFloat(DrivingMap, 1);
        inputs.steerInput = ReadFloat(DrivingMap, 2);
        inputs.handbrakeInput = ReadFloat(DrivingMap, 3);
        inputs.nosInput = ReadFloat(DrivingMap, 12);
        inputs.clutchInput = ReadFloat(DrivingMap, 22);
        var look = ActionAt(CameraMap, 0);
        inputs.mouseInput = look != null ? look.ReadValue<Vector2>() : Vector2.Zero;
    }

    private float ReadFloat(int map, int index)
    {
        // A missing action reads as 0, so its control counts as released instead of holding an old
        // value.
        var action = ActionAt(map, index);
        return action != null ? action.ReadValue<float>() : 0f;
    }

    /// <summary>Clutch and camera look have no touch control, so they keep what they last had.</summary>
    private void ReadTouchControls()
    {
        // Copies what VEX_MobileInputs computed in its latest Update, already summed and clamped.
        // With no touch controls in the scene the record keeps its last values.
        var touch = VEX_MobileInputs.Instance;
        if (touch == null) return;
        inputs.throttleInput = touch.throttleInput;
        inputs.brakeInput = touch.brakeInput;
        inputs.steerInput = touch.steerInput;
        inputs.handbrakeInput = touch.ebrakeInput;
        inputs.nosInput = touch.nosInput;
    }

    /// <summary>The action at a fixed place of the asset; null (the asset is broken) when it has none there.</summary>
    private InputAction? ActionAt(int map, int index)
    {
        // Checks only the upper bounds, since the callers pass fixed non-negative positions. For
        // example, a driving map with 22 actions ends at position 21, so asking for 22, the
        // clutch, gives null and the clutch reads 0.
        var maps = inputActionsInstance?.actionMaps;
        if (maps == null || map >= maps.Count) return null;
        var actions = maps[map].actions;
        return index < actions.Count ? actions[index] : null;
    }

    // ---- action callbacks

    private void Hook(bool subscribe)
    {
        // One table serves both hooking and unhooking, so the two cannot drift apart: a command
        // added here is also removed on disable.
        Hook(DrivingMap, 4, StartEngine_performed, null, subscribe);
        Hook(DrivingMap, 5, LowBeamHeadlights_performed, null, subscribe);
        Hook(DrivingMap, 6, HighBeamHeadlights_performed, HighBeamHeadlights_canceled, subscribe);
        Hook(DrivingMap, 7, IndicatorRightlights_performed, null, subscribe);
        Hook(DrivingMap, 8, IndicatorLeftlights_performed, null, subscribe);
        Hook(DrivingMap, 9, Indicatorlights_performed, null, subscribe);
        Hook(DrivingMap, 10, GearShiftUp_performed, null, subscribe);
        Hook(DrivingMap, 11, GearShiftDown_performed, null, subscribe);
        Hook(DrivingMap, 13, TrailDetach_performed, null, subscribe);
        Hook(DrivingMap, 14, NGear_performed, null, subscribe);
        // Positions 15 to 20 select the forward gears in order, so the gear index sent is the
        // position minus 15: position 17 sends 2. Neutral at 14 and reverse at 21 lie outside that
        // formula.
        Hook(DrivingMap, 15, _1stGear_performed, null, subscribe);
        Hook(DrivingMap, 16, _2ndGear_performed, null, subscribe);
        Hook(DrivingMap, 17, _3rdGear_performed, null, subscribe);
        Hook(DrivingMap, 18, _4thGear_performed, null, subscribe);
        Hook(DrivingMap, 19, _5thGear_performed, null, subscribe);
        Hook(DrivingMap, 20, _6thGear_performed, null, subscribe);
        Hook(DrivingMap, 21, _RGear_performed, null, subscribe);
        Hook(CameraMap, 1, ChangeCamera_performed, null, subscribe);
        // Held commands pass a second callback, so that releasing the control ends what pressing
        // it began.
        Hook(CameraMap, 2, LookBackCamera_performed, LookBackCamera_canceled, subscribe);
        Hook(CameraMap, 4, HoldOrbitCamera_performed, HoldOrbitCamera_canceled, subscribe);
        Hook(ReplayMap, 0, Record_performed, null, subscribe);
        Hook(ReplayMap, 1, Replay_performed, null, subscribe);
    }

    private void Hook(int map, int index, Action<InputAction.CallbackContext> performed, Action<InputAction.CallbackContext>? canceled, bool subscribe)
    {
        var action = ActionAt(map, index);
        if (action == null)
        {
            // Reported only while subscribing; unhooking meets the same gap and stays quiet. The
            // other commands are still bound.
            if (subscribe) Debug.LogError($"The input actions asset has no action {index} in action map {map}; that command stays unbound.");
            return;
        }
        if (subscribe)
        {
            action.performed += performed;
            if (canceled != null) action.canceled += canceled;
        }
        else
        {
            // Removal works because a delegate made from the same method on the same object
            // compares equal to the one added. A lambda written at each call would not match and
            // would stay subscribed.
            action.performed -= performed;
            if (canceled != null) action.canceled -= canceled;
        }
    }

    /// <summary>
    /// These adapters drop the callback context and forward to the public raisers, so a key and a
    /// dashboard button take the same path. They are named methods because unhooking needs them.
    /// </summary>
    private void StartEngine_performed(InputAction.CallbackContext context) => StartEngine();
    private void LowBeamHeadlights_performed(InputAction.CallbackContext context) => LowBeamHeadlights();
    private void HighBeamHeadlights_performed(InputAction.CallbackContext context) => HighBeamHeadlights(true);
    private void HighBeamHeadlights_canceled(InputAction.CallbackContext context) => HighBeamHeadlights(false);
    private void IndicatorRightlights_performed(InputAction.CallbackContext context) => IndicatorRightlights();
    private void IndicatorLeftlights_performed(InputAction.CallbackContext context) => IndicatorLeftlights();
    private void Indicatorlights_performed(InputAction.CallbackContext context) => Indicatorlights();
    private void GearShiftUp_performed(InputAction.CallbackContext context) => GearShiftUp();
    private void GearShiftDown_performed(InputAction.CallbackContext context) => GearShiftDown();
    private void TrailDetach_performed(InputAction.CallbackContext context) => TrailDetach();
    private void NGear_performed(InputAction.CallbackContext context) => GearShiftToN();
    /// <summary>
    /// Gear indexes count from zero: first gear sends 0 and sixth sends 5. The numbered gears have
    /// no public raiser, so the event is raised directly.
    /// </summary>
    private void _1stGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(0);
    private void _2ndGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(1);
    private void _3rdGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(2);
    private void _4thGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(3);
    private void _5thGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(4);
    private void _6thGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(5);
    /// <summary>
    /// Reverse shares the event of the numbered gears and is told apart by −1.
    /// </summary>
    private void _RGear_performed(InputAction.CallbackContext context) => OnGearShiftedTo?.Invoke(-1);
    private void ChangeCamera_performed(InputAction.CallbackContext context) => ChangeCamera();
    private void LookBackCamera_performed(InputAction.CallbackContext context) => LookBackCamera(true);
    private void LookBackCamera_canceled(InputAction.CallbackContext context) => LookBackCamera(false);
    private void HoldOrbitCamera_performed(InputAction.CallbackContext context) => HoldOrbitCamera(true);
    private void HoldOrbitCamera_canceled(InputAction.CallbackContext context) => HoldOrbitCamera(false);
    private void Record_performed(InputAction.CallbackContext context) => Record();
    private void Replay_performed(InputAction.CallbackContext context) => Replay();

    // ---- events: one callback type per event, named after it
    public delegate void onGearShiftedUp();
    public delegate void onGearShiftedDown();
    /// <summary>
    /// Receives 0 to 5 for first to sixth gear and −1 for reverse. Neutral never comes this way; it
    /// has its own event, so a listener that tracks the gear needs both.
    /// </summary>
    public delegate void onGearShiftedTo(int gearIndex);
    public delegate void onGearShiftedToN();
    public delegate void onGearToggle(VEX_Gearbox.TransmissionType transmissionType);
    public delegate void onAutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear);
    public delegate void onChangedCamera();
    /// <summary>
    /// The state is true when the control is pressed and false when it is released, so a listener
    /// sets its state from it instead of toggling.
    /// </summary>
    public delegate void onLookBackCamera(bool state);
    public delegate void onHoldOrbitCamera(bool state);
    public delegate void onPressedLowBeamLights();
    public delegate void onPressedHighBeamLights(bool state);
    public delegate void onPressedLeftIndicatorLights();
    public delegate void onPressedRightIndicatorLights();
    public delegate void onPressedIndicatorLights();
    public delegate void onStartEngine();
    public delegate void onStopEngine();
    public delegate void onSteeringHelper();
    public delegate void onTractionHelper();
    public delegate void onAngularDragHelper();
    public delegate void onABS();
    public delegate void onESP();
    public delegate void onTCS();
    public delegate void onRecord();
    public delegate void onReplay();
    public delegate void onTrailerDetach();
    public delegate void onOptions();

    /// <summary>
    /// The events are static, so listeners can subscribe before a manager exists and outlive it. A
    /// subscription also keeps its listener reachable, so an object that goes away during a run
    /// must unsubscribe.
    /// </summary>
    public static event onGearShiftedUp? OnGearShiftedUp;
    public static event onGearShiftedDown? OnGearShiftedDown;
    public static event onGearShiftedTo? OnGearShiftedTo;
    public static event onGearShiftedToN? OnGearShiftedToN;
    public static event onGearToggle? OnGearToggle;
    public static event onAutomaticGear? OnAutomaticGear;
    public static event onChangedCamera? OnChangedCamera;
    public static event onLookBackCamera? OnLookBackCamera;
    public static event onHoldOrbitCamera? OnHoldOrbitCamera;
    public static event onPressedLowBeamLights? OnPressedLowBeamLights;
    public static event onPressedHighBeamLights? OnPressedHighBeamLights;
    public static event onPressedLeftIndicatorLights? OnPressedLeftIndicatorLights;
    public static event onPressedRightIndicatorLights? OnPressedRightIndicatorLights;
    public static event onPressedIndicatorLights? OnPressedIndicatorLights;
    public static event onStartEngine? OnStartEngine;
    public static event onStopEngine? OnStopEngine;
    public static event onSteeringHelper? OnSteeringHelper;
    public static event onTractionHelper? OnTractionHelper;
    public static event onAngularDragHelper? OnAngularDragHelper;
    public static event onABS? OnABS;
    public static event onESP? OnESP;
    public static event onTCS? OnTCS;
    public static event onRecord? OnRecord;
    public static event onReplay? OnReplay;
    public static event onTrailerDetach? OnTrailerDetach;
    public static event onOptions? OnOptions;

    // ---- raisers, for the action callbacks and the dashboard buttons

    public void GearShiftUp() => OnGearShiftedUp?.Invoke();

    /// <summary>
    /// Like the other raisers, it calls the listeners synchronously, in the order they subscribed,
    /// and does nothing when there are none. An exception in one listener keeps the later ones from
    /// being called.
    /// </summary>
    public void GearShiftDown() => OnGearShiftedDown?.Invoke();

    public void GearShiftToN() => OnGearShiftedToN?.Invoke();

    /// <summary>
    /// No input action is bound to this command; it is raised only by code that calls this method.
    /// The same holds for AutomaticGear, StopEngine, the driving aids and Options.
    /// </summary>
    public void ToggleGear(VEX_Gearbox.TransmissionType transmissionType) => OnGearToggle?.Invoke(transmissionType);

    public void AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear) => OnAutomaticGear?.Invoke(semiAutomaticDNRPGear);

    public void ChangeCamera() => OnChangedCamera?.Invoke();

    public void LookBackCamera(bool state) => OnLookBackCamera?.Invoke(state);

    public void HoldOrbitCamera(bool state) => OnHoldOrbitCamera?.Invoke(state);

    public void LowBeamHeadlights() => OnPressedLowBeamLights?.Invoke();

    public void HighBeamHeadlights(bool state) => OnPressedHighBeamLights?.Invoke(state);

    public void IndicatorLeftlights() => OnPressedLeftIndicatorLights?.Invoke();

    public void IndicatorRightlights() => OnPressedRightIndicatorLights?.Invoke();

    public void Indicatorlights() => OnPressedIndicatorLights?.Invoke();

    /// <summary>
    /// Starting and stopping are separate events and the engine's state is not checked here, so a
    /// listener must cope with a start request while the engine already runs.
    /// </summary>
    public void StartEngine() => OnStartEngine?.Invoke();

    public void StopEngine() => OnStopEngine?.Invoke();

    /// <summary>
    /// The aid events carry no on or off value; what a request changes is up to the listener.
    /// </summary>
    public void SteeringHelper() => OnSteeringHelper?.Invoke();

    public void TractionHelper() => OnTractionHelper?.Invoke();

    public void AngularDragHelper() => OnAngularDragHelper?.Invoke();

    public void ABS() => OnABS?.Invoke();

    public void ESP() => OnESP?.Invoke();

    public void TCS() => OnTCS?.Invoke();

    public void Record() => OnRecord?.Invoke();

    public void Replay() => OnReplay?.Invoke();

    public void TrailDetach() => OnTrailerDetach?.Invoke();

    public void Options() => OnOptions?.Invoke();

    /// <summary>
    /// Only the declaring class can set an event to null, so the reset has to live here. A new
    /// event must be added to this list, or its listeners from one run would still be called in the
    /// next.
    /// </summary>
    private static void ClearEvents()
    {
        OnGearShiftedUp = null;
        OnGearShiftedDown = null;
        OnGearShiftedTo = null;
        OnGearShiftedToN = null;
        OnGearToggle = null;
        OnAutomaticGear = null;
        OnChangedCamera = null;
        OnLookBackCamera = null;
        OnHoldOrbitCamera = null;
        OnPressedLowBeamLights = null;
        OnPressedHighBeamLights = null;
        OnPressedLeftIndicatorLights = null;
        OnPressedRightIndicatorLights = null;
        OnPressedIndicatorLights = null;
        OnStartEngine = null;
        OnStopEngine = null;
        OnSteeringHelper = null;
        OnTractionHelper = null;
        OnAngularDragHelper = null;
        OnABS = null;
        OnESP = null;
        OnTCS = null;
        OnRecord = null;
        OnReplay = null;
        OnTrailerDetach = null;
        OnOptions = null;
    }
}
