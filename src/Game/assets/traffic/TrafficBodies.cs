/*
 * Describes six traffic vehicles as plain data: outline stations, wheels, paints, engine pitch,
 * speed and mass. Each Create method fills a new TrafficBody, and All gathers one of each.
 * Stations are listed from the back of the vehicle to the front, with the first number rising
 * along z, and axle positions use the same axis, so the rear ones are negative. The van takes its
 * body outline from VanDesign, so a change to that design changes the traffic van as well.
 */
namespace Kavrolo;

/// <summary>The kinds of car the road is filled with, small and quick to big and slow.</summary>
public static class TrafficBodies
{
    /// <summary>
    /// These strings become the name of each body. Compare against the constants and not typed
    /// text, since a value can differ from its identifier, as "SUV" does from Suv. The hatchback is
    /// the lightest at 1150, but not the fastest: its maximumSpeed is 95.
    /// </summary>
    public const string Hatchback = "Hatchback";
    /// <summary>
    /// The fastest of the six at 110, with the highest engineHz, 52. Its cabin begins at z -1.6
    /// while the body reaches back to -2.3, and that difference leaves room for the boot.
    /// </summary>
    public const string Saloon = "Saloon";
    /// <summary>
    /// The cabin runs back to z -2.18, almost the full length of the body, so there is no separate
    /// boot. Its wheels, at 0.37, are the largest of the four lighter kinds.
    /// </summary>
    public const string Suv = "SUV";
    /// <summary>
    /// Its cabin stations cover only z 0.3 to 1.95, which keeps the windows up front. They have to
    /// fit the outline borrowed from VanDesign, so check them whenever that outline changes.
    /// </summary>
    public const string Van = "Van";
    /// <summary>
    /// The only one with a cargo box. The box ends at z 2.1 and the cab starts at 2.2, which leaves
    /// a gap of 0.1 between them; moving either end means checking the other. It also has three
    /// axles, two of them at the rear.
    /// </summary>
    public const string Lorry = "Lorry";
    /// <summary>
    /// The heaviest and slowest, and the only one that turns paintedRoof off. Its side windows are
    /// at 1.262 against 1.25 for the body, so they stand just proud of the panels; at equal widths
    /// the two surfaces would coincide. Like the lorry, it sets its own lamp heights and sizes,
    /// which the other four leave at the defaults of TrafficBody.
    /// </summary>
    public const string Bus = "Bus";

    /// <summary>
    /// Builds new objects on each call, so keep the result if identity matters or if building them
    /// again would be wasteful. The order is by rising mass, 1150 to 12000, but not by speed, which
    /// goes 95, 110, 100, 90, 80, 75. A new kind needs a name constant, a Create method and an
    /// entry here; without the entry it is missing from this array.
    /// </summary>
    public static TrafficBody[] All() => [CreateHatchback(), CreateSaloon(), CreateSuv(), CreateVan(), CreateLorry(), CreateBus()];

    /// <summary>A small five-door with a near-upright tailgate.</summary>
    public static TrafficBody CreateHatchback() => new()
    {
        name = Hatchback,
        maximumSpeed = 95f,
        bodyStations =
        [
            new(-1.85f, 0.32f, 0.98f, 0.83f, 0.76f),
            new(-1.72f, 0.24f, 1.02f, 0.87f, 0.8f),
            new(1.55f, 0.24f, 0.95f, 0.87f, 0.82f),
            new(1.98f, 0.28f, 0.8f, 0.85f, 0.76f),
            new(2.15f, 0.36f, 0.66f, 0.8f, 0.7f),
        ],
        cabinStations =
        [
            new(-1.78f, 0.98f, 1.36f, 0.8f, 0.66f),
            new(-1.55f, 0.98f, 1.48f, 0.81f, 0.68f),
            new(0.25f, 0.98f, 1.5f, 0.83f, 0.68f),
            new(1.3f, 0.93f, 0.98f, 0.86f, 0.82f),
        ],
        wheelRadius = 0.31f,
        wheelWidth = 0.2f,
        track = 1.5f,
        axles = [-1.2f, 1.3f],
        paints = ["Red", "Blue", "Silver", "Yellow"],
        engineHz = 46f,
        mass = 1150f,
    };

    /// <summary>A four-door with a separate boot.</summary>
    public static TrafficBody CreateSaloon() => new()
    {
        name = Saloon,
        maximumSpeed = 110f,
        bodyStations =
        [
            new(-2.3f, 0.4f, 0.9f, 0.84f, 0.74f),
            new(-2.15f, 0.25f, 1.0f, 0.9f, 0.82f),
            new(1.7f, 0.24f, 0.92f, 0.9f, 0.84f),
            new(2.3f, 0.28f, 0.76f, 0.87f, 0.76f),
            new(2.5f, 0.36f, 0.62f, 0.82f, 0.7f),
        ],
        cabinStations =
        [
            new(-1.6f, 0.97f, 1.02f, 0.84f, 0.8f),
            new(-0.85f, 0.97f, 1.44f, 0.83f, 0.66f),
            new(0.55f, 0.95f, 1.45f, 0.84f, 0.66f),
            new(1.45f, 0.9f, 0.95f, 0.88f, 0.84f),
        ],
        wheelRadius = 0.32f,
        wheelWidth = 0.22f,
        track = 1.56f,
        axles = [-1.35f, 1.5f],
        paints = ["Black", "Silver", "White", "Blue"],
        engineHz = 52f,
        mass = 1450f,
    };

