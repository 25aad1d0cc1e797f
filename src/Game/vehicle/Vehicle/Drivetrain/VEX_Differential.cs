/// <summary>
/// The last drivetrain node: multiplies the gearbox's torque by the final drive and splits it between the left and
/// right wheel of its axle. The faster-spinning wheel gets less than half.
/// </summary>
public class VEX_Differential : VEX_Component
{
    public bool overrideDifferential;
    public DifferentialType differentialType = DifferentialType.Limited;
    /// <summary>Locking of the limited-slip type, percent.</summary>
    public float limitedSlipRatio = 80f;
    public float finalDriveRatio = 3.73f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public float leftWheelRPM;
    public float rightWheelRPM;
    public float wheelSlipRatio;
    public float leftWheelSlipRatio;
    public float rightWheelSlipRatio;
    public float outputLeft;
    public float outputRight;
    public VEX_Axle? connectedAxle;

    public enum DifferentialType
    {
        Open = 0,
        Limited = 1,
        FullLocked = 2,
        Direct = 3,
    }

    public void ReceiveOutput(VEX_Output received)
    {
        if (!overrideDifferential) receivedTorqueAsNM = received.NM;
    }

    public void OverrideDifferential(float left, float right)
    {
        outputLeft = left;
        outputRight = right;
        producedTorqueAsNM = left + right;
        if (connectedAxle == null) return;
        connectedAxle.isPower = true;
        connectedAxle.ReceiveOutput(left, right);
    }

    public void Reload()
    {
        receivedTorqueAsNM = producedTorqueAsNM = 0f;
        leftWheelRPM = rightWheelRPM = 0f;
        wheelSlipRatio = leftWheelSlipRatio = rightWheelSlipRatio = 0f;
        outputLeft = outputRight = 0f;
        // A differential that is switched off drives nothing, so its axle must not keep the last torque.
        if (connectedAxle != null) connectedAxle.ReceiveOutput(0f, 0f);
    }

    public override void FixedUpdate()
    {
        if (overrideDifferential || connectedAxle == null) return;

        leftWheelRPM = WheelRPM(connectedAxle.leftWheelCollider);
        rightWheelRPM = WheelRPM(connectedAxle.rightWheelCollider);
        float sum = leftWheelRPM + rightWheelRPM;
        float diff = leftWheelRPM - rightWheelRPM;
        wheelSlipRatio = sum > 0f ? Mathf.Clamp01(MathF.Abs(diff) / sum) : 0f;

        switch (differentialType)
        {
            case DifferentialType.Open:
                Split(diff, wheelSlipRatio);
                break;
            case DifferentialType.Limited:
                Split(diff, wheelSlipRatio * (1f - Mathf.Clamp01(limitedSlipRatio / 100f)));
                break;
            default:
                leftWheelSlipRatio = rightWheelSlipRatio = 0f;
                break;
        }

        producedTorqueAsNM = receivedTorqueAsNM * finalDriveRatio;
        outputLeft = producedTorqueAsNM * (0.5f - leftWheelSlipRatio);
        outputRight = producedTorqueAsNM * (0.5f - rightWheelSlipRatio);
        connectedAxle.isPower = true;
        connectedAxle.ReceiveOutput(outputLeft, outputRight);
    }

    private void Split(float diff, float ratio)
    {
        if (Mathf.Approximately(diff, 0f))
        {
            leftWheelSlipRatio = rightWheelSlipRatio = 0f;
            return;
        }
        // The faster side takes the positive share, so it receives less.
        leftWheelSlipRatio = diff > 0f ? ratio : -ratio;
        rightWheelSlipRatio = -leftWheelSlipRatio;
    }

    private static float WheelRPM(VEX_WheelCollider? wheel)
    {
        if (wheel == null || !wheel.isActiveAndEnabled) return 0f;
        var engineWheel = wheel.WheelCollider;
        return engineWheel != null ? MathF.Abs(engineWheel.rpm) : 0f;
    }
}
