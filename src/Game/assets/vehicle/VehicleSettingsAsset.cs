namespace Kavrolo;

/// <summary>The stored "VEX_Settings" values: the package options and the behaviour presets a player can pick.</summary>
public static class VehicleSettingsAsset
{
    /// <summary>Index of the preset cars start with: the balanced one, which suits the highway.</summary>
    public const int DefaultPreset = 2;

    // A driven tyre pushed past its peak keeps most of its grip, as the cars' own tyres do. With half of it (the
    // presets' generic curve) a strong engine, and more so with nitrous, spins its wheels into a slide and gets slower
    // at full throttle.
    private const float GripPastPeakSlip = 1.2f, GripPastPeak = 0.8f;

    public static VEX_Settings Build()
    {
        var s = ScriptableObject.CreateInstance<VEX_Settings>();
        s.name = "VEX_Settings";
        s.multithreading = true;
        s.overrideFPS = true;
        s.maxFPS = 60;
        s.overrideFixedTimeStep = true;
        s.fixedTimeStep = 0.02f;
        s.maxAngularVelocity = 6f;
        s.overrideBehavior = true;
        s.behaviorSelectedIndex = DefaultPreset;
        s.behaviorTypes = [Simulator(), Racing(), SemiArcade(), Drift(), Fun()];
        s.useFixedWheelColliders = true;
        s.autoReset = true;
        s.mobileController = VEX_Settings.MobileController.TouchScreen;
        s.mobileControllerEnabled = false;
        VehicleSounds.Fill(s);
        s.wheelBlur = Templates.Get(VehicleEffects.WheelBlurName);
        // Off unless asked for; the scene manager then puts the panel up.
        s.useTelemetry = false;
        s.VEXTelemetry = Templates.Exists(VehicleTelemetryPanel.TemplateName) ? Templates.Get(VehicleTelemetryPanel.TemplateName) : null;
        return s;
    }

    // Every aid off, the tyres as they are: for players who want the car raw.
    private static VEX_Settings.BehaviorType Simulator() => new()
    {
        behaviorName = "Simulator",
        ABS = false,
        ESP = false,
        TCS = false,
        steeringHelper = false,
        tractionHelper = false,
        counterSteering = false,
        differentialType = VEX_Differential.DifferentialType.Limited,
        angularDrag = 0.1f,
        antiRollMinimum = 500f,
        steeringHelperStrengthMaximum = 0.1f,
        tractionHelperStrengthMaximum = 0.1f,
        gearShiftingDelayMinimum = 0.25f,
        gearShiftingDelayMaximum = 0.5f,
    };

    private static VEX_Settings.BehaviorType Racing() => new()
    {
        behaviorName = "Racing",
        differentialType = VEX_Differential.DifferentialType.Limited,
        angularDrag = 0.15f,
        antiRollMinimum = 1000f,
        steeringHelperStrengthMaximum = 0.5f,
        tractionHelperStrengthMaximum = 0.5f,
        gearShiftingDelayMinimum = 0.1f,
        gearShiftingDelayMaximum = 0.2f,
        gearShiftingThreshold = 0.85f,
        forwardExtremumValue_F = 1.1f,
        forwardExtremumValue_R = 1.05f,
        forwardAsymptoteSlip_F = GripPastPeakSlip,
        forwardAsymptoteValue_F = GripPastPeak,
        forwardAsymptoteSlip_R = GripPastPeakSlip,
        forwardAsymptoteValue_R = GripPastPeak,
        sidewaysExtremumValue_F = 1.1f,
        sidewaysExtremumValue_R = 1.15f,
    };

    private static VEX_Settings.BehaviorType SemiArcade() => new()
    {
        behaviorName = "Semi-Arcade",
        angularDragHelper = true,
        highSpeedWheelStabilizer = true,
        differentialType = VEX_Differential.DifferentialType.Limited,
        angularDrag = 0.25f,
        antiRollMinimum = 1500f,
        steeringHelperStrengthMinimum = 0.25f,
        tractionHelperStrengthMinimum = 0.25f,
        angularDragHelperMinimum = 0.25f,
        gearShiftingDelayMinimum = 0.15f,
        gearShiftingDelayMaximum = 0.3f,
        forwardAsymptoteSlip_F = GripPastPeakSlip,
        forwardAsymptoteValue_F = GripPastPeak,
        forwardAsymptoteSlip_R = GripPastPeakSlip,
        forwardAsymptoteValue_R = GripPastPeak,
    };

    private static VEX_Settings.BehaviorType Drift() => new()
    {
        behaviorName = "Drift",
        ESP = false,
        TCS = false,
        tractionHelper = false,
        driftMode = true,
        driftAngleLimiter = true,
        driftAngleLimit = 40f,
        differentialType = VEX_Differential.DifferentialType.FullLocked,
        steeringCurve = new(new Keyframe(0f, 45f), new Keyframe(50f, 35f), new Keyframe(100f, 25f), new Keyframe(150f, 20f), new Keyframe(200f, 18f)),
        angularDrag = 0.1f,
        antiRollMinimum = 1000f,
        counterSteeringMinimum = 0.75f,
        sidewaysExtremumValue_R = 0.85f,
        sidewaysAsymptoteValue_R = 0.65f,
    };

    // Strong aids and grip, quick steering: a car that forgives everything.
    private static VEX_Settings.BehaviorType Fun() => new()
    {
        behaviorName = "Fun",
        angularDragHelper = true,
        highSpeedWheelStabilizer = true,
        differentialType = VEX_Differential.DifferentialType.Open,
        steeringCurve = new(new Keyframe(0f, 40f), new Keyframe(50f, 25f), new Keyframe(100f, 15f), new Keyframe(150f, 10f), new Keyframe(200f, 8f)),
        angularDrag = 0.5f,
        antiRollMinimum = 2500f,
        steeringHelperStrengthMinimum = 0.5f,
        tractionHelperStrengthMinimum = 0.5f,
        angularDragHelperMinimum = 0.5f,
        steeringSpeedMinimum = 0.75f,
        forwardExtremumValue_F = 1.2f,
        forwardExtremumValue_R = 1.2f,
        forwardAsymptoteSlip_F = GripPastPeakSlip,
        forwardAsymptoteValue_F = GripPastPeak,
        forwardAsymptoteSlip_R = GripPastPeakSlip,
        forwardAsymptoteValue_R = GripPastPeak,
        sidewaysExtremumValue_F = 1.25f,
        sidewaysExtremumValue_R = 1.3f,
    };
}