    /// <summary>A tall estate on big wheels, high off the road.</summary>
    public static TrafficBody CreateSuv() => new()
    {
        name = Suv,
        maximumSpeed = 100f,
        bodyStations =
        [
            new(-2.25f, 0.42f, 1.15f, 0.9f, 0.84f),
            new(-2.12f, 0.34f, 1.2f, 0.94f, 0.88f),
            new(1.7f, 0.34f, 1.14f, 0.94f, 0.88f),
            new(2.25f, 0.38f, 1.0f, 0.92f, 0.84f),
            new(2.45f, 0.48f, 0.88f, 0.86f, 0.78f),
        ],
        cabinStations =
        [
            new(-2.18f, 1.17f, 1.7f, 0.88f, 0.76f),
            new(-1.9f, 1.17f, 1.78f, 0.89f, 0.78f),
            new(0.6f, 1.15f, 1.78f, 0.9f, 0.78f),
            new(1.55f, 1.11f, 1.18f, 0.92f, 0.88f),
        ],
        wheelRadius = 0.37f,
        wheelWidth = 0.26f,
        track = 1.62f,
        axles = [-1.35f, 1.45f],
        paints = ["White", "Black", "Green", "Silver"],
        engineHz = 42f,
        mass = 2000f,
    };

    /// <summary>A panel van: a tall box with a short bonnet and windows only up front.</summary>
    public static TrafficBody CreateVan() => new()
    {
        name = Van,
        maximumSpeed = 90f,
        // The same panel van the player can drive, with windows only up front.
        bodyStations = VanDesign.Create().bodyStations,
        cabinStations =
        [
            new(0.3f, 1.3f, 1.9f, 0.955f, 0.9f),
            new(1.0f, 1.3f, 2.0f, 0.955f, 0.86f),
            new(1.95f, 1.06f, 1.16f, 0.93f, 0.9f),
        ],
        wheelRadius = 0.35f,
        wheelWidth = 0.23f,
        track = 1.7f,
        axles = [-1.6f, 1.7f],
        paints = ["White", "Silver", "Blue", "Red"],
        engineHz = 34f,
        mass = 2200f,
    };

    /// <summary>A rigid lorry: a flat-fronted cab ahead of a tall load box, twin rear axles.</summary>
    public static TrafficBody CreateLorry() => new()
    {
        name = Lorry,
        maximumSpeed = 80f,
        bodyStations =
        [
            new(2.2f, 0.55f, 2.95f, 1.22f, 1.12f),
            new(4.0f, 0.55f, 2.95f, 1.22f, 1.12f),
            new(4.3f, 0.6f, 2.75f, 1.2f, 1.08f),
        ],
        cabinStations =
        [
            new(3.0f, 1.75f, 2.7f, 1.235f, 1.13f),
            new(4.05f, 1.75f, 2.72f, 1.235f, 1.13f),
            new(4.3f, 1.8f, 2.6f, 1.21f, 1.09f),
        ],
        cargoMin = new(-1.25f, 1.0f, -4.3f),
        cargoMax = new(1.25f, 3.65f, 2.1f),
        cargoColor = new(0.9f, 0.9f, 0.88f),
        wheelRadius = 0.5f,
        wheelWidth = 0.32f,
        track = 2.0f,
        axles = [-3.0f, -1.7f, 3.3f],
        headLampHeight = 0.85f,
        tailLampHeight = 0.8f,
        headLampSize = new(0.34f, 0.16f, 0.07f),
        tailLampSize = new(0.3f, 0.14f, 0.07f),
        paints = ["Red", "Blue", "White", "Orange"],
        engineHz = 27f,
        mass = 9000f,
    };

    /// <summary>A single-deck coach with a band of windows down both sides.</summary>
    public static TrafficBody CreateBus() => new()
    {
        name = Bus,
        maximumSpeed = 75f,
        bodyStations =
        [
            new(-5.75f, 0.4f, 3.1f, 1.25f, 1.2f),
            new(5.6f, 0.4f, 3.15f, 1.25f, 1.2f),
            new(5.78f, 0.45f, 3.0f, 1.22f, 1.16f),
        ],
        cabinStations =
        [
            new(-5.5f, 1.55f, 2.7f, 1.262f, 1.262f),
            new(5.5f, 1.55f, 2.7f, 1.262f, 1.262f),
            new(5.81f, 1.3f, 2.85f, 1.2f, 1.2f),
        ],
        wheelRadius = 0.5f,
        wheelWidth = 0.3f,
        track = 2.05f,
        axles = [-3.2f, 3.5f],
        headLampHeight = 0.75f,
        tailLampHeight = 0.95f,
        headLampSize = new(0.36f, 0.14f, 0.07f),
        tailLampSize = new(0.2f, 0.3f, 0.07f),
        paints = ["Red", "Green", "White", "Yellow"],
        paintedRoof = false,
        engineHz = 25f,
        mass = 12000f,
    };
}
