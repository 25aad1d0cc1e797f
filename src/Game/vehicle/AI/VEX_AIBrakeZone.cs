/// <summary>
/// A box on the route where computer drivers slow to <see cref="targetSpeed"/> (km/h). Its box trigger gives the
/// size; a driver is inside while the car's position is within the box.
/// </summary>
public class VEX_AIBrakeZone : VEX_GenericComponent
{
    public float targetSpeed = 50f;

    /// <summary>Whether the world point lies within the zone's box.</summary>
    public bool Contains(Vector3 point)
    {
        var box = GetComponent<BoxCollider>();
        Vector3 size = box != null ? box.size : Vector3.one;
        Vector3 center = box != null ? box.center : Vector3.zero;
        Vector3 local = transform.InverseTransformPoint(point) - center;
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Y) <= size.Y * 0.5f && MathF.Abs(local.Z) <= size.Z * 0.5f;
    }
}
