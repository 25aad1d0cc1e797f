/// <summary>An orbit, pan and zoom viewer camera driven by the mouse (after every frame).</summary>
public class TwinViewScript : Behaviour
{
    public Transform? target;
    public Transform? initTarget;
    public string mode = "rote";
    public float x = 180f;
    public float y = 30f;
    public float distance = 1f;
    public float xSpeed = 500f;
    public float ySpeed = 250f;
    public float movSpeed = 250f;
    public float yMinLimit = -90f;
    public float yMaxLimit = 90f;
    public float zoomSpeed = 0.5f;
    public float zoomWheelBias = 5f;
    public float zoomMin = 0.1f;
    public float zoomMax = 5f;
    /// <summary>
    /// When set, this is the centre the camera orbits, ahead of target; ModelTarget fills it.
    /// </summary>
    public Transform? curTarget;
    public float xBk, yBk, distanceBk;
    public float movX, movY, wheel;
    public Vector3 cameraBk;
    public bool isMouseLocked;
    public bool isFixTarget = true;
    public Transform? localTarget;

    public override void Start()
    {
        // Reset returns to these copies, so values changed before Start runs become the ones
        // restored.
        xBk = x;
        yBk = y;
        distanceBk = distance;
    }

    public override void LateUpdate()
    {
        movX = Input.GetAxis("Mouse X");
        movY = Input.GetAxis("Mouse Y");
        wheel = Input.GetAxis("Mouse ScrollWheel");
        // The lock stops only the left-button drag; the middle button, right button and wheel
        // below work regardless of it.
        if (Input.GetMouseButton(0) && !isMouseLocked)
        {
            if (mode == "move") TargetMove(movX, movY);
            else if (mode == "rote") CameraRote(movX, movY);
            else if (mode == "zoom") CameraZoom(movX, movY);
        }
        if (Input.GetMouseButton(2)) TargetMove(movX, movY);
        if (Input.GetMouseButton(1)) CameraZoom(movX, movY);
        // With the defaults the factors multiply to 0.5, so a wheel reading of 0.1 brings the
        // camera 0.05 closer, within zoomMin and zoomMax.
        distance = Mathf.Clamp(distance - wheel * zoomWheelBias * 10f * zoomSpeed * 0.02f, zoomMin, zoomMax);
        Place();
    }

    private void Place()
    {
        var rotation = Quaternion.Euler(y, x, 0f);
        // With isFixTarget off the camera looks at target, yet the centre below is still curTarget
        // if there is one; the origin serves when neither is set.
        var look = isFixTarget && curTarget ? curTarget : target;
        var centre = curTarget ? curTarget!.position : target ? target!.position : Vector3.Zero;
        transform.position = centre + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        if (look) transform.LookAt(look!);
        localTarget = look;
    }

    public void ModeMove() => mode = "move";
    public void ModeRote() => mode = "rote";
    public void ModeZoom() => mode = "zoom";

    public void Reset()
    {
        distance = distanceBk;
        x = xBk;
        y = yBk;
        isFixTarget = true;
        // This position lasts only until the next LateUpdate, when Place works it out again from
        // the angles and distance.
        transform.position = Vector3.Zero;
        if (target) target!.position = new Vector3(0f, 1f, 0f);
    }

    public void FixTarget(bool flag) => isFixTarget = flag;

    public void ModelTarget(Transform t)
    {
        initTarget = t;
        curTarget = initTarget;
    }

    /// <summary>Locks the view; unlocking is refused while the left button is held.</summary>
    public void MouseLock(bool flag)
    {
        if (!flag && Input.GetMouseButton(0)) return;
        isMouseLocked = flag;
    }

    public void TargetMove(float dx, float dy)
    {
        // Panning needs FixTarget(false) first, since isFixTarget starts true and Reset turns it
        // back on.
        if (isFixTarget || !target) return;
        float step = Time.deltaTime * movSpeed * 0.055f;
        // The signs are negative so the target moves against the drag, and the direction is turned
        // from camera axes to world axes to suit the world-space Translate.
        var move = transform.TransformDirection(new Vector3(step * -dx, step * -dy, 0f));
        target!.Translate(move, Space.World);
    }

    public void CameraRote(float dx, float dy)
    {
        // Yaw may grow without limit while pitch is held to its limits; by default a movement of 1
        // turns 5 degrees sideways or 2.5 up or down.
        x += xSpeed * dx * 0.01f;
        y = ClampAngle(y - ySpeed * dy * 0.01f, yMinLimit, yMaxLimit);
    }

    public void CameraZoom(float dx, float dy) =>
        distance = Mathf.Clamp(distance - (dx + dy) * 10f * zoomSpeed * 0.02f, zoomMin, zoomMax);

    /// <summary>
    /// Takes off at most one full turn before clamping: 370 becomes 10, but 725 becomes 365 and
    /// ends at max.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
