/// <summary>NOS upgrade: level 1 switches the car's nitrous add-on on.</summary>
public class VEX_VehicleUpgrade_NOS : VEX_Component
{
    private int _nosLevel;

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
        nos.enabled = _nosLevel == 1;
    }

    public void Restore()
    {
        _nosLevel = 0;
        var nos = CarController?.OtherAddonsManager?.Nos;
        if (nos != null) nos.enabled = false;
    }
}
