/*
 * Registers the vehicle package's resources and templates by name, so that loads by name can find
 * them. Builders are passed as methods, not as finished objects. Register has to run before
 * anything asks for these names.
 */
namespace Kavrolo;

/// <summary>The vehicle package's built-in resources: the settings asset, its companion assets and the car templates.</summary>
public static class VehicleContent
{
    public static void Register()
    {
        VehicleEffects.Register();
        Templates.Register(VehicleTelemetryPanel.TemplateName, VehicleTelemetryPanel.Build);
        Resources.Register("VEX_Settings", VehicleSettingsAsset.Build);
        GroundMaterialsAsset.Register();
        Resources.Register("VEX_ChangableWheels", ChangableWheelsAsset.Build);
        Resources.Register(VEX_InputActions.ResourceName, VehicleInputActionsAsset.Build);
        Templates.Register(VehicleTemplates.DefaultCarName, VehicleTemplates.BuildDefaultCar);
        CarTemplates.Register();
        Resources.Register("VEX_DemoScenes", DemoScenesAsset.Build);
    }
}
