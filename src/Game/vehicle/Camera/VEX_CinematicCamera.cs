/// <summary>
/// A camera that runs ahead of the vehicle and looks back at it, for the package camera's cinematic mode. The
/// package camera hangs on its "Pivot" child, so a scene can move the pivot for a different shot.
/// </summary>
public class VEX_CinematicCamera : VEX_Singleton<VEX_CinematicCamera>
{
    public GameObject? pivot;
    public Vector3 targetPosition;
    public float targetFOV = 60f;

    public override void Start() => EnsurePivot();

    /// <summary>The "Pivot" child, made at the camera's origin when there is none yet.</summary>
    public GameObject EnsurePivot()
    {
        if (pivot == null)
        {
            pivot = transform.Find("Pivot")?.gameObject;
            if (pivot == null)
            {
                pivot = new GameObject("Pivot", transform);
                pivot.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
        }
        return pivot;
    }

    public override void Update()
    {
        var packageCamera = VEXSceneManager.activePlayerCamera;
        var car = packageCamera != null ? packageCamera.cameraTarget.playerVehicle : null;
        if (car == null) return;
        var own = transform.eulerAngles;
        var wanted = Quaternion.Euler(own.X, car.transform.eulerAngles.Y + 180f, own.Z);
        transform.rotation = Quaternion.Slerp(transform.rotation, wanted, Mathf.Clamp01(3f * Time.deltaTime));
        targetPosition = car.transform.position - transform.forward * 10f;
        transform.position = targetPosition;
    }
}
