/// <summary>Engine upgrade: each level adds a fifth of the extra torque the efficiency allows.</summary>
public class VEX_VehicleUpgrade_Engine : VEX_Component
{
    private int _engineLevel;
    /// <summary>The car's own torque, taken the first time the part touches the engine; 0 or below = not taken yet.</summary>
    public float defEngine = -1f;
    public float efficiency = 1.2f;

    /// <summary>0 to 5; a higher value keeps the old level.</summary>
    public int EngineLevel
    {
        get => _engineLevel;
        set { if (value <= 5) _engineLevel = value; }
    }

    public void Initialize() => UpdateStats();

    public void UpdateStats()
    {
        var engine = Target();
        if (engine == null) return;
        if (defEngine <= 0f) defEngine = engine.maximumTorqueAsNM;
        engine.maximumTorqueAsNM = Mathf.Lerp(defEngine, defEngine * efficiency, VEX_UpgradeLevels.Fraction(_engineLevel));
    }

    public void Restore()
    {
        _engineLevel = 0;
        var engine = CarController?.Engine;
        if (engine == null) return;
        if (defEngine <= 0f) defEngine = engine.maximumTorqueAsNM;
        engine.maximumTorqueAsNM = defEngine;
    }

    public override void Update()
    {
        if (CarController?.Engine == null) Fail();
    }

    private VEX_Engine? Target()
    {
        var engine = CarController?.Engine;
        if (engine == null) Fail();
        return engine;
    }

    private void Fail()
    {
        Debug.LogError("Engine couldn't found in the vehicle. VEX_VehicleUpgrade_Engine needs it to upgrade the engine level", this);
        enabled = false;
    }
}
