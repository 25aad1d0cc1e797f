/// <summary>
/// A trigger box along one side barrier of the road: a car inside it loses its sideways speed and spin and is eased
/// back toward the road by 1 m/s, once per physics step however many of its colliders are inside.
/// </summary>
public class QM_BarrierCollisionProtector : Behaviour
{
    public enum CollisionSide
    {
        Left = 0,
        Right = 1,
    }

    public CollisionSide collisionSide;

    // Cars already pushed in this step; a car reports one stay for each of its colliders in the box.
    private readonly HashSet<VEX_CarController> pushed = new();

    public override void FixedUpdate() => pushed.Clear();

    public override void OnTriggerStay(Collider other)
    {
        if (other == null) return;
        var car = other.GetComponentInParent<VEX_CarController>();
        if (car == null || !pushed.Add(car)) return;
        var body = car.Rigid;
        if (body == null) return;
        var v = body.velocity;
        body.velocity = new Vector3(0f, v.Y, v.Z);
        body.angularVelocity = new Vector3(body.angularVelocity.X, 0f, 0f);
        float push = collisionSide == CollisionSide.Right ? -1f : 1f;
        body.AddForce(new Vector3(push, 0f, 0f), ForceMode.VelocityChange);
    }
}
