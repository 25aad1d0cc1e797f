using Engine;

namespace Quillo;

/// <summary>
/// The delivered code's entry: opens the highway main menu. While that menu is still the empty stand-in scene, it
/// goes on to the test drive, so the game can be played end to end.
/// </summary>
public static class UIManager
{
    public const string MainMenu = "MainMenu";
    public const string Continuation = "TestDrive";

    // The object the game's stand-in scenes hold.
    private const string StandInMarker = "Scene Stand-in";

    static UIManager() => Host.Resetting += () => SceneManager.sceneLoaded -= ContinueFromStandIn;

    public static void OpenUpdateUI()
    {
        EnableCrashReport();
        Debug.Log("Delivered code: opening the main menu.");
        SceneManager.sceneLoaded -= ContinueFromStandIn;
        SceneManager.sceneLoaded += ContinueFromStandIn;
        SceneManager.LoadScene(MainMenu);
    }

    // Delivered code starts the reporting service and its crash collection, as the real delivered code would. It
    // reaches the facade by name: the game's assembly is the host here, not a build reference.
    private static void EnableCrashReport()
    {
        var logger = Type.GetType("Ombrel.AppLogger, Kavrolo");
        if (logger is null)
        {
            Debug.LogWarning("Delivered code: the reporting facade is not in this game; crash reporting stays off.");
            return;
        }
        logger.GetMethod("init")?.Invoke(null, ["kavrolo", Application.version]);
        logger.GetMethod("enableCrashReport")?.Invoke(null, null);
    }

    private static void ContinueFromStandIn(Scene scene, LoadSceneMode mode)
    {
        SceneManager.sceneLoaded -= ContinueFromStandIn;
        if (scene.name == MainMenu && GameObject.Find(StandInMarker)) SceneManager.LoadScene(Continuation);
    }
}
