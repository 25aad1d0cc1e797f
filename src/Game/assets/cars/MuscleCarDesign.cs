namespace Kavrolo;

/// <summary>
/// A rear-driven fastback coupé with a 6.4 l V8 of about 480 hp: 1750 kg, 2.95 m wheelbase, a long bonnet, flat sides
/// and a blunt nose; six tall-geared speeds to about 280 km/h, and a lazy, torque-heavy way of getting there.
/// </summary>
public static class MuscleCarDesign
{
    private static readonly Color Dark = new(0.05f, 0.05f, 0.055f);
    private static readonly Color Chrome = new(0.72f, 0.73f, 0.76f);

    public static CarDesign Create() => new()
    {
        name = CarTemplates.MuscleCar,
        wheelbase = 2.95f,
        track = 1.62f,
        wheelRadius = 0.35f,
        wheelWidth = 0.28f,
        groundClearance = 0.15f,
        bodyStations =
        [
            new(-2.52f, 0.34f, 0.92f, 0.9f, 0.84f),
            new(-2.42f, 0.22f, 0.98f, 0.95f, 0.88f),
            new(-1.3f, 0.16f, 0.97f, 0.96f, 0.88f),
            new(0.6f, 0.16f, 0.95f, 0.96f, 0.88f),
            new(1.9f, 0.17f, 0.93f, 0.94f, 0.86f),
            new(2.38f, 0.2f, 0.89f, 0.9f, 0.82f),
            new(2.5f, 0.3f, 0.82f, 0.86f, 0.78f),
        ],
        cabinStations =
        [
            new(-2.05f, 0.97f, 1.0f, 0.86f, 0.82f),
            new(-0.75f, 0.96f, 1.33f, 0.84f, 0.64f),
            new(0.25f, 0.95f, 1.35f, 0.85f, 0.64f),
            new(0.98f, 0.94f, 0.98f, 0.88f, 0.84f),
        ],
        trims =
        [
            // A raised scoop down the bonnet, a wide dark grille between the lamps and a ducktail on the boot.
            new("Scoop", [new(0.95f, 0.9f, 0.99f, 0.26f, 0.2f), new(1.6f, 0.9f, 1.03f, 0.3f, 0.22f), new(1.75f, 0.9f, 0.97f, 0.3f, 0.26f)]),
            new("Grille", [new(2.48f, 0.44f, 0.78f, 0.34f, 0.33f), new(2.52f, 0.44f, 0.78f, 0.34f, 0.33f)], Dark),
            new("Ducktail", [new(-2.55f, 0.92f, 1.02f, 0.86f, 0.82f), new(-2.3f, 0.96f, 1.0f, 0.92f, 0.86f)]),
            new("Bumper", [new(2.42f, 0.22f, 0.34f, 0.9f, 0.88f), new(2.54f, 0.24f, 0.34f, 0.84f, 0.82f)], Chrome),
        ],
        headLampSize = new(0.26f, 0.13f, 0.08f),
        headLampPlace = new(0.66f, 0.62f),
        // One wide strip of tail lamp each side, almost meeting in the middle.
        tailLampSize = new(0.56f, 0.1f, 0.08f),
        tailLampPlace = new(0.5f, 0.8f),
        paint = new Color(0.07f, 0.16f, 0.42f),
        rim = new Color(0.2f, 0.2f, 0.22f),
        mass = 1750f,
        // The big V8 sits behind the front axle but still loads the nose.
        centerOfMass = new Vector3(0f, 0.5f, 0.15f),
        suspensionDistance = 0.17f,
        springFront = 52000f,
        springRear = 55000f,
        damperFront = 3600f,
        damperRear = 3800f,
        antiRollFront = 5500f,
        antiRollRear = 3000f,
        maximumTorqueAsNM = 640f,
        maxTorqueAtRPM = 4200f,
        minEngineRPM = 750f,
        maxEngineRPM = 6400f,
        torqueCurve = new(new Keyframe(750f, 0.65f), new Keyframe(2000f, 0.88f), new Keyframe(4200f, 1f), new Keyframe(5500f, 0.93f), new Keyframe(6400f, 0.8f)),
        gearRatios = [2.75f, 1.93f, 1.42f, 1.1f, 0.92f, 0.81f],
        finalDriveRatio = 3.73f,
        shiftUpRPM = 5600f,
        shiftDownRPM = 2400f,
        shiftingTime = 0.2f,
        maxSteerAngle = 35f,
        brakeTorqueFront = 3600f,
        brakeTorqueRear = 4200f,
        rearBrakeShare = 0.5f,
        // 640 N·m through skinny-ish rear tyres: the aid has to step in early.
        tcsThreshold = 0.15f,
        tcsIntensity = 1.6f,
        downForce = 2f,
    };
}
