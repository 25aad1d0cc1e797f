namespace Kavrolo;

/// <summary>
/// A front-driven panel van with a 390 N·m diesel: 2200 kg, 3.3 m wheelbase, a high centre of mass and soft springs;
/// six speeds to about 165 km/h.
/// </summary>
public static class VanDesign
{
    public static CarDesign Create() => new()
    {
        name = CarTemplates.Van,
        wheelbase = 3.3f,
        track = 1.7f,
        wheelRadius = 0.36f,
        wheelWidth = 0.23f,
        groundClearance = 0.2f,
        bodyStations =
        [
            new(-2.65f, 0.28f, 2.0f, 0.94f, 0.88f),
            new(-2.5f, 0.22f, 2.05f, 0.94f, 0.88f),
            new(1.0f, 0.22f, 2.05f, 0.94f, 0.88f),
            new(1.05f, 0.22f, 1.2f, 0.94f, 0.92f),
            new(2.0f, 0.22f, 1.12f, 0.94f, 0.9f),
            new(2.45f, 0.26f, 1.0f, 0.91f, 0.84f),
            new(2.6f, 0.34f, 0.85f, 0.86f, 0.78f),
        ],
        cabinStations =
        [
            new(-2.3f, 1.32f, 1.8f, 0.955f, 0.92f),
            new(1.0f, 1.32f, 2.0f, 0.955f, 0.86f),
            new(1.95f, 1.05f, 1.16f, 0.93f, 0.9f),
        ],
        paint = new Color(0.92f, 0.92f, 0.9f),
        rim = new Color(0.25f, 0.25f, 0.27f),
        mass = 2200f,
        // Engine over the front wheels, body high off the road.
        centerOfMass = new Vector3(0f, 0.75f, 0.3f),
        suspensionDistance = 0.2f,
        springFront = 55000f,
        springRear = 65000f,
        damperFront = 4500f,
        damperRear = 5000f,
        antiRollFront = 5000f,
        antiRollRear = 3000f,
        maximumTorqueAsNM = 390f,
        maxTorqueAtRPM = 2000f,
        minEngineRPM = 800f,
        maxEngineRPM = 4500f,
        torqueCurve = new(new Keyframe(800f, 0.5f), new Keyframe(1600f, 0.95f), new Keyframe(2000f, 1f), new Keyframe(3000f, 0.95f), new Keyframe(4500f, 0.6f)),
        turboCharged = false,
        gearRatios = [4.2f, 2.4f, 1.5f, 1.1f, 0.9f, 0.8f],
        finalDriveRatio = 4.6f,
        shiftUpRPM = 3500f,
        shiftDownRPM = 1600f,
        shiftingTime = 0.3f,
        frontWheelDrive = true,
        differential = VEX_Differential.DifferentialType.Open,
        maxSteerAngle = 38f,
        // Most of the braking on the front: a laden van's rear goes light under hard braking.
        brakeTorqueFront = 5800f,
        brakeTorqueRear = 3200f,
        rearBrakeShare = 0.55f,
    };
}
