/// <summary>
/// The bomb on the player's car in the bomb mode: once armed it beeps and flashes its light, once a second at full
/// health and up to five times a second as its health runs out. Outside the bomb mode its object stays inactive.
/// </summary>
public class QM_Bomb : Behaviour
{
    public QM_Player? player;
    public Light? bombLight;
    public float bombTimer;
    public AudioSource? bombTimerAudioSource;

    public QM_Player? Player
    {
        get
        {
            if (player == null) player = GetComponentInParent<QM_Player>(true);
            return player;
        }
    }

    public AudioClip? BombTimerAudiclip => QM_Settings.Instance?.bombTimerAudioClip;

    public override void Awake()
    {
        var flow = QM_GamePlayManager.Instance;
        if (flow == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(flow.mode == QM_GamePlayManager.Mode.Bomb);
        bombTimerAudioSource = QM_CreateAudioSource.NewAudioSource(gameObject, "Bomb Timer AudioSource", 0f, 0f, 0.25f, BombTimerAudiclip, false, false, false);
        bombLight = GetComponentInChildren<Light>(true);
        if (bombLight != null)
        {
            bombLight.enabled = true;
            bombLight.intensity = 0f;
        }
    }

    public override void FixedUpdate()
    {
        var p = Player;
        if (p == null || !p.bombTriggered) return;
        float dt = Time.deltaTime;
        float h = Mathf.Clamp01(p.bombHealth / 100f);
        bombTimer += dt * (5f - 4f * h);
        if (bombLight != null)
        {
            float target = bombTimer < 0.5f ? 0.1f : 0f;
            bombLight.intensity += (target - bombLight.intensity) * Mathf.Clamp01(50f * dt);
        }
        if (bombTimer >= 1f)
        {
            bombTimer = 0f;
            if (bombTimerAudioSource != null) bombTimerAudioSource.Play();
        }
    }
}
