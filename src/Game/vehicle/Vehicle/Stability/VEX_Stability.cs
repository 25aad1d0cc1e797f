/// <summary>
/// The car's driving aids, once per physics step: anti-lock brakes, stability control and traction control act
/// through the wheels; the steering, traction and angular-drag helpers, the drift-angle limiter and the drift forces
/// act on the body. A hard landing damps the body's spin once.
/// </summary>
public class VEX_Stability : VEX_Component
{
    public VEX_Axles? AxleManager;
    public VEX_Axle? frontAxle;
    public VEX_Axle? rearAxle;
    public List<VEX_Axle> poweredAxles = new();
    public List<VEX_Axle> steeringAxles = new();
    public List<VEX_Axle> brakedAxles = new();
    public bool ABS = true;
    public bool ESP = true;
    public bool TCS = true;
    public float engageABSThreshold = 0.35f;
    public float engageESPThreshold = 0.5f;
    public float engageTCSThreshold = 0.35f;
    public float ABSIntensity = 1f;
    public float ESPIntensity = 0.75f;
    public float TCSIntensity = 1f;
    public bool ABSEngaged;
    public bool ESPEngaged;
    public bool TCSEngaged;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    public bool angularDragHelper;
    public bool driftAngleLimiter;
    public float maxDriftAngle = 35f;
    public float driftAngleCorrectionFactor = 5f;
    public float steerHelperStrength = 0.025f;
    public float tractionHelperStrength = 0.05f;
    public float angularDragHelperStrength = 0.075f;
    /// <summary>Grows to 1 over two seconds on the ground; scales every aid that acts on the body.</summary>
    public float groundedFactor;
    public bool dampingAngularVelocity;

    // Below this the car is as good as standing, and its velocity says nothing about a slide.
    private const float DriftLimiterMinimumSpeed = 5f;

    public void Reload()
    {
        ABSEngaged = ESPEngaged = TCSEngaged = false;
        dampingAngularVelocity = false;
    }

    public override void Start()
    {
        base.Start();
        var car = CarController;
        if (car == null) return;
        AxleManager = car.AxleManager;
        frontAxle = car.FrontAxle;
        rearAxle = car.RearAxle;
        // The car keeps these lists current as axles gain or lose their flags.
        poweredAxles = car.PoweredAxles;
        steeringAxles = car.SteeredAxles;
        brakedAxles = car.BrakedAxles;
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.fixedDeltaTime;

        groundedFactor = car.IsGrounded ? groundedFactor + 0.5f * Time.deltaTime : 0f;
        if (car.handbrakeInput_V > 0.5f) groundedFactor = 0.35f;
        groundedFactor = Mathf.Clamp01(groundedFactor);

        if (ESP) Esp();
        if (TCS) Tcs(car);
        if (ABS) Abs();
        var body = car.Rigid;
        if (steeringHelper && body != null) SteerHelper(car, body);
        if (tractionHelper) TractionHelper(car, body);
        // Switched off, the helper must not leave the front tyres with the grip it last took away.
        else if (frontAxle != null) frontAxle.tractionHelpedSidewaysStiffness = 1f;
        if (angularDragHelper && body != null) AngularDragHelper(car, body, dt);
        if (driftAngleLimiter && body != null) DriftAngleLimiter(car, body, dt);
        var preset = VEXSettings.SelectedBehaviorType;
        if (preset != null && preset.driftMode && body != null) DriftForces(car, body);
    }

    private void Abs()
    {
        ABSEngaged = false;
        if (AxleManager == null) return;
        foreach (var axle in brakedAxles)
        {
            AbsWheel(axle, axle.leftWheelCollider);
            AbsWheel(axle, axle.rightWheelCollider);
        }
    }

    private void AbsWheel(VEX_Axle axle, VEX_WheelCollider? wheel)
    {
        if (wheel == null || MathF.Abs(wheel.wheelSlipAmountForward) * axle.brakeInput < engageABSThreshold) return;
        wheel.CutBrakeABS(ABSIntensity);
        ABSEngaged = true;
    }

