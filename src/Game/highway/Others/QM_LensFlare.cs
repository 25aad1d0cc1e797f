/// <summary>
/// A lamp's flare, brightest seen straight down the lamp's beam and fading out by 100° off it and by 600 m away;
/// a picture effect, off when the option is.
/// </summary>
public class QM_LensFlare : Behaviour
{
    public Light? _lightSource;
    public LensFlare? lensFlare_SRP;
    public Camera? mCam;
    public float finalFlareBrightness;
    public float flareBrightness = 1.5f;
    public bool useCameraAngle = true;

    public Light? LightSource => _lightSource ??= GetComponent<Light>();

    public override void Awake() => lensFlare_SRP = GetComponent<LensFlare>();

    public override void Start() => InvokeRepeating(nameof(FindCamera), 0.02f, 1f);

    public void FindCamera() => mCam = Camera.main;

    public override void Update()
    {
        if (lensFlare_SRP == null || mCam == null || !mCam) return;
        var toCam = mCam.transform.position - transform.position;
        var forward = transform.forward;
        float angle = forward.LengthSquared() * toCam.LengthSquared() < 1e-15f ? 0f : Vector3.Angle(forward, toCam);
        finalFlareBrightness = useCameraAngle ? MathF.Max(Brightness(angle, toCam.Length(), flareBrightness), 0f) : 1f;
        lensFlare_SRP.attenuationByLightShape = false;
        float light = LightSource != null ? LightSource.intensity : 1f;
        lensFlare_SRP.intensity = QM_API.GetPP() ? finalFlareBrightness * light : 0f;
    }

    /// <summary>The flare's brightness seen <paramref name="angle"/> degrees off the beam from <paramref name="distance"/> metres.</summary>
    public static float Brightness(float angle, float distance, float flareBrightness)
    {
        if (Mathf.Approximately(angle, 0f)) return flareBrightness;
        return (300f - 3f * angle) / 300f * ((1f - MathF.Min(distance / 600f, 1f)) * flareBrightness) / 3f;
    }
}
