/*
 * Supplies the front-driven hatchback's numbers as a CarDesign, with no meshes or physics objects
 * made here. CarTemplates keeps Create as a delegate and runs it when the template is built or a
 * design is asked for. CarLook then lofts the station lists into body, glasshouse and trims, and
 * CarSounds scales the driving layers by maxEngineRPM over 8000, here 0.85.
 */
namespace Kavrolo;

/// <summary>
/// A small front-driven five-door hatchback with a 1.6 l four of about 120 hp: 1120 kg, 2.5 m wheelbase, short
/// overhangs and a tall glasshouse; five speeds to about 190 km/h.
/// </summary>
public static class HatchbackDesign
{
    /// <summary>
    /// Passed explicitly to the grille and bumper so they stay dark when the paint changes; the
    /// spoiler gives no colour and follows the body.
    /// </summary>
    private static readonly Color Dark = new(0.05f, 0.05f, 0.055f);

    /// <summary>
    /// Body stations must run rear to front, because the lamps take the first as the tail and the
    /// last as the nose: head lamps sit at height 0.32 + 0.66 * 0.28, about 0.50, and 0.66 * 0.6,
    /// about 0.40, either side of the middle. Cabin bottoms lie just below the body's top so no gap
    /// shows. Changing up from first at 5800 rpm lands at 5800 * 1.95 / 3.42, about 3300, which
    /// must stay above shiftDownRPM or the gearbox could hunt.
    /// </summary>
    public static CarDesign Create() => new()
    {
        name = CarTemplates.Hatchback,
        wheelbase = 2.5f,
        track = 1.48f,
        wheelRadius = 0.3f,
        wheelWidth = 0.2f,
        groundClearance = 0.15f,
        bodyStations =
        [
            new(-1.8f, 0.36f, 0.98f, 0.8f, 0.72f),
            new(-1.72f, 0.22f, 1.0f, 0.85f, 0.77f),
            new(-0.8f, 0.16f, 0.98f, 0.87f, 0.79f),
            new(0.9f, 0.16f, 0.93f, 0.87f, 0.8f),
            new(1.62f, 0.17f, 0.86f, 0.84f, 0.76f),
            new(1.98f, 0.22f, 0.74f, 0.76f, 0.66f),
            new(2.08f, 0.32f, 0.6f, 0.66f, 0.56f),
        ],
        cabinStations =
        [
            new(-1.77f, 0.99f, 1.3f, 0.79f, 0.66f),
            new(-1.52f, 0.99f, 1.47f, 0.82f, 0.68f),
            new(0.1f, 0.96f, 1.49f, 0.84f, 0.68f),
            new(1.12f, 0.9f, 0.95f, 0.85f, 0.82f),
        ],
        trims =
        [
            // A lip spoiler over the tailgate and a slim dark grille under the bonnet.
            new("Spoiler", [new(-1.84f, 1.37f, 1.41f, 0.77f, 0.75f), new(-1.56f, 1.45f, 1.5f, 0.8f, 0.78f)]),
            new("Grille", [new(2.06f, 0.34f, 0.47f, 0.34f, 0.32f), new(2.1f, 0.34f, 0.47f, 0.34f, 0.32f)], Dark),
            new("Bumper", [new(2.0f, 0.2f, 0.3f, 0.74f, 0.72f), new(2.1f, 0.22f, 0.3f, 0.66f, 0.64f)], Dark),
        ],
        headLampSize = new(0.3f, 0.13f, 0.08f),
        headLampPlace = new(0.6f, 0.66f),
        // Tall lamps up the tailgate's edges.
        tailLampSize = new(0.14f, 0.26f, 0.08f),
        tailLampPlace = new(0.86f, 0.55f),
        paint = new Color(0.95f, 0.75f, 0.1f),
        rim = new Color(0.62f, 0.63f, 0.66f),
        mass = 1120f,
        // Engine and gearbox over the front wheels.
        centerOfMass = new Vector3(0f, 0.5f, 0.25f),
        suspensionDistance = 0.17f,
        springFront = 36000f,
        springRear = 32000f,
        damperFront = 3000f,
        damperRear = 2800f,
        antiRollFront = 3500f,
        antiRollRear = 2500f,
        maximumTorqueAsNM = 160f,
        maxTorqueAtRPM = 4200f,
        minEngineRPM = 850f,
        maxEngineRPM = 6800f,
        torqueCurve = new(new Keyframe(850f, 0.6f), new Keyframe(2500f, 0.85f), new Keyframe(4200f, 1f), new Keyframe(5800f, 0.92f), new Keyframe(6800f, 0.75f)),
        gearRatios = [3.42f, 1.95f, 1.28f, 0.97f, 0.78f],
        finalDriveRatio = 4.06f,
        shiftUpRPM = 5800f,
        shiftDownRPM = 2600f,
        shiftingTime = 0.25f,
        frontWheelDrive = true,
        differential = VEX_Differential.DifferentialType.Open,
        maxSteerAngle = 40f,
        brakeTorqueFront = 2200f,
        brakeTorqueRear = 1800f,
        rearBrakeShare = 0.5f,
        downForce = 2f,
    };
}
