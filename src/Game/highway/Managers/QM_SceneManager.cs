/// <summary>
/// The scene's directory of the game's managers: each is found once, on first use, as the first active object of its
/// type in the scene, and kept. A gameplay scene fills the race managers at creation, the main menu its menu manager.
/// Managers whose types the game does not have yet (race camera, panels, main menu) get their getters with them.
/// </summary>
public class QM_SceneManager : QM_Singleton<QM_SceneManager>
{
    public enum LevelType
    {
        MainMenu = 0,
        Gameplay = 1,
    }

    public LevelType levelType = LevelType.Gameplay;

    public QM_GamePlayManager? gameplayManager;
    public QM_CurvedRoadManager? curvedRoadManager;
    public QM_PathManager? pathManager;
    public QM_TrafficManager? trafficManager;
    public QM_LaneManager? laneManager;
    public EventSystem? eventSystem;
    public VEX_SceneManager? vexSceneManager;

    public QM_GamePlayManager? GameplayManager => Find(ref gameplayManager);
    public QM_CurvedRoadManager? CurvedRoadManager => Find(ref curvedRoadManager);
    public QM_PathManager? PathManager => Find(ref pathManager);
    public QM_TrafficManager? TrafficManager => Find(ref trafficManager);
    public QM_LaneManager? LaneManager => Find(ref laneManager);
    /// <summary>The interface event system (the engine keeps one per run, not one per scene object).</summary>
    public EventSystem Event => eventSystem ??= EventSystem.current;
    public VEX_SceneManager? VEXSceneManager => Find(ref vexSceneManager);

    public override void Awake() => GetAllComponents();

    /// <summary>Fills the caches the scene's kind needs from the start.</summary>
    public void GetAllComponents()
    {
        if (levelType == LevelType.MainMenu) return;
        _ = GameplayManager;
        _ = VEXSceneManager;
        _ = CurvedRoadManager;
        _ = PathManager;
        _ = TrafficManager;
        _ = LaneManager;
    }

    private static T? Find<T>(ref T? cache) where T : Component
    {
        if (cache == null) cache = FindObjectOfType<T>();
        return cache;
    }
}
