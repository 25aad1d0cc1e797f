/// <summary>A press that rises and falls along its up axis.</summary>
public class VEX_CrashPress : VEX_CrashProp
{
    public float length = 1f;
    public float speed = 1f;

    protected override void Push(Rigidbody body)
        => body.AddRelativeForce(Vector3.UnitY * length * MathF.Sin(Time.time * speed), ForceMode.Acceleration);
}
