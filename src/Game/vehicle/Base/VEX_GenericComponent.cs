/// <summary>Base of the scene-level vehicle helpers (singletons, props, triggers, cameras): lazy access to the shared settings.</summary>
public class VEX_GenericComponent : Behaviour
{
    private VEX_Settings? _VEXSettings;
    private VEX_GroundMaterials? _VEXGroundMaterials;
    private VEX_SceneManager? _TKVSceneManager;

    public VEX_Settings VEXSettings
    {
        get
        {
            if (_VEXSettings == null) _VEXSettings = VEX_RuntimeSettings.VEXSettingsInstance;
            return _VEXSettings;
        }
    }

    public VEX_GroundMaterials? VEXGroundMaterials
    {
        get
        {
            if (_VEXGroundMaterials == null) _VEXGroundMaterials = VEX_RuntimeSettings.VEXGroundMaterialsInstance;
            return _VEXGroundMaterials;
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
