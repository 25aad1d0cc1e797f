/*
 * Tints a shaft's material from the Light on it or a parent. Awake caches both, then Start's
 * coroutine writes emission once, after a physics step. Update rewrites emission and base colour
 * each frame, but only while updateAtRuntime is set.
 */
using System.Collections;

/// <summary>A beam of light that glows in its lamp's colour; a picture effect, dark when the option is off.</summary>
public class QM_Lightshaft : Behaviour
{
    public Light? lightSource;
    public Material? material;
    public int nameID, alphaID;
    public bool updateAtRuntime;

    public override void Awake()
    {
        lightSource = GetComponentInParent<Light>();
        material = GetComponent<MeshRenderer>()?.material;
        material?.EnableKeyword("_EMISSION");
        nameID = Shader.PropertyToID("_EmissionColor");
        alphaID = Shader.PropertyToID("_BaseColor");
    }

    public override void Start() => StartCoroutine(AfterPhysicsStep());

    private IEnumerator AfterPhysicsStep()
    {
        yield return new WaitForFixedUpdate();
        if (lightSource != null && material != null) material.SetColor(nameID, Shaft(1f));
    }

    public override void Update()
    {
        if (lightSource == null || material == null || !updateAtRuntime) return;
        var c = Shaft(0.5f);
        material.SetColor(nameID, c);
        material.SetColor(alphaID, c);
    }

    /// <summary>
    /// Callers must check lightSource for null first. Intensity 2 at scale 0.5 gives the light's
    /// plain colour; with the option off, alpha is zero too.
    /// </summary>
    private Color Shaft(float scale) => QM_API.GetPP() ? lightSource!.color * (lightSource.intensity * scale) : new Color(0f, 0f, 0f, 0f);
}
