namespace Kavrolo;

/// <summary>
/// Turns a car's lamp glass into working lamps: low and high beams as spot lights over the headlamp glass, brake lamps
/// that glow with the headlights and shine under braking, reverse lamps, and amber indicators front and rear. Each
/// lamp is a <see cref="VEX_Light"/> under the car's lights part, driving the emission of its own piece of glass.
/// </summary>
/// <remarks>
/// Only the beams, brake and reverse lamps carry a real light (eight at most per car, all of them only when everything
/// is on); the indicators glow and flare without one, since their spill on the road would not be seen.
/// </remarks>
public static class CarLights
{
    private static readonly Color HeadGlow = new(1f, 0.95f, 0.85f);
    private static readonly Color RedGlow = new(1f, 0.06f, 0.03f);
    private static readonly Color AmberGlow = new(1f, 0.5f, 0.05f);
    private static readonly Color ReverseGlow = new(0.95f, 0.95f, 1f);

    public static void Build(CarDesign design, GameObject root, GameObject model)
    {
        var lights = root.GetComponentInChildren<VEX_Lights>(true);
        if (lights == null || design.bodyStations.Length < 2) return;
        var box = lights.gameObject;
        var headGlass = Glass(new Color(0.78f, 0.8f, 0.82f));
        var redGlass = Glass(new Color(0.45f, 0.03f, 0.02f));
        var amberGlass = Glass(new Color(0.55f, 0.32f, 0.05f));
        var clearGlass = Glass(new Color(0.7f, 0.7f, 0.72f));
        var small = MeshBuilder.RoundedBox(new Vector3(0.12f, 0.08f, 0.06f), 0.02f, 2);
        var strip = MeshBuilder.RoundedBox(new Vector3(0.2f, 0.05f, 0.06f), 0.015f, 2);

        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var head = model.transform.Find("HeadLamp_" + s);
            var tail = model.transform.Find("TailLamp_" + s);
            if (head != null)
            {
                var glass = Relens(head, headGlass);
                var at = head.localPosition;
                var low = Lamp(box, "Headlight_LowBeam_" + s, VEX_Light.LightType.Headlight_LowBeam, at + new Vector3(0f, 0f, 0.05f),
                    Quaternion.Euler(4f, side * 3f, 0f), glass, HeadGlow * 0.2f, 5f, 0.7f, 0.35f);
                Beam(low, LightType.Spot, 38f, 75f, 45f);

                var highGlass = Lens(model, "HighBeamLamp_" + s, small, headGlass, at + new Vector3(-side * (design.headLampSize.X * 0.5f + 0.08f), 0f, 0f));
                var high = Lamp(box, "Headlight_HighBeam_" + s, VEX_Light.LightType.Headlight_HighBeam, highGlass.transform.localPosition + new Vector3(0f, 0f, 0.05f),
                    Quaternion.Euler(1f, 0f, 0f), highGlass, HeadGlow * 0.2f, 6f, 0.7f, 0.4f);
                Beam(high, LightType.Spot, 75f, 40f, 20f);

                var frontIndicator = Lens(model, "IndicatorLamp_F" + s, strip, amberGlass, at + new Vector3(side * 0.05f, -(design.headLampSize.Y * 0.5f + 0.03f), 0f));
                Lamp(box, "Indicator_F" + s, Indicator(side), frontIndicator.transform.localPosition + new Vector3(0f, 0f, 0.04f),
                    Quaternion.identity, frontIndicator, AmberGlow, 1f, 0.8f, 0.25f);
            }
            if (tail != null)
            {
                var glass = Relens(tail, redGlass);
                var at = tail.localPosition;
                var back = Quaternion.Euler(0f, 180f, 0f);
                // The tail lamp is the brake lamp too: soft with the headlights, bright under braking.
                // Its light is a wide cone aimed back and down at the road: a point light a hand's width from the
                // bodywork lit the car's own tail bright orange under braking.
                var brake = Lamp(box, "Brakelight_" + s, VEX_Light.LightType.Brakelight, at + new Vector3(0f, 0f, -0.05f),
                    Quaternion.Euler(25f, 180f, 0f), glass, RedGlow * 1.2f, 1.5f, 0.6f, 0.25f);
                Beam(brake, LightType.Spot, 5f, 130f, 70f);

                var reverseGlass = Lens(model, "ReverseLamp_" + s, small, clearGlass, at + new Vector3(-side * (design.tailLampSize.X * 0.5f + 0.08f), 0f, 0f));
                var reverse = Lamp(box, "Reverselight_" + s, VEX_Light.LightType.Reverselight, reverseGlass.transform.localPosition + new Vector3(0f, 0f, -0.05f),
                    Quaternion.Euler(15f, 180f, 0f), reverseGlass, ReverseGlow * 0.8f, 1.2f, 0.6f, 0.2f);
                Beam(reverse, LightType.Spot, 10f, 110f, 70f);

                var rearIndicator = Lens(model, "IndicatorLamp_R" + s, strip, amberGlass, at + new Vector3(side * 0.05f, -(design.tailLampSize.Y * 0.5f + 0.03f), 0f));
                Lamp(box, "Indicator_R" + s, Indicator(side), rearIndicator.transform.localPosition + new Vector3(0f, 0f, -0.04f),
                    back, rearIndicator, AmberGlow, 1f, 0.8f, 0.25f);
            }
        }
    }

    private static VEX_Light.LightType Indicator(float side)
        => side < 0 ? VEX_Light.LightType.IndicatorLeftLight : VEX_Light.LightType.IndicatorRightLight;

    private static VEX_Light Lamp(GameObject box, string name, VEX_Light.LightType type, Vector3 localPosition, Quaternion localRotation,
        MeshRenderer glass, Color glow, float intensity, float flareBrightness, float flareScale)
    {
        var go = new GameObject(name, box.transform);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        var flare = go.AddComponent<LensFlare>();
        flare.color = Hue(glow);
        flare.scale = flareScale;
        flare.intensity = 0f;
        var lamp = go.AddComponent<VEX_Light>();
        lamp.lightType = type;
        lamp.intensity = intensity;
        lamp.emissiveRenderer = glass;
        lamp.emissiveMaterialIndex = 0;
        lamp.emissiveColor = glow;
        lamp.flareBrightness = flareBrightness;
        lamp.lensFlare_SRP = flare;
        return lamp;
    }

    private static void Beam(VEX_Light lamp, LightType type, float range, float spotAngle, float innerSpotAngle)
    {
        var light = lamp.gameObject.AddComponent<Light>();
        light.type = type;
        light.range = range;
        if (type == LightType.Spot)
        {
            light.spotAngle = spotAngle;
            light.innerSpotAngle = innerSpotAngle;
        }
        light.color = Hue(lamp.emissiveColor);
        light.intensity = 0f;
    }

    // A glow colour at full strength: the light and the flare carry the lamp's hue, the lamp sets how bright.
    internal static Color Hue(Color glow)
    {
        float max = MathF.Max(glow.r, MathF.Max(glow.g, glow.b));
        return max > 0f ? new Color(glow.r / max, glow.g / max, glow.b / max, 1f) : Color.white;
    }

    // The look's lamps glow for ever; from now on their lamp decides, so they start dark.
    private static MeshRenderer Relens(Transform lamp, Material glass)
    {
        var renderer = lamp.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = glass;
        return renderer;
    }

    private static MeshRenderer Lens(GameObject model, string name, Mesh mesh, Material glass, Vector3 localPosition)
    {
        var go = new GameObject(name, model.transform);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = glass;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return renderer;
    }

    internal static Material Glass(Color color)
    {
        var m = new Material(Shader.Find(Shader.LitName)) { color = color };
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColor, Color.black);
        return m;
    }
}
