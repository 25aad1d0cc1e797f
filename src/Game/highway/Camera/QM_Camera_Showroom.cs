/// <summary>The main menu's camera: circles the shown car on its own and turns with a drag.</summary>
public class QM_Camera_Showroom : Behaviour
{
    public Transform? target;
    public float distance = 8f;
    public bool orbitingNow = true;
    public float orbitSpeed = 5f;
    public float smoothSpeed = 5f;
    public float minY = 5f;
    public float maxY = 35f;
    public float dragSpeed = 10f;
    public float orbitX;
    public float orbitY;

    /// <summary>
    /// Starts at the stored angles at once, without easing in from the scene's rotation.
    /// </summary>
    public override void OnEnable() => transform.rotation = Quaternion.Euler(orbitY, orbitX, 0f);

    public override void LateUpdate()
    {
        if (!target) return;
        if (orbitingNow) orbitX += Time.deltaTime * orbitSpeed;
        orbitY = ClampAngle(orbitY, minY, maxY);
        transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.Euler(orbitY, orbitX, 0f), Time.deltaTime * smoothSpeed);
        // The position follows from the eased rotation, so the target stays centred at the set
        // distance while the camera swings.
        transform.position = target!.position + Vector3.Transform(new Vector3(0f, 0f, -1f), transform.rotation) * distance;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // By default one unit of drag turns 0.4 degrees: 20 units give 8, and 30 would give 12 but
        // are cut to 10. The pitch is limited later, in LateUpdate.
        orbitX += Mathf.Clamp(eventData.delta.X * dragSpeed * 0.04f, -10f, 10f);
        orbitY -= eventData.delta.Y * dragSpeed * 0.04f;
    }

    public void ToggleAutoRotation(bool state) => orbitingNow = state;

    public static float ClampAngle(float angle, float min, float max)
    {
        // Takes off one full turn at most: 370 becomes 10, then the limits apply.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
