/// <summary>Brake upgrade: raises every axle's brake torque toward base × efficiency.</summary>
public class VEX_VehicleUpgrade_Brake : VEX_Component
{
    private int _brakeLevel;
    /// <summary>
    /// The car's own torque, taken once by Capture; 0 or below means not taken yet.
    /// </summary>
    public float defBrake = -1f;
    public float efficiency = 1.2f;

    public int BrakeLevel
    {
        get => _brakeLevel;
        // A value above 5 is ignored and the old level stays. A negative one is stored, but
        // Fraction clamps it to the base torque.
        set { if (value <= 5) _brakeLevel = value; }
    }

    public void Initialize() => UpdateStats();

    public void UpdateStats()
    {
        var axles = Axles();
        if (axles == null)
        {
            Debug.LogError("Axles couldn't found in your vehicle. VEX_VehicleUpgrade_Brake needs it to upgrade the brake level.", this);
            enabled = false;
            return;
        }
        // Must run before the axles are written, or the raised torque would be taken as the base.
        Capture(axles);
        // Worked out from the base each time, so repeated calls don't add up: base 1000,
        // efficiency 1.2 and level 3 give 1000 + 0.6 × 200 = 1120.
        float torque = Mathf.Lerp(defBrake, defBrake * efficiency, VEX_UpgradeLevels.Fraction(_brakeLevel));
        foreach (var axle in axles)
            if (axle != null) axle.maxBrakeTorque = torque;
    }

    public void Restore()
    {
        _brakeLevel = 0;
        var axles = Axles();
        if (axles == null) return;
        Capture(axles);
        // Cannot be null here, since Axles found its list through the same car.
        var car = CarController!;
        if (car.FrontAxle is { } front) front.maxBrakeTorque = defBrake;
        if (car.RearAxle is { } rear) rear.maxBrakeTorque = defBrake;
    }

    private List<VEX_Axle>? Axles()
    {
        var manager = CarController?.AxleManager;
        var list = manager != null ? manager.Axles : null;
        // An empty list counts as none, which keeps axles[0] in Capture valid.
        return list != null && list.Count > 0 ? list : null;
    }

    // A car with a single axle has no front axle of its own; that axle's torque is the base then.
    private void Capture(List<VEX_Axle> axles)
    {
        if (defBrake > 0f) return;
        var source = CarController?.FrontAxle ?? axles[0];
        if (source != null) defBrake = source.maxBrakeTorque;
    }
}
