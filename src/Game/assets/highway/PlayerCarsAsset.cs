namespace Kavrolo;

/// <summary>The stored "QM_PlayerCars" list: the showroom's cars in showroom order, with their prices.</summary>
public static class PlayerCarsAsset
{
    private sealed record Entry(string VehicleName, string Template, int Price, bool Unlocked = false);

    // The first car is free so a new player can race at once; the rest cost roughly what a few good runs earn.
    private static readonly Entry[] entries =
    [
        new("Sports Car", CarTemplates.SportsCar, 0, Unlocked: true),
        new("Van", CarTemplates.Van, 15000),
    ];

    public static QM_PlayerCars Build()
    {
        var list = ScriptableObject.CreateInstance<QM_PlayerCars>();
        list.name = QM_PlayerCars.ResourceName;
        list.cars = entries.Select(e => new QM_PlayerCars.Cars
        {
            vehicleName = e.VehicleName,
            playerCar = Engine.Templates.Get(e.Template),
            unlocked = e.Unlocked,
            price = e.Price,
        }).ToArray();
        return list;
    }

}
