/// <summary>A menu showroom camera that circles a target on its own and can be dragged round it.</summary>
public class VEX_ShowroomCamera : VEX_GenericComponent
{
    public Transform? target;
    public float distance = 8f;
    public bool orbitingNow = true;
    public float orbitSpeed = 5f;
    public bool smooth = true;
    public float smoothingFactor = 5f;
    public float minY = 5f;
    public float maxY = 35f;
    public bool draggingNow;
    public float dragSpeed = 10f;
    public float orbitX;
    public float orbitY;

    public override void LateUpdate()
    {
        if (target == null)
        {
            Debug.LogWarning("Camera target not found!");
            return;
        }
        // Scaled time here, unscaled time for the smoothing below: with the time scale at 0 the
        // automatic turn stops, but a drag still eases into place.
        if (orbitingNow) orbitX += Time.deltaTime * orbitSpeed;
        // Wraps before clamping, so 370 becomes 10 and stays, where clamping alone would give
        // maxY. OnDrag leaves orbitY unbounded and relies on this line.
        orbitY = Mathf.Clamp(WrapAngle(orbitY), minY, maxY);
        var rotation = Quaternion.Euler(orbitY, orbitX, 0f);
        // Steps back from the target along the view direction, which keeps the target centred.
        // With orbitY 30, orbitX 0 and distance 8, the camera stands 4 above and about 6.9 behind.
        var position = target.position + rotation * new Vector3(0f, 0f, -distance);
        if (smooth)
        {
            float t = Mathf.Clamp01(Time.unscaledDeltaTime * smoothingFactor);
            transform.rotation = Quaternion.Slerp(transform.rotation, rotation, t);
            transform.position = Vector3.Lerp(transform.position, position, t);
        }
        else transform.SetPositionAndRotation(position, rotation);
    }

    private static float WrapAngle(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }

    public void OnDrag(PointerEventData pointerData)
    {
        if (pointerData == null) return;
        // At dragSpeed 10, a drag of 50 units turns the view by 50 * 10 * 0.02 = 10 degrees.
        orbitX += pointerData.delta.X * dragSpeed * 0.02f;
        orbitY -= pointerData.delta.Y * dragSpeed * 0.02f;
    }

    public void SetDrag(bool state) => draggingNow = state;

    public void ToggleAutoRotation(bool state) => orbitingNow = state;
}
