namespace Kavrolo;

/// <summary>
/// A mid-engined wedge with a flat-plane V8 of about 620 hp: 1480 kg, 2.65 m wheelbase, 1.15 m tall, the cabin pushed
/// far forward; seven speeds to about 330 km/h.
/// </summary>
public static class SuperCarDesign
{
    private static readonly Color Carbon = new(0.06f, 0.06f, 0.07f);

    public static CarDesign Create() => new()
    {
        name = CarTemplates.SuperCar,
        wheelbase = 2.65f,
        track = 1.7f,
        wheelRadius = 0.345f,
        wheelWidth = 0.3f,
        groundClearance = 0.11f,
        bodyStations =
        [
            new(-2.32f, 0.32f, 0.86f, 0.95f, 0.86f),
            new(-2.2f, 0.2f, 0.9f, 1.0f, 0.88f),
            new(-1.1f, 0.12f, 0.9f, 1.01f, 0.86f),
            new(0.2f, 0.12f, 0.8f, 0.97f, 0.82f),
            new(1.3f, 0.12f, 0.68f, 0.98f, 0.84f),
            new(2.0f, 0.13f, 0.5f, 0.9f, 0.76f),
            new(2.33f, 0.16f, 0.36f, 0.78f, 0.62f),
        ],
        cabinStations =
        [
            new(-1.5f, 0.88f, 0.92f, 0.72f, 0.66f),
            new(-0.7f, 0.85f, 1.14f, 0.76f, 0.55f),
            new(0.15f, 0.8f, 1.15f, 0.8f, 0.55f),
            new(1.2f, 0.68f, 0.72f, 0.86f, 0.82f),
        ],
        trims =
        [
            // A wing on a single pylon, louvres over the engine, intakes ahead of the rear wheels and a splitter.
            new("Wing", [new(-2.28f, 1.0f, 1.035f, 0.88f, 0.88f), new(-1.98f, 1.02f, 1.05f, 0.88f, 0.88f)], Carbon),
            new("Pylon", [new(-2.18f, 0.84f, 1.02f, 0.05f, 0.05f), new(-2.06f, 0.84f, 1.03f, 0.05f, 0.05f)], Carbon),
            new("Louvres", [new(-2.1f, 0.86f, 0.91f, 0.6f, 0.58f), new(-1.55f, 0.86f, 0.91f, 0.62f, 0.6f)], Carbon),
            new("Intakes", [new(-0.95f, 0.34f, 0.58f, 1.01f, 1.0f), new(-0.45f, 0.36f, 0.54f, 0.99f, 0.98f)], Carbon),
            new("Splitter", [new(1.95f, 0.11f, 0.15f, 0.88f, 0.88f), new(2.36f, 0.13f, 0.16f, 0.74f, 0.74f)], Carbon),
        ],
        // Slits: the nose is too thin for anything taller.
        headLampSize = new(0.36f, 0.06f, 0.08f),
        headLampPlace = new(0.6f, 0.75f),
        tailLampSize = new(0.3f, 0.07f, 0.08f),
        tailLampPlace = new(0.66f, 0.75f),
        paint = new Color(0.25f, 0.75f, 0.2f),
        glass = new Color(0.05f, 0.06f, 0.08f),
        rim = new Color(0.12f, 0.12f, 0.13f),
        mass = 1480f,
        // Engine behind the seats: the weight sits low and a little behind the middle.
        centerOfMass = new Vector3(0f, 0.38f, -0.08f),
        suspensionDistance = 0.12f,
        springFront = 60000f,
        springRear = 66000f,
        damperFront = 4600f,
        damperRear = 4900f,
        antiRollFront = 7000f,
        antiRollRear = 5000f,
        sidewaysFront = CarDesign.Curve(0.35f, 1.1f, 0.9f, 0.9f),
        sidewaysRear = CarDesign.Curve(0.35f, 1.15f, 0.9f, 0.95f),
        maximumTorqueAsNM = 720f,
        maxTorqueAtRPM = 5500f,
        minEngineRPM = 1000f,
        maxEngineRPM = 8500f,
        torqueCurve = new(new Keyframe(1000f, 0.5f), new Keyframe(3000f, 0.9f), new Keyframe(5500f, 1f), new Keyframe(7500f, 0.93f), new Keyframe(8500f, 0.8f)),
        gearRatios = [3.76f, 2.67f, 2.06f, 1.67f, 1.4f, 1.21f, 1.09f],
        // A tall final drive with short gears: the showroom reads the final drive as the car's speed.
        finalDriveRatio = 3.05f,
        shiftUpRPM = 7600f,
        shiftDownRPM = 3800f,
        shiftingTime = 0.1f,
        maxSteerAngle = 34f,
        // Sized just under the tyres' grip, with more on the rear than a front-engined car carries: the nose is light.
        brakeTorqueFront = 2600f,
        brakeTorqueRear = 3600f,
        rearBrakeShare = 0.6f,
        tcsThreshold = 0.1f,
        tcsIntensity = 1.6f,
        downForce = 8f,
    };
}
