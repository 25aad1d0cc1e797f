/// <summary>Blurs the road piece's surface with the player's speed, from none at rest to half at 360 km/h; a picture effect.</summary>
public class QM_BlurredRoadShader : Behaviour
{
    public const string BlurIntensity = Material.BlurIntensity;

    public QM_GamePlayManager? gameplayManager;
    public Material? material;
    public int nameID;

    public override void Start()
    {
        material = GetComponentInChildren<SkinnedMeshRenderer>()?.material;
        nameID = Shader.PropertyToID(BlurIntensity);
    }

    public override void Update()
    {
        if (material == null) return;
        if (gameplayManager == null || !gameplayManager) gameplayManager = QM_GamePlayManager.Instance;
        if (gameplayManager == null || gameplayManager.player == null) return;
        material.SetFloat(nameID, QM_API.GetPP() ? Intensity(gameplayManager.player.speed) : 0f);
    }

    /// <summary>The blur at a speed in km/h.</summary>
    public static float Intensity(float speed) => 0.5f * Mathf.Clamp01(speed / 360f);
}
