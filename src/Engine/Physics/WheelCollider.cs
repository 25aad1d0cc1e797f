using System.Numerics;

namespace Engine;

/// <summary>Five-value tyre friction curve: grip rises to the extremum, then falls to the asymptote.</summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>
    /// Grip (force per unit load) at a slip magnitude: a cubic ease from 0 up to the extremum (slope
    /// extremumValue/extremumSlip at 0, flat at the top), a smooth fall to the asymptote, flat beyond; times stiffness.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float xs = MathF.Max(extremumSlip, 1e-4f);
        float xa = MathF.Max(asymptoteSlip, xs + 1e-4f);
        float v;
        if (s <= xs)
        {
            float t = s / xs;
            v = extremumValue * t * (1.5f - 0.5f * t * t);
        }
        else if (s < xa)
        {
            float t = (s - xs) / (xa - xs);
            float smooth = t * t * (3f - 2f * t);
            v = extremumValue + (asymptoteValue - extremumValue) * smooth;
        }
        else v = asymptoteValue;
        return v * stiffness;
    }

    internal readonly bool Same(WheelFrictionCurve o) => extremumSlip == o.extremumSlip && extremumValue == o.extremumValue
        && asymptoteSlip == o.asymptoteSlip && asymptoteValue == o.asymptoteValue && stiffness == o.stiffness;
}

[Serializable]
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>What a grounded wheel touches, and how it slips.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force along the wheel's up axis, N.</summary>
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider collider;
}

