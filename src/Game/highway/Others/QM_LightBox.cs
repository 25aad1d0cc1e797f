/// <summary>A lamp's glass box that glows in its light's colour and strength.</summary>
public class QM_LightBox : Behaviour
{
    public Light? _light;
    public MeshRenderer? boxRenderer;

    public override void Awake()
    {
        _light = GetComponent<Light>();
        boxRenderer = GetComponentInChildren<MeshRenderer>();
    }

    public override void Update()
    {
        if (_light == null || boxRenderer == null) return;
        var c = _light.color * _light.intensity;
        var m = boxRenderer.material;
        m.SetColor("_BaseColor", c);
        m.SetColor("_EmissionColor", c);
    }
}
