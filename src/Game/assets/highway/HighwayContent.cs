namespace Kavrolo;

/// <summary>The highway game's built-in resources: its settings asset, the list of cars a player can own and their templates.</summary>
public static class HighwayContent
{
    public static void Register()
    {
        Resources.Register(QM_Settings.ResourceName, HighwaySettingsAsset.Build);
        Resources.Register(QM_PlayerCars.ResourceName, PlayerCarsAsset.Build);
        PlayerCarsAsset.RegisterTemplates();
    }
}
