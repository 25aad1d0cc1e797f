namespace Kavrolo;

/// <summary>
/// A full-size pickup with a 5.0 l V8 of about 400 hp: 2300 kg, 3.55 m wheelbase, a tall square cab and a covered
/// bed, high off the road on soft springs and big tyres; six speeds to about 195 km/h, where its rev limit stops it.
/// </summary>
public static class PickupDesign
{
    private static readonly Color Dark = new(0.05f, 0.05f, 0.055f);
    private static readonly Color GrilleGrey = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Chrome = new(0.72f, 0.73f, 0.76f);

    public static CarDesign Create() => new()
    {
        name = CarTemplates.Pickup,
        wheelbase = 3.55f,
        track = 1.72f,
        wheelRadius = 0.4f,
        wheelWidth = 0.28f,
        groundClearance = 0.24f,
        bodyStations =
        [
            new(-3.02f, 0.5f, 1.12f, 0.97f, 0.93f),
            new(-2.95f, 0.36f, 1.14f, 1.0f, 0.95f),
            new(-0.6f, 0.3f, 1.14f, 1.0f, 0.95f),
            new(0.9f, 0.3f, 1.2f, 1.0f, 0.95f),
            new(2.1f, 0.3f, 1.2f, 0.98f, 0.9f),
            new(2.6f, 0.34f, 1.15f, 0.95f, 0.86f),
            new(2.74f, 0.42f, 1.05f, 0.92f, 0.82f),
        ],
        cabinStations =
        [
            new(-0.62f, 1.13f, 1.86f, 0.93f, 0.83f),
            new(-0.5f, 1.13f, 1.9f, 0.95f, 0.84f),
            new(0.55f, 1.16f, 1.88f, 0.96f, 0.84f),
            new(1.45f, 1.18f, 1.24f, 0.97f, 0.93f),
        ],
        trims =
        [
            // The bed: a dark liner inside the painted rails, open to the sky.
            new("BedLiner", [new(-2.9f, 1.0f, 1.146f, 0.87f, 0.87f), new(-0.68f, 1.0f, 1.146f, 0.87f, 0.87f)], Dark),
            new("Grille", [new(2.72f, 0.52f, 1.0f, 0.36f, 0.35f), new(2.77f, 0.52f, 1.0f, 0.36f, 0.35f)], GrilleGrey),
            new("Bumper", [new(2.66f, 0.34f, 0.5f, 0.96f, 0.94f), new(2.82f, 0.36f, 0.5f, 0.92f, 0.9f)], Chrome),
            new("RearBumper", [new(-3.1f, 0.4f, 0.52f, 0.96f, 0.94f), new(-2.96f, 0.4f, 0.52f, 0.98f, 0.96f)], Chrome),
        ],
        headLampSize = new(0.3f, 0.2f, 0.08f),
        headLampPlace = new(0.7f, 0.62f),
        tailLampSize = new(0.14f, 0.34f, 0.08f),
        tailLampPlace = new(0.9f, 0.55f),
        paint = new Color(0.55f, 0.08f, 0.06f),
        rim = new Color(0.7f, 0.7f, 0.72f),
        mass = 2300f,
        // Tall and nose-heavy: an empty bed puts little weight on the rear.
        centerOfMass = new Vector3(0f, 0.8f, 0.35f),
        suspensionDistance = 0.24f,
        springFront = 60000f,
        springRear = 72000f,
        damperFront = 4800f,
        damperRear = 5200f,
        antiRollFront = 6000f,
        antiRollRear = 3000f,
        maximumTorqueAsNM = 560f,
        maxTorqueAtRPM = 3800f,
        minEngineRPM = 700f,
        maxEngineRPM = 5500f,
        torqueCurve = new(new Keyframe(700f, 0.62f), new Keyframe(2000f, 0.9f), new Keyframe(3800f, 1f), new Keyframe(4800f, 0.92f), new Keyframe(5500f, 0.78f)),
        gearRatios = [4.2f, 2.6f, 1.8f, 1.4f, 1.18f, 1.0f],
        finalDriveRatio = 4.27f,
        shiftUpRPM = 4800f,
        shiftDownRPM = 2200f,
        shiftingTime = 0.25f,
        differential = VEX_Differential.DifferentialType.Limited,
        maxSteerAngle = 36f,
        brakeTorqueFront = 6000f,
        brakeTorqueRear = 4400f,
        rearBrakeShare = 0.55f,
        tcsThreshold = 0.2f,
        tcsIntensity = 1.3f,
        downForce = 1f,
    };
}
