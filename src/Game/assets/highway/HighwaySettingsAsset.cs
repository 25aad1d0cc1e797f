namespace Kavrolo;

/// <summary>The stored "QM_Settings" values.</summary>
public static class HighwaySettingsAsset
{
    public static QM_Settings Build()
    {
        var s = ScriptableObject.CreateInstance<QM_Settings>();
        s.name = QM_Settings.ResourceName;
        // The index the scene list actually gave the main menu; the planned one when the list is not registered yet.
        int registered = SceneManager.GetBuildIndexByName(Scenes.MainMenu);
        s.mainMenuSceneIndex = registered >= 0 ? registered : Scenes.MainMenuIndex;
        HighwaySounds.Fill(s);
        PlayerContent.Fill(s);
        return s;
    }
}
