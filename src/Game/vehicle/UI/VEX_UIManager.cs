using System.Globalization;

/// <summary>
/// The vehicle package's dashboard canvas for the player's vehicle: speed, engine speed and gear read-outs, the
/// rev-counter needle, the indicator, headlight and driving-aid lamps, the nitrous and fuel gauges, the record and
/// replay marks and the shift buttons that suit the gearbox. It also holds the settings, customisation and rebinding
/// panels, and the options command toggles the settings panel. Every reference is optional; a missing one skips its
/// step. It only reads the vehicle.
/// </summary>
public class VEX_UIManager : VEX_UIComponent
{
    private static VEX_UIManager? instance;

    static VEX_UIManager() => Host.Resetting += () => instance = null;

    /// <summary>The cached dashboard, else the first one in the scene (then cached).</summary>
    public static VEX_UIManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<VEX_UIManager>();
            return instance;
        }
    }

    public VEX_CarController? carController;

    public GameObject? dashboard;
    public GameObject? mobileControllers;
    public GameObject? customization;
    public GameObject? settings;
    public GameObject? rebindInputs;
    public GameObject? spawnVehicles;
    public GameObject? spawnPrototypeVehicles;
    public GameObject? dnrp;
    public GameObject? gearUp, gearDown;

    public Text? inCarSpeedText;
    public GameObject? inCarSpeedNeedle;

    public SpeedOMeter speedometer = new();

    public Image? left, right, headlights, ESP, ABS, TCS;
    public Image? NOS, gas;

    public Text? speedText, speedUnitText, RPMText, gearText;

    public GameObject? recording, replaying;

    public Button? rebindInputsButton;

    private static readonly Color LampOn = new(1f, 1f, 1f, 1f);
    private static readonly Color LampOff = new(0f, 0f, 0f, 0.2f);
    private const float KmhToMph = 0.6213709712f;

    // The read-outs change every frame; the text is written only when the whole number changed, so a steady speed
    // or gear costs nothing.
    private int shownSpeed = int.MinValue, shownRpm = int.MinValue;
    private readonly string[] gearNames = new string[16];

    public override void Awake()
    {
        if (spawnVehicles != null)
        {
            spawnVehicles.SetActive(false);
            if (spawnPrototypeVehicles != null) spawnPrototypeVehicles.SetActive(true);
        }
    }

    public override void OnEnable()
    {
        VEX_Events.Event_OnVEXUISpawned(this);
        VEX_InputManager.OnOptions += OnOptions;
    }

    public override void OnDisable()
    {
        VEX_Events.Event_OnVEXUIDestroyed(this);
        VEX_InputManager.OnOptions -= OnOptions;
    }

    /// <summary>
    /// The options command toggles the settings panel. Closing it closes what was opened from it (customisation,
    /// rebinding); pressed while the rebinding panel stands alone, it closes that and leaves the settings shut.
    /// </summary>
    public void OnOptions()
    {
        if (settings == null) return;
        bool subPanelOpen = rebindInputs != null && rebindInputs.activeSelf && !settings.activeSelf;
        settings.SetActive(!settings.activeSelf && !subPanelOpen);
        if (settings.activeSelf) return;
        if (customization != null) customization.SetActive(false);
        if (rebindInputs != null) rebindInputs.SetActive(false);
    }

    public override void LateUpdate()
    {
        carController = VEXSceneManager.activePlayerVehicle;
        var car = carController;
        var s = VEXSettings;

        if (VEXSceneManager.disableUIWhenNoPlayerVehicle)
        {
            if (s.mobileControllerEnabled && mobileControllers != null) ShowExactly(mobileControllers, car != null);
            if (dashboard != null) ShowExactly(dashboard, car != null);
        }
        if (rebindInputsButton != null) rebindInputsButton.interactable = !s.mobileControllerEnabled;
        if (car == null) return;

        if (speedometer.needle != null) speedometer.Operate(car.engineRPM);

        var stability = car.Stability;
        if (stability != null)
        {
            Lamp(ESP, stability.ESPEngaged);
            Lamp(ABS, stability.ABSEngaged);
            Lamp(TCS, stability.TCSEngaged);
        }
        var lights = car.Lights;
        if (lights != null)
        {
            Lamp(headlights, lights.lowBeamHeadlights);
            Lamp(left, lights.indicatorsLeft);
            Lamp(right, lights.indicatorsRight);
        }

        var addons = car.OtherAddonsManager;
        var nos = addons != null ? addons.Nos : null;
        var tank = addons != null ? addons.FuelTank : null;
        if (NOS != null) NOS.fillAmount = nos != null ? nos.amount : 0f;
        if (gas != null) gas.fillAmount = tank != null ? tank.fuelTankFillAmount : 0f;

        if (speedText != null)
        {
            float speed = car.absoluteSpeed * (s.useMPH ? KmhToMph : 1f);
            int whole = (int)MathF.Round(speed);
            if (whole != shownSpeed)
            {
                shownSpeed = whole;
                string text = whole.ToString(CultureInfo.InvariantCulture);
                speedText.text = text;
                if (inCarSpeedText != null) inCarSpeedText.text = text;
            }
            if (inCarSpeedNeedle != null)
            {
                var angles = inCarSpeedNeedle.transform.localEulerAngles;
                inCarSpeedNeedle.transform.localEulerAngles = new Vector3(angles.X, angles.Y, -180f * car.absoluteSpeed / 190f);
            }
        }
        if (speedUnitText != null) SetText(speedUnitText, s.useMPH ? "MPH" : "KMH");
        if (RPMText != null)
        {
            int rpm = (int)MathF.Round(car.engineRPM);
            if (rpm != shownRpm)
            {
                shownRpm = rpm;
                RPMText.text = rpm.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (gearText != null) SetText(gearText, GearName(car));

        var recorder = addons != null ? addons.Recorder : null;
        if (recorder != null)
        {
            var mode = recorder.mode;
            if (recording != null) ShowExactly(recording, mode == VEX_Recorder.RecorderMode.Record);
            if (replaying != null) ShowExactly(replaying, mode == VEX_Recorder.RecorderMode.Play);
        }

        var gearbox = car.Gearbox;
        var type = gearbox != null ? gearbox.transmissionType : (VEX_Gearbox.TransmissionType?)null;
        if (gearUp != null) ShowExactly(gearUp, type == VEX_Gearbox.TransmissionType.Manual);
        if (gearDown != null) ShowExactly(gearDown, type == VEX_Gearbox.TransmissionType.Manual);
        if (dnrp != null) ShowExactly(dnrp, type == VEX_Gearbox.TransmissionType.Automatic_DNRP);
    }

    /// <summary>"R" when rolling the other way, "N" in neutral, else the gear counted from 1.</summary>
    public string GearName(VEX_CarController car)
    {
        if (car.direction != 1) return "R";
        if (car.NGearNow) return "N";
        int gear = car.currentGear + 1;
        if (gear < 0 || gear >= gearNames.Length) return gear.ToString(CultureInfo.InvariantCulture);
        return gearNames[gear] ??= gear.ToString(CultureInfo.InvariantCulture);
    }

    private static void Lamp(Image? lamp, bool on)
    {
        if (lamp != null) lamp.color = on ? LampOn : LampOff;
    }

    private static void ShowExactly(GameObject go, bool shown)
    {
        if (go.activeSelf != shown) go.SetActive(shown);
    }

    private static void SetText(Text label, string text)
    {
        if (!ReferenceEquals(label.text, text) && label.text != text) label.text = text;
    }

    /// <summary>A needle that turns about one of its own axes by a fixed number of degrees per unit of input.</summary>
    [Serializable]
    public class SpeedOMeter
    {
        public enum TurnAxis { X = 0, Y = 1, Z = 2 }

        public GameObject? needle;
        public GameObject? inCarUpNeedle;
        public TurnAxis turnAxis = TurnAxis.Z;
        /// <summary>Degrees per unit of input.</summary>
        public float multiplierRotation;
        /// <summary>The needle's angle at rest; −1 until it is read from the needle.</summary>
        public float defRotation = -1f;
        public float currentRotation;
        public float input;

        public void Operate(float input)
        {
            if (needle == null) return;
            var t = needle.transform;
            var angles = t.localEulerAngles;
            if (defRotation == -1f) defRotation = Component(angles);
            currentRotation = defRotation + multiplierRotation * input;
            this.input = input;
            t.localEulerAngles = turnAxis switch
            {
                TurnAxis.X => new Vector3(currentRotation, angles.Y, angles.Z),
                TurnAxis.Y => new Vector3(angles.X, currentRotation, angles.Z),
                _ => new Vector3(angles.X, angles.Y, currentRotation),
            };
            if (turnAxis == TurnAxis.Z && inCarUpNeedle != null)
            {
                var up = inCarUpNeedle.transform.localEulerAngles;
                inCarUpNeedle.transform.localEulerAngles = new Vector3(up.X, up.Y, currentRotation);
            }
        }

        private float Component(Vector3 angles) => turnAxis switch
        {
            TurnAxis.X => angles.X,
            TurnAxis.Y => angles.Y,
            _ => angles.Z,
        };
    }
}
