/*
 * Describes the rear-driven saloon purely as data, which CarTemplates turns into a car by handing
 * the result of Create to CarBuilder. The same design feeds the looks, where CarLook lofts its
 * cross-sections and places lamps from the end ones, and the sound, where CarSounds stretches the
 * driving layers by 6500 / 8000. Dimensions, gearing and engine figures therefore depend on one
 * another and are best changed together.
 */
namespace Kavrolo;

/// <summary>
/// A rear-driven four-door saloon with a 3.0 l straight six of about 250 hp: 1580 kg, 2.85 m wheelbase, a three-box body
/// with a proper boot; six speeds to about 250 km/h.
/// </summary>
public static class SaloonDesign
{
    /// <summary>
    /// Colours the intake only; the boot lip is left without a colour so that it takes the paint.
    /// </summary>
    private static readonly Color Dark = new(0.05f, 0.05f, 0.055f);
    /// <summary>
    /// Keeps the grille bright whatever the body paint is.
    /// </summary>
    private static readonly Color Chrome = new(0.72f, 0.73f, 0.76f);

    /// <summary>
    /// Top speed follows from gearing and wheel size: 6500 rpm / (0.83 * 3.9) turns the wheels at
    /// about 2008 rpm, which on a 0.33 m radius is about 69 m/s or 250 km/h. The low first and last
    /// cabin stations form the sloping screens; only the middle two pass the 60 % height test in
    /// CarLook.Roof, just enough for a roof slab. Grille stations straddle the nose at z 2.3, so it
    /// stands 2 cm proud.
    /// </summary>
    public static CarDesign Create() => new()
    {
        name = CarTemplates.Saloon,
        wheelbase = 2.85f,
        track = 1.58f,
        wheelRadius = 0.33f,
        wheelWidth = 0.24f,
        groundClearance = 0.15f,
        bodyStations =
        [
            new(-2.48f, 0.4f, 0.95f, 0.86f, 0.78f),
            new(-2.38f, 0.24f, 1.0f, 0.9f, 0.82f),
            new(-1.2f, 0.17f, 0.99f, 0.92f, 0.84f),
            new(0.5f, 0.17f, 0.96f, 0.92f, 0.85f),
            new(1.7f, 0.18f, 0.89f, 0.9f, 0.81f),
            new(2.16f, 0.24f, 0.79f, 0.83f, 0.72f),
            new(2.3f, 0.34f, 0.66f, 0.74f, 0.62f),
        ],
        cabinStations =
        [
            new(-1.8f, 0.98f, 1.03f, 0.84f, 0.8f),
            new(-0.95f, 0.97f, 1.43f, 0.86f, 0.66f),
            new(0.45f, 0.95f, 1.44f, 0.87f, 0.66f),
            new(1.38f, 0.9f, 0.95f, 0.88f, 0.85f),
        ],
        trims =
        [
            new("Grille", [new(2.28f, 0.4f, 0.58f, 0.26f, 0.24f), new(2.32f, 0.4f, 0.58f, 0.26f, 0.24f)], Chrome),
            new("Intake", [new(2.24f, 0.26f, 0.36f, 0.62f, 0.6f), new(2.32f, 0.27f, 0.36f, 0.56f, 0.54f)], Dark),
            // A small lip on the boot lid.
            new("BootLip", [new(-2.42f, 0.99f, 1.03f, 0.84f, 0.8f), new(-2.3f, 1.0f, 1.04f, 0.86f, 0.82f)]),
        ],
        headLampSize = new(0.4f, 0.09f, 0.08f),
        headLampPlace = new(0.6f, 0.66f),
        tailLampSize = new(0.44f, 0.1f, 0.08f),
        tailLampPlace = new(0.62f, 0.78f),
        paint = new Color(0.16f, 0.2f, 0.26f),
        rim = new Color(0.78f, 0.78f, 0.8f),
        mass = 1580f,
        centerOfMass = new Vector3(0f, 0.5f, 0.1f),
        suspensionDistance = 0.16f,
        springFront = 50000f,
        springRear = 52000f,
        damperFront = 3900f,
        damperRear = 4000f,
        antiRollFront = 5000f,
        antiRollRear = 3500f,
        maximumTorqueAsNM = 350f,
        maxTorqueAtRPM = 3000f,
        minEngineRPM = 800f,
        maxEngineRPM = 6500f,
        // A broad plateau: most of the torque from low revs to well past the middle.
        torqueCurve = new(new Keyframe(800f, 0.55f), new Keyframe(1800f, 0.95f), new Keyframe(3000f, 1f), new Keyframe(4800f, 0.97f), new Keyframe(6500f, 0.72f)),
        gearRatios = [3.55f, 2.22f, 1.51f, 1.15f, 0.96f, 0.83f],
        finalDriveRatio = 3.9f,
        shiftUpRPM = 5600f,
        shiftDownRPM = 2400f,
        shiftingTime = 0.18f,
        maxSteerAngle = 37f,
        brakeTorqueFront = 3100f,
        brakeTorqueRear = 3500f,
        rearBrakeShare = 0.5f,
        tcsThreshold = 0.25f,
        tcsIntensity = 1.2f,
        downForce = 3f,
    };
}
