/// <summary>
/// NOS upgrade: level 1 switches the car's nitrous add-on on; level 0 leaves the car as it was built, so a car built
/// with nitrous keeps it whatever the stored level says.
/// </summary>
public class VEX_VehicleUpgrade_NOS : VEX_Component
{
    private int _nosLevel;
    // Whether the add-on was switched on as built, taken the first time this part touches it.
    private bool? builtWithNos;

    public int NOSLevel
    {
        get => _nosLevel;
        set { if (value <= 1) _nosLevel = value; }
    }

    public void Initialize() => UpdateStats();

    public void UpdateStats()
    {
        var addons = CarController?.OtherAddonsManager;
        if (addons == null)
        {
            Debug.LogError("OtherAddonsManager couldn't found in the vehicle. VEX_VehicleUpgrade_NOS needs it to upgrade the NOS level", this);
            enabled = false;
            return;
        }
        var nos = addons.Nos;
        if (nos == null)
        {
            Debug.LogError("NOS couldn't found in the vehicle. VEX_VehicleUpgrade_NOS needs it to upgrade the NOS level", this);
            enabled = false;
            return;
        }
        builtWithNos ??= nos.enabled;
        nos.enabled = _nosLevel == 1 || builtWithNos.Value;
    }

    public void Restore()
    {
        _nosLevel = 0;
        var nos = CarController?.OtherAddonsManager?.Nos;
        if (nos == null) return;
        builtWithNos ??= nos.enabled;
        nos.enabled = builtWithNos.Value;
    }
}
