namespace Kavrolo;

/// <summary>
/// The stored "QM_PlayerCars" list: the showroom's cars in showroom order, with their prices, and the player-car
/// templates it points at.
/// </summary>
/// <remarks>
/// A player car is one of our car designs with the race rules on it and a customizer that only writes its loadout
/// when told to: in the garage a player tries paints, wheels and upgrades before paying, and the cart saves the
/// loadout once the purchase went through. Its template has a name of its own, so its ownership, loadout and damage
/// keys never mix with the test drive's car of the same design.
/// </remarks>
public static class PlayerCarsAsset
{
    public const string TemplatePrefix = "QM_";

    private sealed record Entry(string VehicleName, string Design, int Price, bool Unlocked = false);

    // The first car is free so a new player can race at once, and the second is within the starting money so the first
    // choice is theirs; the rest climb from a few races' money to a long saving-up.
    private static readonly Entry[] entries =
    [
        new("Hatchback", CarTemplates.Hatchback, 0, Unlocked: true),
        new("Saloon", CarTemplates.Saloon, 8000),
        new("Pickup", CarTemplates.Pickup, 30000),
        new("Muscle Car", CarTemplates.MuscleCar, 45000),
        new("Sports Car", CarTemplates.SportsCar, 70000),
        new("Super Car", CarTemplates.SuperCar, 150000),
    ];

    /// <summary>The template names of the player cars, in showroom order.</summary>
    public static IEnumerable<string> TemplateNames => entries.Select(e => TemplatePrefix + e.Design);

    public static void RegisterTemplates()
    {
        foreach (var e in entries) Templates.Register(TemplatePrefix + e.Design, () => BuildPlayerCar(e.Design));
    }

    public static QM_PlayerCars Build()
    {
        var list = ScriptableObject.CreateInstance<QM_PlayerCars>();
        list.name = QM_PlayerCars.ResourceName;
        list.cars = entries.Select(e => new QM_PlayerCars.Cars
        {
            vehicleName = e.VehicleName,
            playerCar = Templates.Get(TemplatePrefix + e.Design),
            unlocked = e.Unlocked,
            price = e.Price,
        }).ToArray();
        return list;
    }

    private static GameObject BuildPlayerCar(string design)
    {
        var d = CarTemplates.Design(design) ?? throw new InvalidOperationException($"There is no car design named '{design}'.");
        d.name = TemplatePrefix + design;
        var root = CarBuilder.Build(d);
        PlayerContent.AddPlayerRules(root);
        var customizer = root.GetComponentInChildren<VEX_Customizer>(true);
        if (customizer != null) customizer.autoSave = false;
        return root;
    }
}
