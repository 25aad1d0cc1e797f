/// <summary>
/// The pop-up beside the player's car that shows "+" and the bonus of each near miss, on the side the traffic car
/// passed, with a sound. It holds for <see cref="lifeTime"/> seconds and then fades fast; it follows the car's point on
/// the screen.
/// </summary>
public class QM_UI_DynamicScoreDisplayer : Behaviour
{
    /// <summary>Which side of the car the pop-up appears on.</summary>
    public enum Side
    {
        Left = 0,
        Right = 1,
        Center = 2,
    }

    /// <summary>Screen pixels between the car and a pop-up on its side.</summary>
    public const float SideOffset = 185f;

    public static QM_UI_DynamicScoreDisplayer? instance;
    public QM_GamePlayManager? gameplayManager;
    public Text? scoreText;
    public float lifeTime = 1f;
    public float timer;
    public float offset;
    public AudioSource? nearMissSound;

    public override void Awake()
    {
        instance = this;
        gameplayManager = QM_GamePlayManager.Instance;
        if (scoreText != null) scoreText.color = scoreText.color with { a = 0f };
    }

    public override void OnEnable() => QM_Player.OnNearMiss += QM_PlayerHandler_OnNearMiss;

    public override void OnDisable() => QM_Player.OnNearMiss -= QM_PlayerHandler_OnNearMiss;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void QM_PlayerHandler_OnNearMiss(QM_Player player, int score, Side side)
    {
        switch (side)
        {
            case Side.Left: offset = -SideOffset; break;
            case Side.Right: offset = SideOffset; break;
            case Side.Center: offset = 0f; break;
            default: return;
        }
        DisplayScore(score);
    }

    public void DisplayScore(int score)
    {
        // "+1234", given as characters: the label makes its string only when drawn.
        if (scoreText != null) scoreText.SetNumber(score, "'+'0;'+-'0");
        timer = lifeTime;
        var clip = QM_Settings.Instance?.nearMissAudioClip;
        if (clip == null) return;
        nearMissSound = QM_CreateAudioSource.NewAudioSource(gameObject, clip.name, 0f, 0f, 1f, clip, false, true, true);
        nearMissSound.ignoreListenerPause = true;
    }

    public override void Update()
    {
        if (timer > 0f) timer -= Time.deltaTime;
        timer = Mathf.Clamp(timer, 0f, lifeTime);
        if (scoreText == null) return;
        var color = scoreText.color;
        if (timer > 0f) color.a = 1f;
        else color.a += (0f - color.a) * Mathf.Clamp01(10f * Time.deltaTime);
        scoreText.color = color;
    }

    public override void LateUpdate()
    {
        if (scoreText == null) return;
        var camera = Camera.main;
        gameplayManager ??= QM_GamePlayManager.Instance;
        var player = gameplayManager != null ? gameplayManager.player : null;
        if (camera == null || player == null) return;
        var screen = camera.WorldToScreenPoint(player.transform.position);
        var target = new Vector3(screen.X + offset, screen.Y, 0f);
        var t = scoreText.transform;
        t.position = Vector3.Lerp(t.position, target, Mathf.Clamp01(3f * Time.deltaTime));
    }
}
