namespace Kavrolo;

/// <summary>The explosion's fireball light dies down in under a second; the whole effect clears itself away.</summary>
public class ExplosionEffect : Behaviour
{
    public Light? flash;
    public float flashTime = 0.8f;
    public float lifetime = 7f;
    private float age;
    private float startIntensity = -1f;

    public override void Update()
    {
        age += Time.deltaTime;
        if (flash != null)
        {
            if (startIntensity < 0f) startIntensity = flash.intensity;
            float k = Mathf.Clamp01(1f - age / flashTime);
            flash.intensity = startIntensity * k * k;
        }
        if (age >= lifetime) Destroy(gameObject);
    }
}
