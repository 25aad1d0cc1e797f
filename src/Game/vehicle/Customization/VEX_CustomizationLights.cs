/// <summary>
/// Where the tuning manager meets the car's lamps and wheel smoke. Kept in one place so that the tuning code reads
/// only "does the car have it" and "set the colour".
/// </summary>
public static class VEX_CustomizationLights
{
    /// <summary>Colours every low- and high-beam lamp; false when the car has no lights part with a lamp list.</summary>
    public static bool SetHeadlightsColor(VEX_CarController car, Color color)
    {
        var lights = car.Lights;
        if (lights == null || lights.lights == null) return false;
        foreach (var lamp in lights.lights)
            if (lamp != null && lamp.lightType is VEX_Light.LightType.Headlight_LowBeam or VEX_Light.LightType.Headlight_HighBeam)
                lamp.SetLightColor(color);
        return true;
    }

    /// <summary>The colour of the car's first headlight, or null when it has none.</summary>
    public static Color? FirstHeadlightColor(VEX_CarController car)
    {
        var lights = car.Lights;
        if (lights == null) return null;
        var headlights = lights.Headlights;
        return headlights.Length > 0 && headlights[0] != null ? headlights[0].GetLightColor() : null;
    }

    /// <summary>Gives every wheel-smoke emitter the colour; false when the car has no wheel smoke to colour.</summary>
    public static bool SetSmokeColor(VEX_CarController car, Color color, out bool taken)
    {
        taken = false;
        var particles = car.Particles;
        if (particles == null) return false;
        var emitters = particles.AllSlipParticles.ToArray();
        if (emitters.Length == 0) return false;
        var smoke = new Color(color.r, color.g, color.b, 0.35f);
        foreach (var emitter in emitters)
        {
            if (emitter.wheelParticles is not { } system) continue;
            var main = system.main;
            main.startColor = smoke;
            taken = true;
        }
        return true;
    }

    /// <summary>The start colour of the last wheel's smoke, or null when the car has none.</summary>
    public static Color? LastSmokeColor(VEX_CarController car)
    {
        var particles = car.Particles;
        if (particles == null) return null;
        Color? last = null;
        foreach (var emitter in particles.AllSlipParticles)
            if (emitter.wheelParticles is { } system) last = system.main.startColor.color;
        return last;
    }
}
