/// <summary>The red marker under a car that was just put back on the road: it blinks for two seconds, then goes.</summary>
public class QM_ResetDecal : Behaviour
{
    public float lifeTime = 2f;
    public float timer;
    public Material? mat;

    private float born;

    public override void OnEnable()
    {
        mat = GetComponentInChildren<DecalProjector>()?.material;
        timer = 0f;
        born = Time.time;
    }

    public override void Update()
    {
        float p = Mathf.PingPong((Time.time - born) / 0.2f, 1f);
        mat?.SetColor("_BaseColor", new Color(1f - p, 0f, 0f, 1f - p));
        timer += Time.deltaTime;
        if (timer >= lifeTime) Destroy(gameObject);
    }
}
