namespace Kavrolo;

/// <summary>
/// Every scene of the game, registered by name in build order (the build index is the position in
/// <see cref="BuildOrder"/>). Scenes whose builder is not written yet register a stand-in: an empty scene with a camera
/// that says so in the log.
/// </summary>
public static class Scenes
{
    public const string Loading = "Loading";
    public const string MainMenu = "MainMenu";
    public const string HighwayOneWay = "HighwayOneWay";
    public const string HighwayTwoWay = "HighwayTwoWay";
    public const string HighwayNight = "HighwayNight";
    public const string HighwayTest = "HighwayTest";
    public const string TestDrive = TestDriveScene.SceneName;
    public const string Showroom = "Showroom";
    public const string PropsYard = PropsYardScene.SceneName;
    public const string SceneScripts = "SceneScripts";
    public const string Empty = "Empty";
    public const string AIDemo = AIDemoScene.SceneName;

    /// <summary>The scene the game opens on.</summary>
    public const string First = Loading;

    /// <summary>The object every stand-in scene holds, so code can tell a stand-in from the finished scene.</summary>
    public const string StandInMarker = "Scene Stand-in";

    /// <summary>Build index of the main menu: where a finished or abandoned race returns to.</summary>
    public const int MainMenuIndex = 1;

    /// <summary>The race scenes the main menu offers, in the order it lists them.</summary>
    public static readonly string[] Gameplay = [HighwayOneWay, HighwayTwoWay, HighwayNight];

    /// <summary>Scene names by build index.</summary>
    public static readonly string[] BuildOrder =
    [
        Loading, MainMenu, HighwayOneWay, HighwayTwoWay, HighwayNight, HighwayTest, TestDrive, Showroom, PropsYard,
        SceneScripts, Empty, AIDemo,
    ];

    public static void RegisterAll()
    {
        foreach (var name in BuildOrder) SceneManager.RegisterScene(name, () => StandIn(name));
        // Each scene's own builder replaces its stand-in and keeps its build index.

        TestDriveScene.Register();
        ShowroomScene.Register();
        PropsYardScene.Register();

        SceneScriptsScene.Register();

        MainMenuScene.Register();
        LoadingScene.Register();
        HighwayTestScene.Register();
        RaceScene.Register();
        AIDemoScene.Register();

        SceneManager.RegisterScene(Empty, () => new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" });
    }

    /// <summary>
    /// The race scene of that name (the menu's stored choice); the first race scene, with one log line, when the name
    /// is not one of them, so a stale or damaged choice still starts a race.
    /// </summary>
    public static string GameplaySceneOrFirst(string? name)
    {
        if (name != null && Array.IndexOf(Gameplay, name) >= 0 && SceneManager.IsRegistered(name)) return name;
        Debug.LogWarning($"There is no race scene named \"{name}\"; the race opens in {Gameplay[0]}.");
        return Gameplay[0];
    }

    /// <summary>Opens the race scene of that name, or the first race scene when there is none of that name.</summary>
    public static void LoadGameplay(string? name) => SceneManager.LoadSceneAsync(GameplaySceneOrFirst(name));

    private static void StandIn(string name)
    {
        new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };
        new GameObject(StandInMarker);
        Debug.Log($"Scene \"{name}\" is not built yet; it opens empty.");
    }
}
