/// <summary>
/// A loose prop (a barrel, a block): the car's body knocks it over while its wheels roll through it, and a hard
/// enough hit makes it vanish after <see cref="destroyAfterCollision"/> seconds (0 keeps it).
/// </summary>
public class VEX_Prop : VEX_GenericComponent
{
    /// <summary>The least collision impulse, N·s, that makes the prop go.</summary>
    public const float DestroyImpulse = 100f;

    public float destroyAfterCollision = 3f;
    private bool going;

    public override void Awake()
    {
        var wheelLayerName = VEXSettings.VEXWheelColliderLayer;
        if (string.IsNullOrEmpty(wheelLayerName)) return;
        int wheelLayer = Layers.Define(wheelLayerName);
        if (wheelLayer < 0) return;
        foreach (var collider in GetComponentsInChildren<Collider>(true))
            collider.excludeLayers |= 1 << wheelLayer;
    }

    public override void OnEnable()
    {
        var settings = VEXSettings;
        if (settings.setLayers && !string.IsNullOrEmpty(settings.VEXPropLayer))
        {
            int layer = Layers.Define(settings.VEXPropLayer);
            if (layer >= 0) gameObject.layer = layer;
        }
        var rigid = GetComponent<Rigidbody>();
        if (rigid != null) rigid.Sleep();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (going || destroyAfterCollision <= 0f || collision.impulse.Length() < DestroyImpulse) return;
        going = true;
        Destroy(gameObject, destroyAfterCollision);
    }
}
