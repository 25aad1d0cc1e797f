namespace Kavrolo;

/// <summary>
/// The two mounts the package camera can hang on: one over the bonnet just ahead of the windscreen for the hood
/// view, one low outside the left rear wheel for the wheel view.
/// </summary>
public static class CarCameraMounts
{
    public static void Add(GameObject root, CarSpec spec)
    {
        var hood = new GameObject("HoodCamera", root.transform);
        hood.transform.localPosition = HoodPoint(spec);
        hood.AddComponent<VEX_HoodCamera>();

        var wheel = new GameObject("WheelCamera", root.transform);
        float side = spec.track * 0.5f + spec.wheelWidth + 0.45f;
        wheel.transform.localPosition = new Vector3(-side, spec.wheelRadius + 0.1f, -spec.wheelbase * 0.5f - spec.wheelRadius - 0.6f);
        wheel.AddComponent<VEX_WheelCamera>();
    }

    // Just above the front edge of the glasshouse, low enough that the bonnet shows at the bottom of the view; without a glasshouse, the top of the body at mid-length.
    private static Vector3 HoodPoint(CarSpec spec)
    {
        if (spec.cabinStations.Length == 0)
        {
            float top = spec.bodyStations.Length > 0 ? spec.bodyStations.Max(s => s.top) : 1f;
            return new Vector3(0f, top + 0.25f, 0f);
        }
        var front = spec.cabinStations.MaxBy(s => s.z);
        return new Vector3(0f, front.top + 0.1f, front.z);
    }
}
