namespace Kavrolo;

/// <summary>
/// A front-engined, rear-driven coupé of about 450 hp: 1450 kg, 2.55 m wheelbase, six speeds to a top speed near
/// 285 km/h at the limiter.
/// </summary>
public static class SportsCarDesign
{
    public static CarDesign Create() => new()
    {
        name = CarTemplates.SportsCar,
        wheelbase = 2.55f,
        track = 1.64f,
        wheelRadius = 0.335f,
        wheelWidth = 0.27f,
        groundClearance = 0.13f,
        bodyStations =
        [
            new(-2.18f, 0.4f, 0.86f, 0.86f, 0.76f),
            new(-1.95f, 0.3f, 0.97f, 0.92f, 0.82f),
            new(-0.9f, 0.14f, 0.98f, 0.93f, 0.84f),
            new(0.45f, 0.14f, 0.93f, 0.93f, 0.84f),
            new(1.6f, 0.15f, 0.80f, 0.92f, 0.82f),
            new(2.12f, 0.2f, 0.68f, 0.88f, 0.74f),
            new(2.28f, 0.32f, 0.58f, 0.8f, 0.66f),
        ],
        cabinStations =
        [
            new(-1.7f, 0.94f, 0.99f, 0.8f, 0.76f),
            new(-0.75f, 0.94f, 1.27f, 0.8f, 0.6f),
            new(0.1f, 0.9f, 1.29f, 0.82f, 0.6f),
            new(1.05f, 0.86f, 0.9f, 0.86f, 0.8f),
        ],
        paint = new Color(0.82f, 0.06f, 0.05f),
        mass = 1450f,
        // Slightly nose-heavy, low in the body.
        centerOfMass = new Vector3(0f, 0.45f, 0.05f),
        suspensionDistance = 0.15f,
        springFront = 48000f,
        springRear = 52000f,
        damperFront = 3800f,
        damperRear = 4000f,
        antiRollFront = 6000f,
        antiRollRear = 4000f,
        maximumTorqueAsNM = 560f,
        maxTorqueAtRPM = 4500f,
        minEngineRPM = 900f,
        maxEngineRPM = 7500f,
        torqueCurve = new(new Keyframe(900f, 0.55f), new Keyframe(2500f, 0.85f), new Keyframe(4500f, 1f), new Keyframe(6000f, 0.95f), new Keyframe(7500f, 0.78f)),
        gearRatios = [3.9f, 2.5f, 1.8f, 1.4f, 1.12f, 0.92f],
        finalDriveRatio = 3.6f,
        shiftUpRPM = 6000f,
        shiftDownRPM = 3000f,
        shiftingTime = 0.15f,
        maxSteerAngle = 36f,
        // Sized to the tyres: full pedal sits just under the grip limit, so the anti-lock brakes rarely need to act.
        brakeTorqueFront = 3100f,
        brakeTorqueRear = 3400f,
        rearBrakeShare = 0.5f,
        // Early traction control: 560 N·m would light up the rear tyres in the first three gears. The cut grows with
        // the slip, so more torque settles at more slip: these figures keep the rear tyres below their peak slip
        // even with the nitrous burning, where a harder cut or a stronger boost pushed them past it and the drive
        // see-sawed (the car was slower with nitrous than without).
        tcsThreshold = 0.15f,
        tcsIntensity = 1.25f,
        nosTorqueMultiplier = 1.25f,
        downForce = 2f,
    };
}
