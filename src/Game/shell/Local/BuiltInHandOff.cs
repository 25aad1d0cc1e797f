namespace Quillo;

/// <summary>
/// Where start-up goes when no delivered code takes over: the highway main menu. While that menu is still the empty
/// stand-in scene, the player is taken on to the test drive instead, so a launch always ends somewhere to drive.
/// </summary>
public static class BuiltInHandOff
{
    public const string MainMenu = "MainMenu";
    public const string Continuation = "TestDrive";

    // A hand-off cut short by a new host (tests) must not redirect that host's first main menu.
    static BuiltInHandOff() => Host.Resetting += () => SceneManager.sceneLoaded -= ContinueFromStandIn;

    public static void Open()
    {
        SceneManager.sceneLoaded -= ContinueFromStandIn;
        SceneManager.sceneLoaded += ContinueFromStandIn;
        SceneManager.LoadScene(MainMenu);
    }

    private static void ContinueFromStandIn(Scene scene, LoadSceneMode mode)
    {
        SceneManager.sceneLoaded -= ContinueFromStandIn;
        if (scene.name == MainMenu && GameObject.Find(Kavrolo.Scenes.StandInMarker)) SceneManager.LoadScene(Continuation);
    }
}
