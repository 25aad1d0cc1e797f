/// <summary>A hammer that swings to and fro on its hinge.</summary>
public class VEX_CrashHammer : VEX_CrashProp
{
    public Vector3 torque;
    public float length = 1f;
    public float speed = 1f;

    protected override bool DisableWithoutJoint => true;

    protected override void Push(Rigidbody body)
        => body.AddRelativeForce(torque * length * MathF.Sin(Time.time * speed), ForceMode.Acceleration);
}
