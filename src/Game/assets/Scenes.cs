namespace Kavrolo;

/// <summary>Every scene of the game, registered by name in build order.</summary>
public static class Scenes
{
    public const string First = TestDriveScene.SceneName;

    public static void RegisterAll()
    {
        SceneManager.RegisterScene("Empty", () => new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" });
        SceneManager.RegisterScene("WidgetShowcase", WidgetShowcase.Build);
        TestDriveScene.Register();
    }
}
