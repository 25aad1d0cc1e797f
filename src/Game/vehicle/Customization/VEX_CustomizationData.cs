/// <summary>
/// The tuning record of one car: suspension, camber, headlight and smoke colours, plus a few driving options that are
/// only carried along. Field order is the stored JSON's key order.
/// </summary>
[Serializable]
public class VEX_CustomizationData
{
    /// <summary>
    /// False means the values do not yet come from a car: the tuning manager's Capture then
    /// overwrites the suspension, camber and colour fields it can read from the car and sets this
    /// to true, so the defaults below rarely reach the wheels.
    /// </summary>
    public bool initialized;
    /// <summary>
    /// The distance setters turn anything at or below 0.01 into 0.05 and store that, so a record
    /// holding 0 reads 0.05 once applied.
    /// </summary>
    public float suspensionDistanceFront = 0.2f;
    public float suspensionDistanceRear = 0.2f;
    public float suspensionSpringForceFront = 55000f;
    public float suspensionSpringForceRear = 55000f;
    public float suspensionDamperFront = 3500f;
    public float suspensionDamperRear = 3500f;
    /// <summary>
    /// SetTargetPos clamps this to 0..1, stores the clamped value and gives the wheel one minus it:
    /// 0.3 here puts 0.7 on the spring.
    /// </summary>
    public float suspensionTargetFront = 0.5f;
    public float suspensionTargetRear = 0.5f;
    /// <summary>
    /// Capture reads the left wheel only, while the setter writes both wheels of the axle.
    /// </summary>
    public float cambersFront;
    public float cambersRear;
    public float gearShiftingThreshold = 0.8f;
    public float clutchThreshold = 0.1f;
    public bool counterSteering = true;
    public bool steeringLimiter = true;
    public bool ABS;
    public bool ESP;
    public bool TCS;
    public bool SH;
    public bool NOS;
    public bool revLimiter;
    public bool automaticTransmission;
    public Color headlightColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Once an emitter has taken the colour, the setter stores it with alpha 0.35, whatever alpha
    /// was chosen.
    /// </summary>
    public Color wheelSmokeColor = new(1f, 1f, 1f, 1f);

    public VEX_CustomizationData() { }

    /// <summary>
    /// Stores every value unchecked; limits apply only when the manager's setters run. Pass true
    /// for initialized, or Capture replaces the given tuning with the car's own.
    /// </summary>
    public VEX_CustomizationData(bool initialized, float suspensionDistanceFront, float suspensionDistanceRear,
        float suspensionSpringForceFront, float suspensionSpringForceRear, float suspensionDamperFront, float suspensionDamperRear,
        float suspensionTargetFront, float suspensionTargetRear, float cambersFront, float cambersRear,
        float gearShiftingThreshold, float clutchThreshold, bool counterSteering, bool steeringLimiter,
        bool ABS, bool ESP, bool TCS, bool SH, bool NOS, bool revLimiter, bool automaticTransmission,
        Color headlightColor, Color wheelSmokeColor)
    {
        this.initialized = initialized;
        this.suspensionDistanceFront = suspensionDistanceFront;
        this.suspensionDistanceRear = suspensionDistanceRear;
        this.suspensionSpringForceFront = suspensionSpringForceFront;
        this.suspensionSpringForceRear = suspensionSpringForceRear;
        this.suspensionDamperFront = suspensionDamperFront;
        this.suspensionDamperRear = suspensionDamperRear;
        this.suspensionTargetFront = suspensionTargetFront;
        this.suspensionTargetRear = suspensionTargetRear;
        this.cambersFront = cambersFront;
        this.cambersRear = cambersRear;
        this.gearShiftingThreshold = gearShiftingThreshold;
        this.clutchThreshold = clutchThreshold;
        this.counterSteering = counterSteering;
        this.steeringLimiter = steeringLimiter;
        this.ABS = ABS;
        this.ESP = ESP;
        this.TCS = TCS;
        this.SH = SH;
        this.NOS = NOS;
        this.revLimiter = revLimiter;
        this.automaticTransmission = automaticTransmission;
        this.headlightColor = headlightColor;
        this.wheelSmokeColor = wheelSmokeColor;
    }
}
