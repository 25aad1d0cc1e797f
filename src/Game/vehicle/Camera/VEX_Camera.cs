/// <summary>
/// The package's player camera. For now it only keeps the vehicle it follows; the follow modes come with the camera
/// rig itself.
/// </summary>
public class VEX_Camera : VEX_GenericComponent
{
    public CameraTarget cameraTarget = new();

    /// <summary>Follows <paramref name="player"/> from now on.</summary>
    public void SetTarget(VEX_CarController player) => cameraTarget = new CameraTarget { playerVehicle = player };

    /// <summary>Stops following any vehicle.</summary>
    public void RemoveTarget()
    {
        transform.SetParent(null);
        cameraTarget.playerVehicle = null;
    }

    /// <summary>Moves on to the next camera mode.</summary>
    public void ChangeCamera() { }

    [Serializable]
    public class CameraTarget
    {
        public VEX_CarController? playerVehicle;
    }
}
