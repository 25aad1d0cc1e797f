namespace Ombrel;

/// <summary>Turns the application's life (start, pause, resume, quit) into the reporting service's session calls.</summary>
public class AppLoggerBehaviour : Engine.Behaviour
{
    private static bool _pauseStatus;

    internal static void Reset() => _pauseStatus = false;

    public override void Awake()
    {
        if (!_pauseStatus) AppLogger.onStart();
    }

    public override void Start() => DontDestroyOnLoad(gameObject);

    public override void OnApplicationPause(bool pause)
    {
        if (pause) AppLogger.onEnd();
        else if (_pauseStatus) AppLogger.onStart();
        _pauseStatus = pause;
    }

    public override void OnApplicationQuit() => AppLogger.onExit();
}