    // A sliding axle gets one wheel braked, on the side that turns the car back into line.
    private void Esp()
    {
        ESPEngaged = false;
        if (frontAxle == null || rearAxle == null) return;
        float f = SidewaysSlip(frontAxle);
        float r = SidewaysSlip(rearAxle);
        ESPEngaged = MathF.Abs(f) >= engageESPThreshold || MathF.Abs(r) >= engageESPThreshold;
        if (MathF.Abs(f) >= engageESPThreshold && frontAxle.isBrake)
        {
            float torque = frontAxle.maxBrakeTorque * ESPIntensity * 0.1f;
            frontAxle.leftWheelCollider?.AddBrakeTorque(MathF.Max(-f, 0f) * torque);
            frontAxle.rightWheelCollider?.AddBrakeTorque(MathF.Max(f, 0f) * torque);
        }
        if (MathF.Abs(r) >= engageESPThreshold && rearAxle.isBrake)
        {
            float torque = rearAxle.maxBrakeTorque * ESPIntensity * 0.2f;
            rearAxle.leftWheelCollider?.AddBrakeTorque(MathF.Max(-r, 0f) * torque);
            rearAxle.rightWheelCollider?.AddBrakeTorque(MathF.Max(r, 0f) * torque);
        }
    }

    private static float SidewaysSlip(VEX_Axle axle)
        => (axle.leftWheelCollider != null ? axle.leftWheelCollider.wheelSlipAmountSideways : 0f)
        + (axle.rightWheelCollider != null ? axle.rightWheelCollider.wheelSlipAmountSideways : 0f);

    private void Tcs(VEX_CarController car)
    {
        TCSEngaged = false;
        if (poweredAxles.Count == 0 || car.direction == 0) return;
        foreach (var axle in poweredAxles)
        {
            TcsWheel(car, axle.leftWheelCollider);
            TcsWheel(car, axle.rightWheelCollider);
        }
    }

    // Only a wheel spinning the way the car drives is cut; a wheel dragged backwards is not the engine's doing.
    private void TcsWheel(VEX_CarController car, VEX_WheelCollider? wheel)
    {
        if (wheel == null) return;
        float slip = wheel.wheelSlipAmountForward;
        if (MathF.Abs(slip) < engageTCSThreshold || (slip >= 0f ? 1 : -1) != car.direction) return;
        wheel.CutTractionTCS(TCSIntensity);
        TCSEngaged = true;
    }

    private void SteerHelper(VEX_CarController car, Rigidbody body)
    {
        if (!car.IsGrounded || body.isKinematic) return;
        float k = steerHelperStrength * 0.25f * groundedFactor;
        float g = Mathf.Clamp01(groundedFactor);
        var t = transform;
        Vector3 v = t.InverseTransformDirection(body.velocity);
        float side = (1f - k) * v.X;

        body.velocity = Vector3.Lerp(body.velocity, t.TransformDirection(new Vector3(side, v.Y, v.Z)), g);
        body.AddForce(t.right * side * k * -0.25f * groundedFactor, ForceMode.VelocityChange);
        body.AddForce(t.right * k * (car.steerAngle / 40f) * Mathf.Clamp01((car.absoluteSpeed - 10f) / 50f) * groundedFactor, ForceMode.VelocityChange);

        float s = v.Z < 0f ? -1f : 1f;
        Vector3 w = body.angularVelocity;
        float y = w.Y * (1f - 0.1f * k);
        body.angularVelocity = new Vector3(w.X, Mathf.Lerp(w.Y, y, g), w.Z);
        body.AddRelativeTorque(Vector3.UnitY * (y * k * 0.125f * -s * groundedFactor), ForceMode.VelocityChange);
        body.AddRelativeTorque(Vector3.UnitY * (k * (car.steerAngle / 40f) * Mathf.Clamp01(car.absoluteSpeed / 80f) * 0.75f * s * groundedFactor), ForceMode.VelocityChange);
    }

    // Front wheels steered into a slide lose some side grip, so they stop pulling the nose further round.
    private void TractionHelper(VEX_CarController car, Rigidbody? body)
    {
        if (!car.IsGrounded || body == null || body.isKinematic || frontAxle == null) return;
        var t = transform;
        Vector3 up = t.up;
        Vector3 p = body.velocity - Vector3.Dot(body.velocity, up) * up;
        if (p.LengthSquared() < 0.0001f)
        {
            frontAxle.tractionHelpedSidewaysStiffness = 1f;
            return;
        }
        Vector3 d = Vector3.Normalize(p);
        Vector3 c = Vector3.Cross(t.forward, d);
        float a = MathF.Asin(Math.Clamp(Vector3.Dot(c, up), -1f, 1f));
        frontAxle.tractionHelpedSidewaysStiffness = frontAxle.steerAngle * -a < 0f
            ? 1f - 0.8f * Mathf.Clamp01(tractionHelperStrength * MathF.Abs(body.angularVelocity.Y))
            : 1f;
    }

