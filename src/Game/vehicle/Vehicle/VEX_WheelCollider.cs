/// <summary>
/// A car wheel: sits on the engine's wheel collider, collects the torques its axle and the engine hand it during a
/// physics step and passes them to the engine's wheel, and turns the axle's steer angle into this wheel's angle.
/// </summary>
public class VEX_WheelCollider : VEX_Component
{
    private WheelCollider? _wheelCollider;

    public VEX_Axle? connectedAxle;
    public WheelHit wheelHit;
    public bool isGrounded;
    /// <summary>Motor torque collected since the last physics step, N·m.</summary>
    public float motorTorque;
    /// <summary>Brake and handbrake torque collected since the last physics step, N·m.</summary>
    public float brakeTorque;
    public float handbrakeInput;
    public float wheelSlipAmountForward;
    public float wheelSlipAmountSideways;
    public bool driftMode;
    public bool stableFrictionCurves;
    public float wheelbase = 2.55f;
    public float trackWidth = 1.5f;
    public WheelFrictionCurve forwardFrictionCurve;
    public WheelFrictionCurve sidewaysFrictionCurve;
    public WheelFrictionCurve forwardFrictionCurve_Def;
    public WheelFrictionCurve sidewaysFrictionCurve_Def;

    /// <summary>The engine's wheel collider on this object, found once.</summary>
    public WheelCollider? WheelCollider
    {
        get
        {
            if (_wheelCollider == null) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }

    private bool WheelOn => WheelCollider is { enabled: true };

    public void AddMotorTorque(float torque)
    {
        if (WheelOn) motorTorque += torque;
    }

    public void AddBrakeTorque(float torque)
    {
        if (WheelOn) brakeTorque += torque;
    }

    public void AddHandbrakeTorque(float torque)
    {
        if (!WheelOn) return;
        brakeTorque += torque;
        handbrakeInput += Mathf.Clamp01(torque / 1000f);
    }

    /// <summary>
    /// Steers this wheel by the Ackermann geometry: both wheels aim at one turning centre, so the inner wheel of the
    /// turn steers more than the outer one.
    /// </summary>
    public void ApplySteering(float steeringAngle)
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true }) return;
        wheel.steerAngle = AckermannAngle(steeringAngle, transform.localPosition.x < 0f);
    }

    internal float AckermannAngle(float angle, bool leftWheel)
    {
        if (angle == 0f) return 0f;
        float radius = wheelbase / MathF.Tan(MathF.Abs(angle) * Mathf.Deg2Rad);
        float half = trackWidth / 2f;
        // Turning right, the left wheel is the outer one; turning left, the right wheel is.
        bool outer = angle > 0f ? leftWheel : !leftWheel;
        float result = MathF.Atan(wheelbase / (outer ? radius + half : radius - half)) * Mathf.Rad2Deg;
        return angle > 0f ? result : -result;
    }

    public void SetFrictionCurvesForward(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        forwardFrictionCurve = new WheelFrictionCurve { extremumSlip = extremumSlip, extremumValue = extremumValue, asymptoteSlip = asymptoteSlip, asymptoteValue = asymptoteValue, stiffness = 0f };
        forwardFrictionCurve_Def = forwardFrictionCurve;
    }

    public void SetFrictionCurvesSideways(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        sidewaysFrictionCurve = new WheelFrictionCurve { extremumSlip = extremumSlip, extremumValue = extremumValue, asymptoteSlip = asymptoteSlip, asymptoteValue = asymptoteValue, stiffness = 0f };
        sidewaysFrictionCurve_Def = sidewaysFrictionCurve;
    }

    public void Reload()
    {
        motorTorque = brakeTorque = handbrakeInput = 0f;
        wheelSlipAmountForward = wheelSlipAmountSideways = 0f;
    }

    public override void FixedUpdate()
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true }) return;
        wheel.motorTorque = motorTorque;
        wheel.brakeTorque = MathF.Max(brakeTorque, 0f);
        motorTorque = 0f;
        brakeTorque = 0f;
        handbrakeInput = 0f;
    }
}
