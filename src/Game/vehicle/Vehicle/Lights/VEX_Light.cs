using System.Numerics;

/// <summary>
/// One lamp of a car: it follows the switch of its kind on the car's <see cref="VEX_Lights"/>, fades its light towards
/// it, and makes its lens glow and its flare shine with the light's current strength. Hard knocks break it until the
/// car is repaired.
/// </summary>
/// <remarks>
/// A lamp without a light source on its object keeps the strength in a figure of its own and drives only its lens
/// and flare with it: that is how our cars' many small lamps glow without costing a real light each.
/// </remarks>
public class VEX_Light : VEX_Component
{
    public enum LightType
    {
        Headlight_LowBeam = 0,
        Headlight_HighBeam = 1,
        Brakelight = 2,
        Taillight = 3,
        Reverselight = 4,
        IndicatorLeftLight = 5,
        IndicatorRightLight = 6,
    }

    /// <summary>A further lens driven like the lamp's own.</summary>
    [Serializable]
    public class VEX_EmissiveRenderer
    {
        public MeshRenderer? emissiveRenderer;
        public int emissiveMaterialIndex;

        /// <summary>The renderer's own copy of the lens material, taken on first use; a copied car takes its own.</summary>
        [NonCopied] public Material? emissiveMaterial;

        public Color emissiveColor = new(1f, 1f, 1f, 1f);
        public string shaderKeywordEmissionEnable = "_EMISSION";
        public string shaderKeywordEmissionColor = "_EmissionColor";
    }

    private Light? _lightSource;

    public LightType lightType;
    public LightRenderMode lightRendererMode;
    public bool overrideRenderMode;
    public float intensity = 1f;
    public float smoothness = 0.5f;

    public MeshRenderer? emissiveRenderer;
    public int emissiveMaterialIndex;

    /// <summary>The renderer's own copy of the lens material, taken on first use; a copied car takes its own.</summary>
    [NonCopied] public Material? emissiveMaterial;

    public Color emissiveColor = new(1f, 1f, 1f, 1f);
    public string shaderKeywordEmissionEnable = "_EMISSION";
    public string shaderKeywordEmissionColor = "_EmissionColor";
    public VEX_EmissiveRenderer[] additionalEmissiveRenderers = [];

    public bool useLensFlares = true;
    public LensFlare? lensFlare_SRP;
    public float flareBrightness = 1.5f;
    public float finalFlareBrightness;

    public float strength = 100f;
    public int breakPoint = 35;
    public float orgStrength = 100f;
    public bool broken;

    [NonCopied] public Camera? mainCam;

    // The strength of a lamp that has no light source of its own.
    private float glowOnly;
    private float cameraLookupTimer;

    /// <summary>The light on the lamp's own object, looked up on first use.</summary>
    public Light? LightSource
    {
        get
        {
            if (_lightSource == null) _lightSource = GetComponent<Light>();
            return _lightSource;
        }
    }

    /// <summary>How bright the lamp is right now: its light's intensity, or its own figure when it has no light.</summary>
    public float CurrentIntensity
    {
        get
        {
            var source = LightSource;
            return source != null ? source.intensity : glowOnly;
        }
        private set
        {
            var source = LightSource;
            if (source != null) source.intensity = value;
            else glowOnly = value;
        }
    }

    public override void Start()
    {
        base.Start();
        if (useLensFlares && lensFlare_SRP == null) lensFlare_SRP = GetComponent<LensFlare>();
        orgStrength = strength;
        if (!overrideRenderMode) TakeRenderModeFromSettings();
        mainCam = Camera.main;
        cameraLookupTimer = 0f;
    }

    private void TakeRenderModeFromSettings()
    {
        var settings = VEXSettings;
        bool? vertex = lightType switch
        {
            LightType.Headlight_LowBeam => settings.useHeadLightsAsVertexLights,
            LightType.Brakelight or LightType.Taillight => settings.useBrakeLightsAsVertexLights,
            LightType.Reverselight => settings.useReverseLightsAsVertexLights,
            LightType.IndicatorLeftLight or LightType.IndicatorRightLight => settings.useIndicatorLightsAsVertexLights,
            _ => null,
        };
        if (vertex is { } v) lightRendererMode = v ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel;
    }

