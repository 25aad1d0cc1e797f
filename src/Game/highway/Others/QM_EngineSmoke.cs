/// <summary>Smoke from the engine once the player's car has taken 60 damage or more.</summary>
public class QM_EngineSmoke : Behaviour
{
    public const float SmokeDamage = 60f;

    public QM_Player? playerHandler;
    public ParticleSystem? particles;

    public override void Start()
    {
        playerHandler = GetComponentInParent<QM_Player>();
        particles = GetComponent<ParticleSystem>();
    }

    public override void Update()
    {
        if (playerHandler == null || particles == null) return;
        var emission = particles.emission;
        bool smoke = playerHandler.damage >= SmokeDamage;
        if (emission.enabled != smoke) emission.enabled = smoke;
    }
}