/// <summary>
/// A suspended wheel with a tyre, on a rigid body among its parents. Our own model; every step of the body:
/// <code>
/// Suspension. A ray from the mount m = TransformPoint(center) along −up (the wheel object's up), length D + r
///   (D = suspensionDistance, r = radius). Grounded when it hits something other than the own body, on a layer the
///   wheel's layer collides with. Compression c = D + r − hit distance (0 = hanging free, D = bump stop).
///   Spring free point c0 = (0.5 − targetPosition)·D, so the default 0.5 puts it at full extension and the car
///   rests where load = spring·c; a higher target lifts the car, a lower one lowers it.
///   F = max(0, spring·(c − c0) + damper·ċ), ċ = closing speed of mount and ground along up;
///   past the bump stop (c > D) a stiff stop adds 10·spring·(c − D). F acts along up at the force point
///   p = contact + up·forceAppPointDistance, and is the tyre's load Fz. sprungMass = F / |g|.
/// Slip, at the contact, with forward f = steered forward projected on the ground, sideways s = n × f (right):
///   v = contact velocity relative to the ground, vx = v·f, vy = v·s, reference speed vn = 1 m/s + 0.1·|vx|,
///   forwardSlip  σx = (ω·r − vx) / vn   (positive: the tyre turns faster than the road, as when driving),
///   sidewaysSlip σy = vy / vn           (positive: the tyre slides to its right).
///   With vn the slips are slip speeds at walking pace and about a tenth of the slip ratio or angle at road
///   speed, so the default extremum slips 0.4 and 0.35 put peak grip at about 5 % slip and 3° at 100 km/h
///   (a grippy road tyre) while staying well defined at a standstill.
/// Tyre force, friction ellipse: ρx = σx / forward.extremumSlip, ρy = σy / sideways.extremumSlip, ρ = |(ρx, ρy)|;
///   Fx = (ρx/ρ)·forwardFriction(ρ·forward.extremumSlip)·Fz, Fy = −(ρy/ρ)·sidewaysFriction(ρ·sideways.extremumSlip)·Fz
///   (the curve is <see cref="WheelFrictionCurve.Evaluate"/>). Fx·f + Fy·s acts at p; the ground body gets the opposite.
/// Wheel spin, ω in rad/s, inertia I = ½·mass·r² + drivelineInertia: I·dω/dt = motorTorque − r·Fx − wheelDampingRate·ω − brake,
///   brake = brakeTorque against the spin, never reversing it (a strong brake locks the wheel).
///   The tyre term is taken implicitly (linearised with slope k = Fz·extremumValue/(extremumSlip·vn)), so the
///   spin stays stable at any step. rpm = ω·60/2π.
/// Sub-steps: the tyre and spin are integrated n times per step (ConfigureSubsteps: below the speed threshold
///   stepsBelow, else stepsAbove), each time on the body's updated velocity; the suspension once per step.
/// Steering: steerAngle in degrees about up; positive turns right.
/// </code>
/// </summary>
public class WheelCollider : Collider
{
    [SerializeField] private Vector3 centerField;
    [SerializeField] private float radiusField = 0.5f;
    [SerializeField] private float massField = 20f;
    [SerializeField] private float wheelDampingRateField = 0.25f;
    [SerializeField] private float suspensionDistanceField = 0.3f;
    [SerializeField] private float forceAppPointDistanceField;
    [SerializeField] private JointSpring suspensionSpringField = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    [SerializeField] private WheelFrictionCurve forwardFrictionField = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.95f, stiffness = 1f };
    [SerializeField] private WheelFrictionCurve sidewaysFrictionField = new() { extremumSlip = 0.35f, extremumValue = 1f, asymptoteSlip = 0.7f, asymptoteValue = 0.9f, stiffness = 1f };
    [SerializeField] private float motorTorqueField;
    [SerializeField] private float drivelineInertiaField;
    [SerializeField] private float brakeTorqueField;
    [SerializeField] private float steerAngleField;
    [SerializeField] private float substepThreshold = 5f;
    [SerializeField] private int substepsBelow = 5;
    [SerializeField] private int substepsAbove = 3;

    // Simulation state.
    private float omega;
    private float spinAngle;
    private bool grounded;
    private WheelHit lastHit;
    private float compression;
    private float lastCompression = float.NaN;

    public Vector3 center { get => centerField; set { if (PhysicsGuard.Accept(this, nameof(center), value, 1e3f)) centerField = value; } }

    public float radius
    {
        get => radiusField;
        set => radiusField = value > 1e-3f ? (PhysicsGuard.Accept(this, nameof(radius), value, 0f, 10f) ? value : radiusField) : LogBad(nameof(radius), value, radiusField);
    }

    /// <summary>Wheel mass in kg (its spin inertia is ½·mass·radius²).</summary>
    public float mass
    {
        get => massField;
        set => massField = value > 1e-3f ? (PhysicsGuard.Accept(this, nameof(mass), value, 0f, 1e4f) ? value : massField) : LogBad(nameof(mass), value, massField);
    }

    /// <summary>Spin damping, N·m per rad/s.</summary>
    public float wheelDampingRate { get => wheelDampingRateField; set { if (PhysicsGuard.Accept(this, nameof(wheelDampingRate), value, float.MinValue, 1e6f)) wheelDampingRateField = MathF.Max(0f, value); } }

    public float suspensionDistance { get => suspensionDistanceField; set { if (PhysicsGuard.Accept(this, nameof(suspensionDistance), value, float.MinValue, 5f)) suspensionDistanceField = MathF.Max(0f, value); } }

    /// <summary>Where tyre and suspension forces act, in metres above the contact point along the wheel's up axis.</summary>
    public float forceAppPointDistance { get => forceAppPointDistanceField; set { if (PhysicsGuard.Accept(this, nameof(forceAppPointDistance), value, -10f, 10f)) forceAppPointDistanceField = value; } }

    public JointSpring suspensionSpring
    {
        get => suspensionSpringField;
        set
        {
            if (!PhysicsGuard.Accept(this, "suspensionSpring.spring", value.spring, float.MinValue, 1e7f)
                || !PhysicsGuard.Accept(this, "suspensionSpring.damper", value.damper, float.MinValue, 1e6f)
                || !PhysicsGuard.Accept(this, "suspensionSpring.targetPosition", value.targetPosition, float.MinValue, float.MaxValue))
                return;
            suspensionSpringField = new JointSpring { spring = MathF.Max(0f, value.spring), damper = MathF.Max(0f, value.damper), targetPosition = Mathf.Clamp01(value.targetPosition) };
        }
    }

    public WheelFrictionCurve forwardFriction { get => forwardFrictionField; set { if (CurveAccepted(nameof(forwardFriction), value)) forwardFrictionField = value; } }
    public WheelFrictionCurve sidewaysFriction { get => sidewaysFrictionField; set { if (CurveAccepted(nameof(sidewaysFriction), value)) sidewaysFrictionField = value; } }

    private bool CurveAccepted(string field, WheelFrictionCurve c) =>
        PhysicsGuard.Accept(this, field, c.extremumSlip, 0f, 1e4f) && PhysicsGuard.Accept(this, field, c.extremumValue, 0f, 1e4f)
        && PhysicsGuard.Accept(this, field, c.asymptoteSlip, 0f, 1e4f) && PhysicsGuard.Accept(this, field, c.asymptoteValue, 0f, 1e4f)
        && PhysicsGuard.Accept(this, field, c.stiffness, 0f, 1e4f);

    /// <summary>Drive torque on the wheel, N·m; positive drives forward.</summary>
    public float motorTorque { get => motorTorqueField; set => motorTorqueField = float.IsFinite(value) ? value : 0f; }

    /// <summary>
    /// Spin inertia the wheel carries besides its own, kg·m²: the share of whatever turns with it, such as an engaged
    /// engine and gearbox. Zero for a free wheel.
    /// </summary>
    public float drivelineInertia { get => drivelineInertiaField; set => drivelineInertiaField = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    private float SpinInertia(float r) => 0.5f * massField * r * r + drivelineInertiaField;

    /// <summary>Brake torque, N·m (its size counts; it always works against the spin).</summary>
    public float brakeTorque { get => brakeTorqueField; set => brakeTorqueField = float.IsFinite(value) ? MathF.Abs(value) : 0f; }

    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float steerAngle { get => steerAngleField; set => steerAngleField = float.IsFinite(value) ? value : 0f; }

    public float rpm { get => omega * 60f / (2f * MathF.PI); protected set => omega = value * 2f * MathF.PI / 60f; }

    /// <summary>
    /// Spins the wheel as if it rolled without slip at this ground speed (m/s, forward positive): a car placed on the
    /// road already moving starts with its wheels turning instead of skidding them up to speed.
    /// </summary>
    public void RollAt(float metresPerSecond)
    {
        if (float.IsFinite(metresPerSecond) && radiusField > 0f) omega = metresPerSecond / radiusField;
    }
    public bool isGrounded { get => grounded && enabled && slot is not null; protected set => grounded = value; }
    public float sprungMass { get; protected set; }

    private float LogBad(string what, float value, float keep)
    {
        Debug.LogError($"Wheel {name}: {what} must be a positive number, not {value}; keeping {keep}.");
        return keep;
    }

    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        substepThreshold = MathF.Max(0f, speedThreshold);
        substepsBelow = Math.Clamp(stepsBelowThreshold, 1, 100);
        substepsAbove = Math.Clamp(stepsAboveThreshold, 1, 100);
    }

    public void ConfigureSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) => ConfigureVehicleSubsteps(speedThreshold, stepsBelowThreshold, stepsAboveThreshold);

    public bool GetGroundHit(out WheelHit hit)
    {
        if (!isGrounded)
        {
            hit = default;
            return false;
        }
        hit = lastHit;
        return true;
    }

    /// <summary>The wheel's centre on its suspension and its rotation: the object's, steered, then spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        Vector3 up = t.up;
        float extension = isGrounded ? Math.Clamp(suspensionDistanceField - compression, 0f, suspensionDistanceField) : suspensionDistanceField;
        pos = t.TransformPoint(centerField) - up * extension;
        quat = t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngleField * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathF.PI / 180f);
    }

    public override Bounds bounds
    {
        get
        {
            GetWorldPose(out var p, out _);
            return new Bounds(p, new Vector3(2f * radiusField));
        }
    }

    internal override void LocalBox(out Vector3 c, out Vector3 e)
    {
        c = centerField;
        e = new Vector3(radiusField);
    }

    internal override bool HasShapes => false;

    internal override void BuildShapes(Matrix4x4 toBody, Vector3 lossyScale, bool dynamicBody, List<Jitter2.Collision.Shapes.RigidBodyShape> into) { }

    // ---- the model

    private struct Contact
    {
        public Vector3 point, normal, forward, side, forcePoint;
        public float load;
        public Collider collider;
        public BodySlot? ground;
    }

    [ThreadStatic] private static List<(WheelCollider wheel, Contact contact)>? active;

    internal static void SimulateBody(PhysicsWorld world, BodySlot s, float dt)
    {
        var rb = s.rigidbody!;
        bool dynamic = s.body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
        var list = active ??= new();
        list.Clear();
        int substeps = 1;
        float speed = ((Vector3)s.body.Velocity).Length();
        foreach (var w in s.wheels)
        {
            if (!w.enabled || !w.IsAlive || !w.gameObject.activeInHierarchy) continue;
            if (w.Suspension(world, s, rb, dt, dynamic, out var contact)) list.Add((w, contact));
            else w.FreeSpin(dt);
            substeps = Math.Max(substeps, speed < w.substepThreshold ? w.substepsBelow : w.substepsAbove);
        }
        if (list.Count == 0) return;
        float h = dt / substeps;
        for (int i = 0; i < substeps; i++)
            for (int k = 0; k < list.Count; k++)
                list[k].wheel.Tyre(s, list[k].contact, h, dynamic, i == substeps - 1);
        if (dynamic) s.body.SetActivationState(true);
    }

    private bool Suspension(PhysicsWorld world, BodySlot s, Rigidbody rb, float dt, bool dynamic, out Contact contact)
    {
        contact = default;
        var t = transform;
        Vector3 up = t.up;
        Vector3 mount = t.TransformPoint(centerField);
        float r = radiusField, d = suspensionDistanceField;
        if (!world.RaycastForWheel(mount, -up, d + r, s, gameObject.layer, excludeLayers, out var hit))
        {
            grounded = false;
            compression = 0f;
            lastCompression = float.NaN;
            sprungMass = 0f;
            return false;
        }
        grounded = true;
        compression = d + r - hit.distance;
        var ground = hit.collider.slot;
        Vector3 rel = s.PointVelocity(hit.point) - (ground is not null ? ground.PointVelocity(hit.point) : Vector3.Zero);
        float closing = -Vector3.Dot(rel, up);
        var spring = suspensionSpringField;
        float c0 = (0.5f - spring.targetPosition) * d;
        float force = spring.spring * (compression - c0) + spring.damper * closing;
        if (compression > d) force += 10f * spring.spring * (compression - d);
        force = MathF.Max(0f, force);
        lastCompression = compression;
        float g = Physics.gravity.Length();
        sprungMass = g > 1e-3f ? force / g : 0f;

        Vector3 n = hit.normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.normal) : up;
        Vector3 heading = Vector3.Transform(t.forward, Quaternion.CreateFromAxisAngle(up, steerAngleField * MathF.PI / 180f));
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(t.right, n));
        Vector3 side = Vector3.Cross(n, fwd);
        Vector3 forcePoint = hit.point + up * forceAppPointDistanceField;

        if (dynamic && force > 0f)
        {
            Vector3 impulse = up * (force * dt);
            s.ApplyImpulse(impulse, forcePoint);
            if (ground is not null && ground != s) ground.ApplyImpulse(-impulse, hit.point);
        }
        contact = new Contact { point = hit.point, normal = n, forward = fwd, side = side, forcePoint = forcePoint, load = force, collider = hit.collider, ground = ground };
        lastHit = new WheelHit { point = hit.point, normal = n, forwardDir = fwd, sidewaysDir = side, force = force, collider = hit.collider };
        return true;
    }

    private void FreeSpin(float dt)
    {
        float inertia = SpinInertia(radiusField);
        float b = inertia * omega + dt * motorTorqueField;
        float a = inertia + dt * wheelDampingRateField;
        omega = Brake(b, dt * brakeTorqueField) / a;
        Spin(dt);
    }

    private static float Brake(float momentum, float brakeImpulse)
        => MathF.Abs(momentum) <= brakeImpulse ? 0f : momentum - MathF.Sign(momentum) * brakeImpulse;

    private void Spin(float dt)
    {
        spinAngle += omega * dt * 180f / MathF.PI;
        if (spinAngle > 360f || spinAngle < -360f) spinAngle %= 360f;
    }

    private void Tyre(BodySlot s, in Contact c, float h, bool dynamic, bool last)
    {
        float r = radiusField;
        float inertia = SpinInertia(r);
        var ground = c.ground;
        Vector3 v = s.PointVelocity(c.point) - (ground is not null ? ground.PointVelocity(c.point) : Vector3.Zero);
        float vx = Vector3.Dot(v, c.forward), vy = Vector3.Dot(v, c.side);
        float vn = 1f + 0.1f * MathF.Abs(vx);
        var ff = forwardFrictionField;
        var sf = sidewaysFrictionField;
        float fz = c.load;

        // Spin first, with the tyre's pull taken implicitly about the current slip.
        float fx0 = TyreForces(ff, sf, (omega * r - vx) / vn, vy / vn, fz, out _);
        float k = fz * MathF.Max(ff.extremumValue * ff.stiffness, 0f) / (MathF.Max(ff.extremumSlip, 1e-4f) * vn);
        float a = inertia + h * (r * r * k + wheelDampingRateField);
        float b = inertia * omega + h * (motorTorqueField - r * fx0 + r * r * k * omega);
        omega = Brake(b, h * brakeTorqueField) / a;
        Spin(h);

        float sx = (omega * r - vx) / vn, sy = vy / vn;
        float fx = TyreForces(ff, sf, sx, sy, fz, out float fy);
        if (dynamic)
        {
            Vector3 impulse = (c.forward * fx + c.side * fy) * h;
            s.ApplyImpulse(impulse, c.forcePoint);
            if (ground is not null && ground != s) ground.ApplyImpulse(-impulse, c.point);
        }
        if (last)
        {
            lastHit.forwardSlip = sx;
            lastHit.sidewaysSlip = sy;
        }
    }

    private static float TyreForces(in WheelFrictionCurve ff, in WheelFrictionCurve sf, float sx, float sy, float load, out float fy)
    {
        float ex = MathF.Max(ff.extremumSlip, 1e-4f), ey = MathF.Max(sf.extremumSlip, 1e-4f);
        float rx = sx / ex, ry = sy / ey;
        float rho = MathF.Sqrt(rx * rx + ry * ry);
        if (rho < 1e-7f || load <= 0f)
        {
            fy = 0f;
            return 0f;
        }
        fy = -(ry / rho) * sf.Evaluate(rho * ey) * load;
        return (rx / rho) * ff.Evaluate(rho * ex) * load;
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        grounded = false;
    }
}
