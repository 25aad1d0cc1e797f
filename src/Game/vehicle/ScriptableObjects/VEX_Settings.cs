/// <summary>
/// The vehicle package's settings asset, stored in the built-in resources as "VEX_Settings". Cars and scene services
/// read the per-run copy (<see cref="VEX_RuntimeSettings"/>), so a behaviour or touch-scheme change made while playing
/// never reaches the stored asset.
/// </summary>
public class VEX_Settings : ScriptableObject
{
    /// <summary>The stored asset, cached after its first load.</summary>
    public static VEX_Settings? instance;

    static VEX_Settings() => Host.Resetting += () => instance = null;

    /// <summary>The stored asset as loaded by name; null (with one logged error) when the resources lack it.</summary>
    public static VEX_Settings? StoredInstance
    {
        get
        {
            if (instance == null) instance = Resources.Load<VEX_Settings>("VEX_Settings");
            return instance;
        }
    }

    /// <summary>
    /// The settings everyone reads, the highway game included: the per-run copy, so that a touch scheme chosen while
    /// playing is the one read back later.
    /// </summary>
    public static VEX_Settings Instance => VEX_RuntimeSettings.VEXSettingsInstance;

    public bool multithreading = true;
    public int behaviorSelectedIndex;
    public bool overrideFPS = true;
    public bool overrideFixedTimeStep = true;
    public float fixedTimeStep = 0.02f;
    public float maxAngularVelocity = 6f;
    public int maxFPS = 120;
    public bool overrideBehavior = true;
    public BehaviorType[] behaviorTypes = [];
    public bool useFixedWheelColliders = true;
    public bool autoReset = true;
    public bool useTelemetry;
    public bool useInputDebugger;
    public bool useMPH;
    public bool autoSaveLoadInputRebind = true;
    public MobileController mobileController = MobileController.TouchScreen;
    public bool mobileControllerEnabled;
    public float gyroSensitivity = 2.5f;
    public bool setLayers = true;
    public string VEXLayer = "VEX_Vehicle";
    public string VEXWheelColliderLayer = "VEX_WheelCollider";
    public string VEXDetachablePartLayer = "VEX_DetachablePart";
    public string VEXPropLayer = "VEX_Prop";
    public bool useHeadLightsAsVertexLights;
    public bool useBrakeLightsAsVertexLights = true;
    public bool useReverseLightsAsVertexLights = true;
    public bool useIndicatorLightsAsVertexLights = true;
    public bool useOtherLightsAsVertexLights = true;

    // Templates the lights, cameras, dashboard, telemetry and effects are made from.
    public GameObject? headLights_Low, headLights_High, brakeLights, reverseLights, indicatorLights_L, indicatorLights_R, tailLights, lightBox;
    public VEX_Camera? VEXMainCamera;
    public GameObject? VEXHoodCamera, VEXWheelCamera, VEXCinematicCamera, VEXFixedCamera, VEXCanvas, VEXTelemetry;

    // Sounds.
    public AudioClip? engineLowClipOn, engineLowClipOff, engineMedClipOn, engineMedClipOff, engineHighClipOn, engineHighClipOff;
    public AudioClip? engineIdleClipOn, engineIdleClipOff, engineStartClip, reversingClip, windClip, brakeClip;
    public AudioClip? wheelDeflateClip, wheelInflateClip, wheelFlatClip, indicatorClip, bumpClip, NOSClip, turboClip;
    public List<AudioClip> gearClips = new();
    public List<AudioClip> crashClips = new();
    public List<AudioClip> blowoutClip = new();
    public List<AudioClip> exhaustFlameClips = new();

    public GameObject? contactParticles, scratchParticles, wheelSparkleParticles, exhaustGas;
    public VEX_SkidmarksManager? skidmarksManager;
    public GameObject? wheelBlur;
    public Object? lensFlareData;

    // Authoring display state only.
    public bool foldGeneralSettings, foldBehaviorSettings, foldControllerSettings, foldUISettings, foldWheelPhysics, foldOptimization, foldTagsAndLayers, foldExtensions, resourcesSettings;

