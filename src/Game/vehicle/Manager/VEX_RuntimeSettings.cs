/// <summary>
/// One in-memory copy of each stored vehicle asset per run. Everything reads and writes these copies, so a run-time
/// change (behaviour switch, touch scheme) never touches what is stored.
/// </summary>
public static class VEX_RuntimeSettings
{
    private static VEX_Settings? _runtimeInstance;
    private static VEX_GroundMaterials? _VEXGroundMaterials;
    private static VEX_ChangableWheels? _VEXChangableWheels;

    // A new host is a new run.
    static VEX_RuntimeSettings() => Host.Resetting += Clear;

    public static VEX_Settings VEXSettingsInstance
    {
        get
        {
            if (_runtimeInstance == null)
            {
                var stored = VEX_Settings.StoredInstance;
                // Without a stored asset the package still runs, on the built-in defaults.
                _runtimeInstance = stored != null ? Object.Instantiate(stored) : ScriptableObject.CreateInstance<VEX_Settings>();
            }
            return _runtimeInstance;
        }
    }

    public static VEX_GroundMaterials? VEXGroundMaterialsInstance
    {
        get
        {
            if (_VEXGroundMaterials == null && VEX_GroundMaterials.Instance is { } stored) _VEXGroundMaterials = Object.Instantiate(stored);
            return _VEXGroundMaterials;
        }
    }

    public static VEX_ChangableWheels? VEXChangableWheelsInstance
    {
        get
        {
            if (_VEXChangableWheels == null && VEX_ChangableWheels.Instance is { } stored) _VEXChangableWheels = Object.Instantiate(stored);
            return _VEXChangableWheels;
        }
    }

    /// <summary>Drops the three copies; the next access makes fresh ones from the stored assets.</summary>
    public static void Clear()
    {
        _runtimeInstance = null;
        _VEXGroundMaterials = null;
        _VEXChangableWheels = null;
    }
}
