/// <summary>
/// The car's optional add-ons. Each add-on files itself here when it registers; a getter whose slot is empty (or
/// holds a destroyed add-on) looks for one on the manager's direct children and keeps what it finds.
/// </summary>
public class VEX_OtherAddons : VEX_Component
{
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

    private T? Slot<T>(ref T? slot) where T : Component
    {
        if (slot == null) slot = VEX_TryGetComponentInChildren.Get<T>(transform);
        return slot;
    }

    public VEX_Nos? Nos { get => Slot(ref _nos); set => _nos = value; }
    public VEX_Visual_Dashboard? Dashboard { get => Slot(ref _dashboard); set => _dashboard = value; }
    public VEX_Exterior_Cameras? ExteriorCameras { get => Slot(ref _exteriorCameras); set => _exteriorCameras = value; }
    public VEX_Exhausts? Exhausts { get => Slot(ref _exhausts); set => _exhausts = value; }
    public VEX_AI? AI { get => Slot(ref _AI); set => _AI = value; }
    public VEX_Recorder? Recorder { get => Slot(ref _recorder); set => _recorder = value; }
    public VEX_TrailerAttacher? TrailAttacher { get => Slot(ref _trailerAttacher); set => _trailerAttacher = value; }
    /// <summary>The same slot as <see cref="TrailAttacher"/>, under the name the trailer code uses.</summary>
    public VEX_TrailerAttacher? TrailerAttacher { get => TrailAttacher; set => TrailAttacher = value; }
    public VEX_Limiter? Limiter { get => Slot(ref _limiter); set => _limiter = value; }
    public VEX_WheelBlur? WheelBlur { get => Slot(ref _wheelBlur); set => _wheelBlur = value; }
    public VEX_FuelTank? FuelTank { get => Slot(ref _fuelTank); set => _fuelTank = value; }
    public VEX_BodyTilt? BodyTilt { get => Slot(ref _bodyTilt); set => _bodyTilt = value; }
}
