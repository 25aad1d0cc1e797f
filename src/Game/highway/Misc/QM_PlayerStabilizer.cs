/// <summary>
/// A physics aid on the player's car: while the player drives, it turns the car toward the direction of its nearest
/// lane at a point ahead that moves further out with speed, pulls it sideways toward that point and damps its yaw.
/// </summary>
[ExecutionOrder(10)]
public class QM_PlayerStabilizer : Behaviour
{
    public VEX_CarController? carController;
    public float minLookAheadDistance = 1f;
    public float maxLookAheadDistance = 5f;
    public float speedForMaxLookAhead = 320f;
    public float torqueStrength = 0.002f;
    public float lateralForce = 0.002f;
    public ForceMode forceMode = ForceMode.VelocityChange;

    public VEX_CarController? CarController
    {
        get
        {
            if (carController == null) carController = GetComponent<VEX_CarController>();
            return carController;
        }
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null || !car.canControl) return;
        var body = car.Rigid;
        if (body == null) return;

        var position = transform.position;
        var lane = FindClosestLane(position);
        if (lane == null) return;

        float look = minLookAheadDistance + (maxLookAheadDistance - minLookAheadDistance) * Mathf.Clamp01(car.absoluteSpeed / speedForMaxLookAhead);
        look = Mathf.Clamp(look, minLookAheadDistance, maxLookAheadDistance);
        var forward = transform.forward;
        var p = lane.FindClosestPointOnPath(position + forward * look, out var d);
        if (d.sqrMagnitude < 1e-4f) return;

        float angle = Vector3.SignedAngle(Flat(forward), Flat(d), Vector3.up);
        body.AddTorque(Vector3.up * (angle * torqueStrength), forceMode);
        body.AddForce(new Vector3(lateralForce * 10f * (p.X - position.X), 0f, 0f), forceMode);

        var local = transform.InverseTransformDirection(body.angularVelocity);
        local.Y *= 0.925f;
        body.angularVelocity = transform.TransformDirection(local);
    }

    /// <summary>The lane whose closest point is nearest to <paramref name="position"/>; the earlier lane wins a tie.</summary>
    public QM_Lane? FindClosestLane(Vector3 position) => QM_LaneManager.FindClosestLane(QM_LaneManager.Instance, position);

    // On the ground plane and of unit length; zero when there is no heading to speak of.
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.zero;
    }
}
