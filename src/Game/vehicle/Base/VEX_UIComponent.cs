/// <summary>Base of the vehicle package's interface widgets: lazy access to the shared settings and scene manager.</summary>
public class VEX_UIComponent : Behaviour
{
    private VEX_Settings? _VEXSettings;
    private VEX_SceneManager? _TKVSceneManager;

    public VEX_Settings VEXSettings
    {
        get
        {
            if (_VEXSettings == null) _VEXSettings = VEX_RuntimeSettings.VEXSettingsInstance;
            return _VEXSettings;
        }
    }

    public VEX_SceneManager VEXSceneManager
    {
        get
        {
            if (_TKVSceneManager == null) _TKVSceneManager = VEX_Singleton<VEX_SceneManager>.Instance;
            return _TKVSceneManager;
        }
    }
}
