/*
 * Turns one motion setting per axis, and the limits that go with them, into solver constraints.
 * The motion, limit and axis setters store their value and call Changed, which marks the joint
 * dirty; the base's Rebuild then calls Build with the anchor and a unit axis in world space. Build
 * completes the frame, then fills the linear list and the angular list, using one combined
 * constraint where the motions allow it and separate ones otherwise. AddPlane, TwistLimit and
 * Swing translate a motion and its limit into the ranges the constraints take.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Three linear motions along the joint frame (x = <see cref="Joint.axis"/>, y = <see cref="secondaryAxis"/> made
/// square to it, z = x × y) and three angular ones about it, each locked, limited or free. A limited linear axis
/// keeps within ±linearLimit.limit metres of where it started; angular x turns between the low and high limits,
/// y and z swing within their limits (degrees).
/// </summary>
public class ConfigurableJoint : Joint
{
    [SerializeField] private Vector3 secondaryAxisField = Vector3.UnitY;
    /// <summary>
    /// Locked is the enum's zero value, so a joint with nothing set holds all six motions.
    /// </summary>
    [SerializeField] private ConfigurableJointMotion xMotionField, yMotionField, zMotionField;
    [SerializeField] private ConfigurableJointMotion angularXMotionField, angularYMotionField, angularZMotionField;
    [SerializeField] private SoftJointLimit linearLimitField;
    [SerializeField] private SoftJointLimit lowAngularXLimitField;
    [SerializeField] private SoftJointLimit highAngularXLimitField;
    [SerializeField] private SoftJointLimit angularYLimitField;
    [SerializeField] private SoftJointLimit angularZLimitField;
    [SerializeField] private JointProjectionMode projectionModeField;
    [SerializeField] private float projectionDistanceField = 0.1f;
    [SerializeField] private float projectionAngleField = 180f;

    public ConfigurableJoint() => axis = Vector3.UnitX;

    public Vector3 secondaryAxis { get => secondaryAxisField; set { secondaryAxisField = value; Changed(); } }
    public ConfigurableJointMotion xMotion { get => xMotionField; set { xMotionField = value; Changed(); } }
    public ConfigurableJointMotion yMotion { get => yMotionField; set { yMotionField = value; Changed(); } }
    public ConfigurableJointMotion zMotion { get => zMotionField; set { zMotionField = value; Changed(); } }
    public ConfigurableJointMotion angularXMotion { get => angularXMotionField; set { angularXMotionField = value; Changed(); } }
    public ConfigurableJointMotion angularYMotion { get => angularYMotionField; set { angularYMotionField = value; Changed(); } }
    public ConfigurableJointMotion angularZMotion { get => angularZMotionField; set { angularZMotionField = value; Changed(); } }
    /// <summary>
    /// A refused limit leaves the old value in place and does not mark the joint dirty.
    /// </summary>
    public SoftJointLimit linearLimit { get => linearLimitField; set { if (!PhysicsGuard.Accept(this, nameof(linearLimit), value.limit, -1e4f, 1e4f)) return; linearLimitField = value; Changed(); } }
    public SoftJointLimit lowAngularXLimit { get => lowAngularXLimitField; set { if (!PhysicsGuard.Accept(this, nameof(lowAngularXLimit), value.limit, -1e4f, 1e4f)) return; lowAngularXLimitField = value; Changed(); } }
    public SoftJointLimit highAngularXLimit { get => highAngularXLimitField; set { if (!PhysicsGuard.Accept(this, nameof(highAngularXLimit), value.limit, -1e4f, 1e4f)) return; highAngularXLimitField = value; Changed(); } }
    public SoftJointLimit angularYLimit { get => angularYLimitField; set { if (!PhysicsGuard.Accept(this, nameof(angularYLimit), value.limit, -1e4f, 1e4f)) return; angularYLimitField = value; Changed(); } }
    public SoftJointLimit angularZLimit { get => angularZLimitField; set { if (!PhysicsGuard.Accept(this, nameof(angularZLimit), value.limit, -1e4f, 1e4f)) return; angularZLimitField = value; Changed(); } }

    /// <summary>Kept for callers; the solver keeps joints together without a separate projection pass.</summary>
    public JointProjectionMode projectionMode { get => projectionModeField; set => projectionModeField = value; }
    public float projectionDistance { get => projectionDistanceField; set => projectionDistanceField = value; }
    public float projectionAngle { get => projectionAngleField; set => projectionAngleField = value; }

    private protected override void Build(Jitter2.World w, JBody own, JBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> linear, List<Constraint> angular)
    {
        Vector3 x = worldAxis;
        Vector3 y = transform.TransformDirection(secondaryAxisField);
        // Takes out the part of y that lies along x, which works because x has unit length: x =
        // (1,0,0) and y = (1,1,0) leave (0,1,0).
        y -= x * Vector3.Dot(x, y);
        // A secondary axis that is zero or parallel to x leaves almost nothing here, and
        // normalizing that would give a useless direction.
        if (y.LengthSquared() < 1e-8f)
        {
            // World Y serves unless x lies within about 26 degrees of it; then world Z does.
            // Either way enough is left after the projection to normalize.
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            y -= x * Vector3.Dot(x, y);
        }
        y = Vector3.Normalize(y);
        // Needs no normalizing, since x and y are unit vectors at right angles.
        Vector3 z = Vector3.Cross(x, y);

        // Linear motions.
        if (xMotionField == ConfigurableJointMotion.Locked && yMotionField == ConfigurableJointMotion.Locked && zMotionField == ConfigurableJointMotion.Locked)
        {
            // With all three axes locked, one ball socket holds the anchor in place of three
            // planes.
            var ball = w.CreateConstraint<BallSocket>(other, own);
            ball.Initialize(worldAnchor);
            linear.Add(ball);
        }
        else
        {
            // A negative limit counts as zero, so the range from -l to l can't turn inside out.
            float l = MathF.Max(linearLimitField.limit, 0f);
            // Each axis is limited on its own, so three limited axes bound a box, not a sphere:
            // with l = 1 a corner is about 1.73 m away.
            AddPlane(w, own, other, x, worldAnchor, xMotionField, l, linear);
            AddPlane(w, own, other, y, worldAnchor, yMotionField, l, linear);
            AddPlane(w, own, other, z, worldAnchor, zMotionField, l, linear);
        }

        // Angular motions.
        var ax = angularXMotionField;
        var ay = angularYMotionField;
        var az = angularZMotionField;
        // The angular cases run from most to least locked, and the first two return because their
        // single constraint already covers all three angles.
        if (ax == ConfigurableJointMotion.Locked && ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            var fixedAngle = w.CreateConstraint<FixedAngle>(other, own);
            fixedAngle.Initialize();
            angular.Add(fixedAngle);
            return;
        }
        if (ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked)
        {
            var hinge = w.CreateConstraint<HingeAngle>(other, own);
            // Angular x is limited or free here, as the case above took the locked one.
            hinge.Initialize(x, ax == ConfigurableJointMotion.Limited ? TwistLimit() : AngularLimit.Full);
            angular.Add(hinge);
            return;
        }
        if (ax != ConfigurableJointMotion.Free)
        {
            // At least one swing can move from here on, so twist about x and swing of x get a
            // constraint each.
            var twist = w.CreateConstraint<TwistAngle>(other, own);
            if (ax == ConfigurableJointMotion.Locked) twist.Initialize(x, x);
            else twist.Initialize(x, x, TwistLimit());
            angular.Add(twist);
        }
        if (ay != ConfigurableJointMotion.Free || az != ConfigurableJointMotion.Free)
        {
            // Swinging the x axis toward y turns about z, and toward z about y.
            var cone = w.CreateConstraint<EllipticalConeLimit>(other, own);
            // The limits change places: the first angle is the swing toward y, which is a turn
            // about z. With z locked and y limited to 30, x may lean 0.5 degrees toward y and 30
            // toward z.
            cone.Initialize(x, y, Swing(az, angularZLimitField), Swing(ay, angularYLimitField));
            angular.Add(cone);
        }
    }

    private AngularLimit TwistLimit()
    {
        // Sorting the two keeps the range valid when they are given the wrong way round: low 40
        // and high -20 give -20 to 40.
        float lo = lowAngularXLimitField.limit, hi = highAngularXLimitField.limit;
        return AngularLimit.FromDegree(MathF.Min(lo, hi), MathF.Max(lo, hi));
    }

    private static AngularLimit Swing(ConfigurableJointMotion m, SoftJointLimit limit)
    {
        // One cone covers both swings, so a locked or free one needs an angle too: locked gets the
        // 0.5 floor and free the 177 ceiling. For a limited one the sign is dropped and the size
        // clamped, so -30 gives 30 and 200 gives 177.
        float outer = m switch
        {
            ConfigurableJointMotion.Locked => 0.5f,
            ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(limit.limit), 0.5f, 177f),
            _ => 177f,
        };
        return AngularLimit.FromDegree(0f, outer);
    }

    private static void AddPlane(Jitter2.World w, JBody own, JBody other, Vector3 normal, Vector3 anchor, ConfigurableJointMotion motion, float limit, List<Constraint> into)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        var plane = w.CreateConstraint<PointOnPlane>(other, own);
        JVector n = normal, a = anchor;
        // Both bodies get the same anchor point, so the offset is zero at the moment of building
        // and the limits count from there. A rebuild while the body is off centre makes its
        // current place the new centre.
        plane.Initialize(n, a, a, motion == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-limit, limit));
        into.Add(plane);
    }
}