    private int warnedIndex = int.MinValue;

    /// <summary>
    /// The preset in use: <c>behaviorTypes[behaviorSelectedIndex]</c> while presets are switched on; null when they are
    /// off, and also (with one warning) when the index points outside the list, so a bad stored index means "no preset".
    /// </summary>
    public BehaviorType? SelectedBehaviorType
    {
        get
        {
            if (!overrideBehavior) return null;
            if (behaviorTypes is { Length: > 0 } && behaviorSelectedIndex >= 0 && behaviorSelectedIndex < behaviorTypes.Length)
                return behaviorTypes[behaviorSelectedIndex];
            if (warnedIndex != behaviorSelectedIndex)
            {
                warnedIndex = behaviorSelectedIndex;
                Debug.LogWarning($"VEX_Settings: behavior index {behaviorSelectedIndex} is outside the {behaviorTypes?.Length ?? 0} presets; cars keep their own values.");
            }
            return null;
        }
    }

    public enum MobileController
    {
        TouchScreen = 0,
        Gyro = 1,
        SteeringWheel = 2,
        Joystick = 3,
    }

    /// <summary>One behaviour preset: driving aids, steering, differential, shifting and tyre grip.</summary>
    [Serializable]
    public class BehaviorType
    {
        public string behaviorName = "New Behavior";
        public bool ABS = true;
        public bool ESP = true;
        public bool TCS = true;
        public bool steeringHelper = true;
        public bool tractionHelper = true;
        public bool angularDragHelper;
        public bool highSpeedWheelStabilizer;
        public bool driftMode;
        public bool driftAngleLimiter;
        public float driftAngleLimit = 30f;
        public float driftAngleCorrectionFactor = 3f;
        /// <summary>Maximum steer angle in degrees by speed in km/h.</summary>
        public AnimationCurve steeringCurve = new(new Keyframe(0f, 40f), new Keyframe(50f, 20f), new Keyframe(100f, 11f), new Keyframe(150f, 6f), new Keyframe(200f, 5f));
        public float steeringSensitivity = 1f;
        public bool counterSteering = true;
        public bool limitSteering = true;
        public VEX_Differential.DifferentialType differentialType = VEX_Differential.DifferentialType.Open;
        public float counterSteeringMinimum = 0.5f;
        public float counterSteeringMaximum = 1f;
        public float steeringSpeedMinimum = 0.5f;
        public float steeringSpeedMaximum = 1f;
        public float steeringHelperStrengthMinimum = 0.1f;
        public float steeringHelperStrengthMaximum = 1f;
        public float tractionHelperStrengthMinimum = 0.1f;
        public float tractionHelperStrengthMaximum = 1f;
        public float angularDrag = 0.1f;
        public float angularDragHelperMinimum = 0.1f;
        public float angularDragHelperMaximum = 1f;
        public float antiRollMinimum = 500f;
        public float gearShiftingThreshold = 0.8f;
        public float gearShiftingDelayMinimum = 0.15f;
        public float gearShiftingDelayMaximum = 0.5f;
        public float forwardExtremumSlip_F = 0.4f, forwardExtremumValue_F = 1f, forwardAsymptoteSlip_F = 0.8f, forwardAsymptoteValue_F = 0.5f;
        public float forwardExtremumSlip_R = 0.4f, forwardExtremumValue_R = 0.95f, forwardAsymptoteSlip_R = 0.75f, forwardAsymptoteValue_R = 0.5f;
        public float sidewaysExtremumSlip_F = 0.4f, sidewaysExtremumValue_F = 1f, sidewaysAsymptoteSlip_F = 0.5f, sidewaysAsymptoteValue_F = 0.75f;
        public float sidewaysExtremumSlip_R = 0.4f, sidewaysExtremumValue_R = 1.05f, sidewaysAsymptoteSlip_R = 0.5f, sidewaysAsymptoteValue_R = 0.8f;
    }
}
