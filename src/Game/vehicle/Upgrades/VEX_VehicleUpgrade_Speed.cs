/// <summary>Speed upgrade: lowers the final drive ratio for a higher top speed.</summary>
public class VEX_VehicleUpgrade_Speed : VEX_Component
{
    private int _speedLevel;
    public float defRatio = -1f;
    public float efficiency = 1.2f;

    public int SpeedLevel
    {
        get => _speedLevel;
        set { if (value <= 5) _speedLevel = value; }
    }

    /// <summary>The ratio at the top level: up to 40 % lower, by how far the efficiency exceeds 1.</summary>
    public float TopRatio => Mathf.Lerp(defRatio, defRatio * 0.6f, Mathf.Clamp(efficiency - 1f, 0f, 1f));

    public void Initialize() => UpdateStats();

    public void UpdateStats()
    {
        var differential = CarController?.Differential;
        if (differential == null)
        {
            Debug.LogError("Differential couldn't found in the vehicle. VEX_VehicleUpgrade_Speed needs it to upgrade the speed level", this);
            enabled = false;
            return;
        }
        if (defRatio <= 0f) defRatio = differential.finalDriveRatio;
        differential.finalDriveRatio = Mathf.Lerp(defRatio, TopRatio, VEX_UpgradeLevels.Fraction(_speedLevel));
    }

    public void Restore()
    {
        _speedLevel = 0;
        var differential = CarController?.Differential;
        if (differential == null) return;
        if (defRatio <= 0f) defRatio = differential.finalDriveRatio;
        differential.finalDriveRatio = defRatio;
    }
}
