/// <summary>Handling upgrade: adds up to 0.1 to the steering helper's strength.</summary>
public class VEX_VehicleUpgrade_Handling : VEX_Component
{
    private int _handlingLevel;
    /// <summary>
    /// Strength as built; zero or below means not captured yet. UpdateStats or Restore fills it in
    /// before overwriting the helper's strength.
    /// </summary>
    public float defHandling = -1f;
    public float efficiency = 1.2f;

    public int HandlingLevel
    {
        get => _handlingLevel;
        // A value above 5 is ignored, not clamped, so the old level stays; the car changes only
        // when UpdateStats runs.
        set { if (value <= 5) _handlingLevel = value; }
    }

    public void Initialize() => UpdateStats();

    public void UpdateStats()
    {
        var stability = Target();
        if (stability == null) return;
        if (defHandling <= 0f) defHandling = stability.steerHelperStrength;
        // Interpolating from the captured base, not the current strength, keeps repeated calls
        // from stacking: base 0.5 at fraction 0.4 gives 0.54 each time.
        stability.steerHelperStrength = Mathf.Lerp(defHandling, defHandling + 0.1f, VEX_UpgradeLevels.Fraction(_handlingLevel));
    }

    public void Restore()
    {
        _handlingLevel = 0;
        var stability = CarController?.Stability;
        if (stability == null) return;
        if (defHandling <= 0f) defHandling = stability.steerHelperStrength;
        stability.steerHelperStrength = defHandling;
        // The garage reads the top strength from here after a reset.
        efficiency = defHandling + 0.1f;
    }

    public override void Update()
    {
        if (CarController?.Stability == null) Fail();
    }

    private VEX_Stability? Target()
    {
        var stability = CarController?.Stability;
        if (stability == null) Fail();
        return stability;
    }

    private void Fail()
    {
        Debug.LogError("Stability component couldn't found in the vehicle. VEX_VehicleUpgrade_Handling needs it to upgrade handling.", this);
        // Disabling stops the per-frame Update, which would otherwise log the same error every
        // frame.
        enabled = false;
    }
}