    public override void Update()
    {
        cameraLookupTimer += Time.deltaTime;
        if (cameraLookupTimer >= 1f)
        {
            cameraLookupTimer = 0f;
            mainCam = Camera.main;
        }

        var lights = CarController != null ? CarController.Lights : null;
        float target = lights != null ? TargetIntensity(lights) : 0f;
        if (broken) target = 0f;
        CurrentIntensity = Mathf.Lerp(CurrentIntensity, target, Mathf.Clamp(Time.deltaTime * smoothness * 100f, 0f, 1f));

        // The lens follows the light even without a car, so a lamp that loses its car (a trailer unhooked) goes dark
        // whole instead of keeping a glowing lens over a dead light.
        float now = CurrentIntensity;
        DriveLens(emissiveRenderer, emissiveMaterialIndex, ref emissiveMaterial, emissiveColor, shaderKeywordEmissionEnable, shaderKeywordEmissionColor, now);
        foreach (var extra in additionalEmissiveRenderers)
        {
            if (extra?.emissiveRenderer == null || extra.emissiveMaterialIndex < 0 || extra.emissiveMaterialIndex >= extra.emissiveRenderer.materialCount) continue;
            DriveLens(extra.emissiveRenderer, extra.emissiveMaterialIndex, ref extra.emissiveMaterial, extra.emissiveColor, extra.shaderKeywordEmissionEnable, extra.shaderKeywordEmissionColor, now);
        }

        var source = LightSource;
        if (source != null) source.renderMode = lightRendererMode;

        if (lensFlare_SRP != null) UpdateFlare(now);
    }

    /// <summary>What the lamp's switch on the car asks of it.</summary>
    private float TargetIntensity(VEX_Lights lights)
    {
        float on = intensity;
        return lightType switch
        {
            LightType.Headlight_LowBeam or LightType.Taillight => lights.lowBeamHeadlights ? on : 0f,
            LightType.Headlight_HighBeam => lights.highBeamHeadlights && (!lights.highBeamWithLowBeamOnly || lights.lowBeamHeadlights) ? on : 0f,
            // Without tail lamps of their own, the brake lamps glow softly with the headlights to mark the car's rear.
            LightType.Brakelight => lights.brakeLights ? on : !lights.tailLightFound && lights.lowBeamHeadlights ? 0.3f : 0f,
            LightType.Reverselight => lights.reverseLights ? on : 0f,
            LightType.IndicatorLeftLight => (lights.indicatorsLeft || lights.indicatorsAll) && lights.indicatorTimer < 0.5f ? on : 0f,
            LightType.IndicatorRightLight => (lights.indicatorsRight || lights.indicatorsAll) && lights.indicatorTimer < 0.5f ? on : 0f,
            _ => 0f,
        };
    }

    private static void DriveLens(MeshRenderer? renderer, int index, ref Material? material, Color color, string keyword, string colorProperty, float strength)
    {
        if (renderer == null) return;
        if (material == null && index >= 0 && index < renderer.materialCount) material = renderer.materials[index];
        if (material == null) return;
        if (!string.IsNullOrEmpty(keyword)) material.EnableKeyword(keyword);
        if (!string.IsNullOrEmpty(colorProperty)) material.SetColor(colorProperty, color * strength);
    }

    /// <summary>How bright a flare at <paramref name="source"/> shines towards the camera: full straight on, less off its axis and far away.</summary>
    public static float FlareBrightness(Transform source, Camera mainCam, float flareBrightness)
    {
        var toCamera = mainCam.transform.position - source.position;
        float distance = toCamera.Length();
        var forward = source.forward;
        float angle = distance > 0f && forward.LengthSquared() > 0f ? Vector3.Angle(forward, toCamera) : 0f;
        float brightness = Mathf.Approximately(angle, 0f)
            ? flareBrightness
            : flareBrightness * (8f / distance) * ((300f - 3f * angle) / 300f) / 3f;
        return MathF.Max(brightness, 0f);
    }

    private void UpdateFlare(float strengthNow)
    {
        if (!useLensFlares || mainCam == null || lensFlare_SRP == null) return;
        finalFlareBrightness = FlareBrightness(transform, mainCam, flareBrightness);
        lensFlare_SRP.attenuationByLightShape = false;
        lensFlare_SRP.intensity = finalFlareBrightness * strengthNow;
    }

    /// <summary>A knock of the given impulse weakens the lamp; weak enough, it breaks and stays dark.</summary>
    public void OnCollision(float impulse)
    {
        if (!enabled || broken) return;
        strength = MathF.Max(strength - 20f * impulse, 0f);
        if (strength <= breakPoint) broken = true;
    }

    public void OnRepair()
    {
        if (!enabled) return;
        broken = false;
        strength = orgStrength;
    }

    /// <summary>The colour of the lamp's light (white for a lamp without one).</summary>
    public Color GetLightColor()
    {
        var source = LightSource;
        return source != null ? source.color : Color.white;
    }

    public void SetLightColor(Color color)
    {
        var source = LightSource;
        if (source != null) source.color = color;
    }

    /// <summary>Dark at once, flare included.</summary>
    public void Reload()
    {
        CurrentIntensity = 0f;
        finalFlareBrightness = 0f;
    }
}
