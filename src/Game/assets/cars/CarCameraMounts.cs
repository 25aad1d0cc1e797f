namespace Kavrolo;

/// <summary>
/// The two mounts the package camera can hang on: one over the bonnet just ahead of the windscreen for the hood
/// view, one low outside the left rear wheel for the wheel view.
/// </summary>
public static class CarCameraMounts
{
    public static void Add(GameObject root, CarDesign design)
    {
        var hood = new GameObject("HoodCamera", root.transform);
        hood.transform.localPosition = HoodPoint(design);
        hood.AddComponent<VEX_HoodCamera>();

        var wheel = new GameObject("WheelCamera", root.transform);
        float side = design.track * 0.5f + design.wheelWidth + 0.45f;
        wheel.transform.localPosition = new Vector3(-side, design.wheelRadius + 0.1f, -design.wheelbase * 0.5f - design.wheelRadius - 0.6f);
        wheel.AddComponent<VEX_WheelCamera>();
    }

    // Just above the front edge of the glasshouse, low enough that the bonnet shows at the bottom of the view; without a glasshouse, the top of the body at mid-length.
    private static Vector3 HoodPoint(CarDesign design)
    {
        if (design.cabinStations.Length == 0)
        {
            float top = design.bodyStations.Length > 0 ? design.bodyStations.Max(s => s.top) : 1f;
            return new Vector3(0f, top + 0.25f, 0f);
        }
        var front = design.cabinStations.MaxBy(s => s.z);
        return new Vector3(0f, front.top + 0.1f, front.z);
    }
}
