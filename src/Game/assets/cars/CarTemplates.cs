namespace Kavrolo;

/// <summary>Our drivable cars, registered as templates by name.</summary>
public static class CarTemplates
{
    public const string SportsCar = "SportsCar";
    public const string Van = "Van";
    public const string Hatchback = "Hatchback";
    public const string Saloon = "Saloon";
    public const string MuscleCar = "MuscleCar";
    public const string SuperCar = "SuperCar";
    public const string Pickup = "Pickup";

    public static readonly string[] All = [SportsCar, Van, Hatchback, Saloon, MuscleCar, SuperCar, Pickup];

    private static readonly Dictionary<string, Func<CarDesign>> designs = new()
    {
        [SportsCar] = SportsCarDesign.Create,
        [Van] = VanDesign.Create,
        [Hatchback] = HatchbackDesign.Create,
        [Saloon] = SaloonDesign.Create,
        [MuscleCar] = MuscleCarDesign.Create,
        [SuperCar] = SuperCarDesign.Create,
        [Pickup] = PickupDesign.Create,
    };

    public static void Register()
    {
        foreach (var (name, design) in designs) Templates.Register(name, () => CarBuilder.Build(design()));
    }

    /// <summary>A fresh design of the named car, or null when there is none of that name.</summary>
    public static CarDesign? Design(string name) => designs.TryGetValue(name, out var create) ? create() : null;

    /// <summary>The car controller of a registered car template, or null (logged) when there is none of that name.</summary>
    public static VEX_CarController? Get(string name) => Templates.Get(name)?.GetComponent<VEX_CarController>();
}
