/// <summary>The car's optional add-ons, each filed here when it registers.</summary>
public class VEX_OtherAddons : VEX_Component
{
    /// <summary>
    /// A slot stays null until code in this assembly files an add-on in it, and it holds one
    /// reference, so filing a second add-on of the same type replaces the first.
    /// </summary>
    internal VEX_Nos? _nos;
    internal VEX_Visual_Dashboard? _dashboard;
    internal VEX_Exterior_Cameras? _exteriorCameras;
    internal VEX_Exhausts? _exhausts;
    internal VEX_AI? _AI;
    internal VEX_Recorder? _recorder;
    internal VEX_TrailerAttacher? _trailerAttacher;
    internal VEX_Limiter? _limiter;
    internal VEX_WheelBlur? _wheelBlur;
    internal VEX_FuelTank? _fuelTank;
    internal VEX_BodyTilt? _bodyTilt;

    /// <summary>
    /// These getters return the slot as it stands, so callers must allow for null when the car
    /// lacks that add-on.
    /// </summary>
    public VEX_Nos? Nos => _nos;
    public VEX_Visual_Dashboard? Dashboard => _dashboard;
    public VEX_Exterior_Cameras? ExteriorCameras => _exteriorCameras;
    public VEX_Exhausts? Exhausts => _exhausts;
    public VEX_AI? AI => _AI;
    public VEX_Recorder? Recorder => _recorder;
    public VEX_TrailerAttacher? TrailerAttacher => _trailerAttacher;
    public VEX_Limiter? Limiter => _limiter;
    public VEX_WheelBlur? WheelBlur => _wheelBlur;
    public VEX_FuelTank? FuelTank => _fuelTank;
    public VEX_BodyTilt? BodyTilt => _bodyTilt;
}
