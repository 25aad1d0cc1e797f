namespace Kavrolo;

/// <summary>
/// The customisation corner of a car: a customizer keeping the loadout under the car's name, a painter on the body
/// material, the changeable wheels, the four performance upgrades, the suspension tuning and the fitted looks (<see cref="CarAppearance"/>).
/// </summary>
public static class CarCustomization
{
    public static VEX_Customizer Add(GameObject root, CarDesign design)
    {
        var customizerObject = new GameObject("Customizer", root.transform);
        var customizer = customizerObject.AddComponent<VEX_Customizer>();
        customizer.saveFileName = design.name;
        // The car takes its behaviour preset after its first physics step; the upgrades build on what that leaves.
        customizer.initializeMethod = VEX_Customizer.InitializeMethod.AfterPhysicsStep;

        var paintManager = Child<VEX_VehicleUpgrade_PaintManager>(customizerObject, "Paint Manager");
        var painter = Child<VEX_VehicleUpgrade_Paint>(paintManager.gameObject, "Paint_1");
        painter.paintMaterial = root.transform.Find("Model/Body")?.GetComponent<MeshRenderer>()?.sharedMaterial;
        painter.id = Material.BaseColor;
        paintManager.paints = [painter];

        Child<VEX_VehicleUpgrade_WheelManager>(customizerObject, "Wheel Manager");

        var upgrades = Child<VEX_VehicleUpgrade_UpgradeManager>(customizerObject, "Upgrade Manager");
        upgrades.engine = Child<VEX_VehicleUpgrade_Engine>(upgrades.gameObject, "Engine");
        upgrades.brake = Child<VEX_VehicleUpgrade_Brake>(upgrades.gameObject, "Brake");
        upgrades.handling = Child<VEX_VehicleUpgrade_Handling>(upgrades.gameObject, "Handling");
        upgrades.speed = Child<VEX_VehicleUpgrade_Speed>(upgrades.gameObject, "Speed");

        Child<VEX_VehicleUpgrade_CustomizationManager>(customizerObject, "Customization Manager");
        CarAppearance.Add(customizerObject, root, design);
        return customizer;
    }

    private static T Child<T>(GameObject parent, string name) where T : Component
        => new GameObject(name, parent.transform).AddComponent<T>();
}
