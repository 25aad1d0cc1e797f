/// <summary>A shredder drum that spins on its hinge, never faster than 3.5 rad/s.</summary>
public class VEX_CrashShredder : VEX_CrashProp
{
    public const float MaxSpin = 3.5f;

    public Vector3 direction;
    public float force = 1f;

    protected override void Push(Rigidbody body)
    {
        body.AddRelativeTorque(direction * force, ForceMode.Acceleration);
        var spin = body.angularVelocity;
        if (spin.LengthSquared() > MaxSpin * MaxSpin) body.angularVelocity = Vector3.Normalize(spin) * MaxSpin;
    }
}
