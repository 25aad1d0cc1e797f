/// <summary>
/// A roadside camera for the package camera's fixed mode: it stands still, watches the vehicle go past with a
/// zoom that tightens as the vehicle moves away, and jumps ahead of the vehicle once it is too far to see.
/// </summary>
public class VEX_FixedCamera : VEX_Singleton<VEX_FixedCamera>
{
    public Vector3 targetPosition;
    public float maxDistance = 50f;
    public float distance;
    public float minimumFOV = 20f;
    public float maximumFOV = 60f;
    public bool canTrackNow;

    public override void LateUpdate()
    {
        if (!canTrackNow) return;
        var packageCamera = VEXSceneManager.activePlayerCamera;
        var car = packageCamera != null ? packageCamera.cameraTarget.playerVehicle : null;
        if (packageCamera == null || car == null) return;

        var carTransform = car.transform;
        distance = Vector3.Distance(transform.position, carTransform.position);
        float far = distance <= maxDistance / 10f ? 70f : maximumFOV;
        packageCamera.targetFieldOfView = Mathf.Lerp(far, minimumFOV, Mathf.Clamp01(distance * 1.5f / maxDistance));
        targetPosition = carTransform.position + carTransform.forward * (car.speed * 0.025f);
        transform.LookAt(targetPosition);
        transform.position -= carTransform.forward * (car.speed / 50f * Time.deltaTime);
        if (distance > maxDistance) ChangePosition(car);
    }

    /// <summary>Moves ahead of the vehicle, a little off its line, onto whatever stands there or into the open.</summary>
    public void ChangePosition(VEX_CarController car)
    {
        var carTransform = car.transform;
        var ahead = Quaternion.AngleAxis(Random.Range(-15f, 15f), carTransform.up) * carTransform.forward;
        var hits = Physics.RaycastAll(carTransform.position, ahead, maxDistance);
        Array.Sort(hits, (a, b) => a.distance.CompareTo(b.distance));
        foreach (var hit in hits)
        {
            if (hit.collider == null || hit.collider.isTrigger || hit.collider.transform.IsChildOf(carTransform)) continue;
            transform.position = hit.point;
            transform.LookAt(carTransform.position);
            transform.position += transform.forward * 3f;
            return;
        }
        transform.position = carTransform.position + Vector3.UnitY * Random.Range(2.5f, 7.5f) + ahead * (maxDistance * 0.9f);
    }
}
