namespace Kavrolo;

/// <summary>
/// The add-ons our cars carry: nitrous, a fuel tank, a drive recorder, a speed limiter (no limit in any gear until a mode sets one), a
/// tail pipe and a body that leans with the motion, under one add-on manager; and the level-of-detail switch.
/// </summary>
public static class CarAddons
{
    /// <summary>Adds the add-ons to a car whose visible body has been built under <paramref name="model"/>.</summary>
    public static VEX_OtherAddons Add(GameObject root, CarDesign design, GameObject model)
    {
        var addons = new GameObject("OtherAddons", root.transform).AddComponent<VEX_OtherAddons>();
        new GameObject("Nos", addons.transform).AddComponent<VEX_Nos>().torqueMultiplier = design.nosTorqueMultiplier;
        new GameObject("FuelTank", addons.transform).AddComponent<VEX_FuelTank>();
        new GameObject("Recorder", addons.transform).AddComponent<VEX_Recorder>();
        var limiter = new GameObject("Limiter", addons.transform).AddComponent<VEX_Limiter>();
        limiter.limitSpeedAtGear = new float[design.gearRatios.Length];
        Array.Fill(limiter.limitSpeedAtGear, -1f);

        // One tail pipe under the rear bumper on the left, pointing back.
        var exhausts = new GameObject("Exhausts", addons.transform).AddComponent<VEX_Exhausts>();
        var pipe = new GameObject("Exhaust", exhausts.transform);
        float tail = design.bodyStations.Length > 0 ? design.bodyStations[0].z : -design.wheelbase;
        pipe.transform.localPosition = new Vector3(-design.track * 0.3f, design.groundClearance + 0.08f, tail - 0.05f);
        pipe.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        exhausts.exhausts = [VehicleEffects.AddExhaust(pipe)];

        // Blurred discs just outside the tyres' faces, sized to the car's wheels.
        var blur = new GameObject("WheelBlur", addons.transform).AddComponent<VEX_WheelBlur>();
        blur.scale = design.wheelRadius * 0.98f;
        blur.offset = new Vector3(0.5f * design.wheelWidth + 0.012f, 0f, 0f);

        // The body leans about the centre of mass; the wheels stay out of it, they follow the simulated wheels.
        var tiltHolder = new GameObject("BodyTilt", addons.transform);
        tiltHolder.transform.localPosition = design.centerOfMass;
        var tilt = tiltHolder.AddComponent<VEX_BodyTilt>();
        var targets = new List<Transform?>();
        for (int i = 0; i < model.transform.childCount; i++)
        {
            var part = model.transform.GetChild(i);
            if (part.name != "Wheels") targets.Add(part);
        }
        tilt.tiltTargets = targets.ToArray();

        new GameObject("LOD", root.transform).AddComponent<VEX_Lod>();
        return addons;
    }
}