    private void AngularDragHelper(VEX_CarController car, Rigidbody body, float dt)
    {
        if (body.isKinematic) return;
        float t = car.absoluteSpeed * angularDragHelperStrength / 1000f;
        if (!car.IsGrounded) t *= 4f;
        float target = 10f * Mathf.Clamp01(t);
        // Less drag while the input stage steers harder than the player, so its counter-steer can turn the car.
        float e = (MathF.Abs(car.steerInput_V) - MathF.Abs(car.steerInput_P)) * 100f;
        if (e > 0.05f)
        {
            float x = MathF.Min(e, 1f);
            float share = (x - 0.1f) / 0.9f;
            if (share >= 0f) target *= 1f - 0.6f * MathF.Min(share, 1f);
        }
        body.angularDamping = Mathf.Lerp(body.angularDamping, target, Mathf.Clamp01(dt * 2f));
    }

    /// <summary>
    /// Damps the spin while the car slides past the limit angle, however far the velocity has turned from the nose.
    /// Backing up in reverse, or nearly standing, the velocity points anywhere but forward without any slide, so the
    /// limiter keeps out of it; standing is judged by the velocity's size, not its forward part.
    /// </summary>
    private void DriftAngleLimiter(VEX_CarController car, Rigidbody body, float dt)
    {
        if (body.velocity.Length() * 3.6f < DriftLimiterMinimumSpeed || car.direction < 0) return;
        float a = Vector3.SignedAngle(transform.forward, body.velocity, Vector3.UnitY);
        if (MathF.Abs(a) <= maxDriftAngle) return;
        body.angularVelocity = Vector3.Lerp(body.angularVelocity, Vector3.Zero, Mathf.Clamp01(dt * driftAngleCorrectionFactor * groundedFactor));
    }

    private void DriftForces(VEX_CarController car, Rigidbody body)
    {
        float f = 0f, s = 0f;
        if (rearAxle != null)
        {
            var left = rearAxle.leftWheelCollider;
            var right = rearAxle.rightWheelCollider;
            f = ((left != null ? left.wheelSlipAmountForward : 0f) + (right != null ? right.wheelSlipAmountForward : 0f)) / 2f;
            s = ((left != null ? left.wheelSlipAmountSideways : 0f) + (right != null ? right.wheelSlipAmountSideways : 0f)) / 2f;
        }
        float ss = s * s * MathF.Sign(s);
        var aero = car.AeroDynamics;
        Vector3 point = aero != null && aero.COM != null ? aero.COM.position : transform.position;
        var t = transform;
        float grip = MathF.Min(4f * f * f, 1f);

        body.AddRelativeTorque(Vector3.UnitY * (car.steerInput_P * car.throttleInput_P * car.direction * groundedFactor), ForceMode.Acceleration);
        body.AddForceAtPosition(t.forward * 2500f * s * s * grip * car.direction * groundedFactor, point);
        body.AddForceAtPosition(t.right * 1500f * ss * (f >= 0f ? grip : 0f) * car.direction * groundedFactor, point);
    }

    /// <summary>A landing on something below the car damps its spin, harder the faster it goes; once per step.</summary>
    public virtual void OnCollision(Collision collision)
    {
        if (dampingAngularVelocity || collision.contactCount == 0) return;
        var car = CarController;
        var body = car != null ? car.Rigid : null;
        if (car == null || body == null) return;
        Vector3 n = Vector3.Zero;
        foreach (var contact in collision.contacts) n += contact.normal;
        n /= collision.contactCount;
        if (Vector3.Dot(n, Vector3.UnitY) <= 0.5f) return;
        dampingAngularVelocity = true;
        body.angularVelocity *= 0.95f + (0.6f - 0.95f) * Mathf.Clamp01(car.absoluteSpeed / 240f);
        StartCoroutine(EndDamping());
    }

    private System.Collections.IEnumerator EndDamping()
    {
        yield return new WaitForFixedUpdate();
        dampingAngularVelocity = false;
    }
}
