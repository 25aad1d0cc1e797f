namespace Kavrolo;

/// <summary>
/// The add-ons our cars carry: nitrous, a fuel tank and a speed limiter (no limit in any gear until a mode sets one),
/// under one add-on manager.
/// </summary>
public static class CarAddons
{
    public static VEX_OtherAddons Add(GameObject root, CarSpec spec)
    {
        var addons = new GameObject("OtherAddons", root.transform).AddComponent<VEX_OtherAddons>();
        new GameObject("Nos", addons.transform).AddComponent<VEX_Nos>();
        new GameObject("FuelTank", addons.transform).AddComponent<VEX_FuelTank>();
        var limiter = new GameObject("Limiter", addons.transform).AddComponent<VEX_Limiter>();
        limiter.limitSpeedAtGear = new float[spec.gearRatios.Length];
        Array.Fill(limiter.limitSpeedAtGear, -1f);
        return addons;
    }
}
