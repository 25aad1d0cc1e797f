namespace Kavrolo;

/// <summary>
/// Everything that tells one of our cars from another: size and shape, mass, suspension, tyres, engine, gearing and
/// brakes. <see cref="CarBuilder"/> turns it into a template.
/// </summary>
public sealed class CarDesign
{
    public string name = "Car";

    // ---- shape, in metres; the car's origin is on the ground under the middle of the wheelbase.
    public float wheelbase = 2.6f;
    public float track = 1.55f;
    public float wheelRadius = 0.33f;
    public float wheelWidth = 0.24f;
    public float groundClearance = 0.14f;
    /// <summary>Cross-sections of the lower body from the rear to the front.</summary>
    public BodyStation[] bodyStations = [];
    /// <summary>Cross-sections of the glasshouse from the rear to the front.</summary>
    public BodyStation[] cabinStations = [];
    /// <summary>Extra body pieces: grilles, bumpers, scoops, wings.</summary>
    public CarTrim[] trims = [];
    /// <summary>A painted panel over the top of the glasshouse, so the glass reads as windows rather than a dark box.</summary>
    public bool paintedRoof = true;
    /// <summary>Size of each head and tail lamp's glass (width, height, depth).</summary>
    public Vector3 headLampSize = new(0.34f, 0.11f, 0.08f), tailLampSize = new(0.34f, 0.11f, 0.08f);
    /// <summary>Where the lamps sit on the nose and tail: share of the half width out from the middle, share of the height up.</summary>
    public Vector2 headLampPlace = new(0.62f, 0.68f), tailLampPlace = new(0.7f, 0.72f);
    public Color paint = new(0.8f, 0.1f, 0.08f);
    public Color glass = new(0.08f, 0.1f, 0.13f);
    public Color rim = new(0.7f, 0.7f, 0.72f);

    // ---- body physics
    public float mass = 1400f;
    /// <summary>Centre of mass in the car's frame; a real car's sits about a third of the way up its body.</summary>
    public Vector3 centerOfMass = new(0f, 0.5f, 0f);

    // ---- suspension and tyres
    public float suspensionDistance = 0.16f;
    public float springFront = 45000f, springRear = 45000f;
    public float damperFront = 3500f, damperRear = 3500f;
    public float antiRollFront = 3000f, antiRollRear = 2000f;
    public float forceAppPointDistance = 0.1f;
    /// <summary>
    /// Road tyres: peak grip at 0.4 forward and 0.35 sideways slip, and most of it kept past the peak, as real tyres
    /// keep it. The behaviour preset the player picks reshapes them once the car runs.
    /// </summary>
    public WheelFrictionCurve forwardFront = Curve(0.4f, 1f, 1.2f, 0.8f), sidewaysFront = Curve(0.35f, 1f, 0.9f, 0.85f);
    public WheelFrictionCurve forwardRear = Curve(0.4f, 1f, 1.2f, 0.8f), sidewaysRear = Curve(0.35f, 1.05f, 0.9f, 0.9f);

    // ---- drivetrain
    public float maximumTorqueAsNM = 300f;
    public float maxTorqueAtRPM = 4500f;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 7000f;
    public AnimationCurve torqueCurve = new(new Keyframe(800f, 0.6f), new Keyframe(4500f, 1f), new Keyframe(7000f, 0.8f));
    public bool turboCharged;
    public float[] gearRatios = [4.35f, 2.5f, 1.66f, 1.23f, 1f, 0.85f];
    public float finalDriveRatio = 3.73f;
    public float shiftUpRPM = 5500f;
    public float shiftDownRPM = 2750f;
    public float shiftingTime = 0.2f;
    public bool frontWheelDrive;
    public VEX_Differential.DifferentialType differential = VEX_Differential.DifferentialType.Limited;

    // ---- steering and brakes
    public float maxSteerAngle = 38f;
    public float steerSpeed = 1f;
    /// <summary>Brake torque of the whole front axle at full pedal, N·m; the rear gets <see cref="rearBrakeShare"/> of its own figure.</summary>
    public float brakeTorqueFront = 3000f;
    public float brakeTorqueRear = 3000f;
    public float rearBrakeShare = 0.65f;

    // ---- driving aids and aero
    /// <summary>Forward slip at which traction control starts to cut the drive, and how hard it cuts.</summary>
    public float tcsThreshold = 0.35f;
    public float tcsIntensity = 1f;
    /// <summary>Engine torque factor while the nitrous burns.</summary>
    public float nosTorqueMultiplier = 1.5f;
    public float downForce = 10f;

    public static WheelFrictionCurve Curve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
        => new() { extremumSlip = extremumSlip, extremumValue = extremumValue, asymptoteSlip = asymptoteSlip, asymptoteValue = asymptoteValue, stiffness = 1f };
}
