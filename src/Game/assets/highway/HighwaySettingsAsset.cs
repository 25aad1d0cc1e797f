namespace Kavrolo;

/// <summary>The stored "QM_Settings" values.</summary>
public static class HighwaySettingsAsset
{
    public static QM_Settings Build()
    {
        var s = ScriptableObject.CreateInstance<QM_Settings>();
        s.name = QM_Settings.ResourceName;
        s.mainMenuSceneIndex = Scenes.MainMenuIndex;
        return s;
    }
}
