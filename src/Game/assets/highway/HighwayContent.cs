namespace Kavrolo;

/// <summary>The highway game's built-in resources: its settings asset, the list of cars a player can own and their templates.</summary>
public static class HighwayContent
{
    public static void Register()
    {
        // The player's cars are built from the vehicle package's content (settings, effects, sounds): it comes first.
        if (!Templates.Exists(CarTemplates.SportsCar)) VehicleContent.Register();
        Resources.Register(QM_Settings.ResourceName, HighwaySettingsAsset.Build);
        Resources.Register(QM_PlayerCars.ResourceName, PlayerCarsAsset.Build);
        PlayerCarsAsset.RegisterTemplates();
    }
}
