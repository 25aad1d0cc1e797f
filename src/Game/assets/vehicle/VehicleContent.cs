namespace Kavrolo;

/// <summary>The vehicle package's built-in resources: the settings asset, its companion assets and the car templates.</summary>
public static class VehicleContent
{
    public static void Register()
    {
        Resources.Register("VEX_Settings", VehicleSettingsAsset.Build);
        GroundMaterialsAsset.Register();
        Resources.Register("VEX_ChangableWheels", () => ScriptableObject.CreateInstance<VEX_ChangableWheels>());
        Templates.Register(VehicleTemplates.DefaultCarName, VehicleTemplates.BuildDefaultCar);
    }
}
