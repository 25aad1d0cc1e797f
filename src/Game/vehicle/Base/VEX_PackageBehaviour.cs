/// <summary>
/// What every vehicle-package behaviour reaches the same way: the per-run settings copies and the scene manager,
/// each looked up on first use and cached. Car parts, scene helpers and widgets all derive from it.
/// </summary>
public abstract class VEX_PackageBehaviour : Behaviour
{
    private VEX_Settings? _VEXSettings;
    private VEX_GroundMaterials? _VEXGroundMaterials;
    private VEX_ChangableWheels? _VEXChangableWheels;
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

    public VEX_ChangableWheels? VEXChangableWheels
    {
        get
        {
            if (_VEXChangableWheels == null) _VEXChangableWheels = VEX_RuntimeSettings.VEXChangableWheelsInstance;
            return _VEXChangableWheels;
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
