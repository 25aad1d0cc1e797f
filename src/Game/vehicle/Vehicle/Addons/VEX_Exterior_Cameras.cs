/// <summary>A car add-on: the mounts outside the car that the package camera can hang on in the hood and wheel views.</summary>
public class VEX_Exterior_Cameras : VEX_Component
{
    public VEX_HoodCamera? _hoodCamera;
    public VEX_WheelCamera? _wheelCamera;

    /// <summary>The hood mount: the kept one, else the first below this object, sleeping ones included.</summary>
    public VEX_HoodCamera? HoodCamera
    {
        get
        {
            if (_hoodCamera == null) _hoodCamera = GetComponentInChildren<VEX_HoodCamera>(true);
            return _hoodCamera;
        }
    }

    /// <summary>The wheel mount: the kept one, else the first below this object, sleeping ones included.</summary>
    public VEX_WheelCamera? WheelCamera
    {
        get
        {
            if (_wheelCamera == null) _wheelCamera = GetComponentInChildren<VEX_WheelCamera>(true);
            return _wheelCamera;
        }
    }
}
