/// <summary>
/// One exhaust outlet: idle and pull-away smoke that thickens with the throttle and dies off above walking pace, and
/// backfire flames with a flash of light, when revving against the limiter with the throttle shut or while the
/// nitrous burns (blue then).
/// </summary>
public class VEX_Exhaust : VEX_Component
{
    /// <summary>Above this speed (km/h) the smoke would trail unseen behind the car, so it stops.</summary>
    public const float SmokeSpeedLimit = 25f;
    /// <summary>Engine speeds (RPM) at which a lifted throttle sets off flames, when <see cref="flameOnCutOff"/> is on.</summary>
    public const float CutOffLowRPM = 5000f, CutOffHighRPM = 5500f;
    /// <summary>Seconds a cut-off burst lasts before the throttle has to be opened again.</summary>
    public const float CutOffBurst = 0.5f;

    public ParticleSystem? particle;
    public ParticleSystem? flame;
    public Light? flameLight;
    public bool flameOnCutOff;
    public LensFlare? lensFlare_SRP;
    public float flareBrightness = 1f;
    public float finalFlareBrightness;
    public float flameTime;
    public Color flameColor = new(1f, 0f, 0f, 1f);
    public Color boostFlameColor = new(0f, 0f, 1f, 1f);
    public float minEmission = 5f, maxEmission = 20f;
    public float minSize = 1f, maxSize = 4f;
    public float minSpeed = 0.1f, maxSpeed = 1f;
    /// <summary>A flame burst is running.</summary>
    public bool popping;
    public Camera? mainCam;

    private float camLookUp;

    public override void Start()
    {
        base.Start();
        if (particle == null) particle = GetComponent<ParticleSystem>();
        if (particle == null)
        {
            Debug.LogError("No particle emitter found on the exhaust " + name + "; the exhaust is disabled.", this);
            enabled = false;
            return;
        }
        if (flame != null && flameLight == null) flameLight = flame.GetComponentInChildren<Light>(true);
        if (flameLight != null) flameLight.renderMode = LightRenderMode.ForceVertex;
        if (lensFlare_SRP == null) lensFlare_SRP = GetComponentInChildren<LensFlare>(true);
        mainCam = Camera.main;
    }

    public override void Update()
    {
        var car = CarController;
        if (car == null || particle == null) return;
        camLookUp += Time.deltaTime;
        if (camLookUp >= 1f || mainCam == null)
        {
            camLookUp = 0f;
            mainCam = Camera.main;
        }
        if (car.Engine == null)
        {
            var off = particle.emission;
            off.enabled = false;
            return;
        }
        Smoke(car);
        Flame(car, Time.deltaTime);
        if (lensFlare_SRP != null) Flare();
    }

    private void Smoke(VEX_CarController car)
    {
        var emission = particle!.emission;
        if (!car.engineRunning || car.absoluteSpeed > SmokeSpeedLimit)
        {
            emission.enabled = false;
            return;
        }
        float throttle = car.throttleInput_V;
        emission.enabled = true;
        emission.rateOverTime = Mathf.Clamp(maxEmission * throttle, minEmission, maxEmission);
        var main = particle.main;
        main.startSpeed = Mathf.Clamp(maxSpeed * throttle, minSpeed, maxSpeed);
        main.startSize = Mathf.Clamp(maxSize * throttle, minSize, maxSize);
    }

    private void Flame(VEX_CarController car, float dt)
    {
        if (!car.engineRunning)
        {
            var smoke = particle!.emission;
            smoke.enabled = false;
            FlameOff();
            return;
        }
        float throttle = car.throttleInput_V;
        if (throttle >= 0.25f) flameTime = 0f;
        bool boost = car.nosInput_V >= 0.75f;
        bool cutOff = flameOnCutOff && car.engineRPM >= CutOffLowRPM && car.engineRPM <= CutOffHighRPM && throttle <= 0.25f && flameTime <= CutOffBurst;
        if (!cutOff && !boost)
        {
            FlameOff();
            return;
        }
        popping = true;
        flameTime += dt;
        if (flame == null) return;
        var emission = flame.emission;
        emission.enabled = true;
        var main = flame.main;
        main.startColor = boost ? boostFlameColor : flameColor;
        if (flameLight != null)
        {
            flameLight.intensity = Random.Range(0.25f, 1f) * 3f;
            flameLight.color = main.startColor.color;
        }
    }

    private void FlameOff()
    {
        popping = false;
        if (flame != null)
        {
            var emission = flame.emission;
            emission.enabled = false;
        }
        if (flameLight != null) flameLight.intensity = 0f;
    }

    // The lamps' flare, shining with the flash of the flame.
    private void Flare()
    {
        var flare = lensFlare_SRP!;
        if (flameLight == null || mainCam == null)
        {
            flare.intensity = 0f;
            return;
        }
        finalFlareBrightness = VEX_Light.FlareBrightness(transform, mainCam, flareBrightness);
        flare.attenuationByLightShape = false;
        flare.intensity = finalFlareBrightness * flameLight.intensity;
    }
}
