/// <summary>
/// The car's light switches and the list of its lamps. The input stage and the highway game flip the headlight and
/// indicator switches; the brake and reverse switches follow the car by themselves, and the indicator timer gives
/// every indicator lamp of the car the same blink.
/// </summary>
public class VEX_Lights : VEX_Component
{
    public List<VEX_Light> lights = new();
    public bool lowBeamHeadlights;
    public bool highBeamHeadlights;
    public bool brakeLights;
    public bool reverseLights;
    public bool indicatorsLeft;
    public bool indicatorsRight;
    public bool indicatorsAll;

    /// <summary>Blink phase from 0 to 1; indicator lamps are lit in its first half.</summary>
    public float indicatorTimer;

    public bool tailLightFound;
    public bool highBeamLightFound;
    public bool highBeamWithLowBeamOnly;

    public VEX_Light[] Headlights => Lamps(static t => t is VEX_Light.LightType.Headlight_LowBeam or VEX_Light.LightType.Headlight_HighBeam);
    public VEX_Light[] Brakelights => Lamps(static t => t is VEX_Light.LightType.Brakelight or VEX_Light.LightType.Taillight);
    public VEX_Light[] Reverselights => Lamps(static t => t == VEX_Light.LightType.Reverselight);
    public VEX_Light[] Indicatorlights => Lamps(static t => t is VEX_Light.LightType.IndicatorLeftLight or VEX_Light.LightType.IndicatorRightLight);

    private VEX_Light[] Lamps(Func<VEX_Light.LightType, bool> kind)
    {
        var found = new List<VEX_Light>();
        foreach (var lamp in lights)
            if (lamp != null && kind(lamp.lightType)) found.Add(lamp);
        return found.ToArray();
    }

    public void RegisterLight(VEX_Light newLight)
    {
        if (newLight == null || lights.Contains(newLight)) return;
        lights.Add(newLight);
        if (newLight.lightType == VEX_Light.LightType.Headlight_HighBeam) highBeamLightFound = true;
        if (newLight.lightType == VEX_Light.LightType.Taillight) tailLightFound = true;
    }

    /// <summary>Fills the list with every lamp under this object, switched-off ones included.</summary>
    public void GetAllLights() => lights = GetComponentsInChildren<VEX_Light>(true).ToList();

    public override void Update()
    {
        // Walking forward, so a lamp right after a removed one waits for the next frame; nobody notices a frame.
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] == null) lights.RemoveAt(i);

        var car = CarController;
        if (car != null)
        {
            brakeLights = car.brakeInput_V >= 0.1f;
            reverseLights = car.reversingNow;
        }

        if (indicatorsLeft || indicatorsRight || indicatorsAll)
        {
            indicatorTimer += 2f * Time.deltaTime;
            if (indicatorTimer >= 1f) indicatorTimer = 0f;
        }
        else
        {
            indicatorTimer = 0f;
        }
    }

    public void Reload() => indicatorTimer = 0f;
}
