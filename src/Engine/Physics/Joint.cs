/*
 * Keeps a set of solver constraints in step with a joint's settings and the state of its object.
 * Attaching or activating registers the joint with the PhysicsWorld, detaching or deactivating
 * takes it out, and most setters just raise dirty. Rebuild drops the old constraints, works out
 * the anchor and axis in world space and has the subclass's Build fill the linear and angular
 * lists. CheckBreak reads the impulses of those same lists after a step and, past a break value,
 * removes the constraints for good.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Base of the joints: ties the rigid body on this object to <see cref="connectedBody"/> (none = the world) at
/// <see cref="anchor"/>. Any change rebuilds the joint before the next step, from the bodies' poses at that moment.
/// When the force or torque the joint carries goes above its break value, the joint breaks once: OnJointBreak on
/// this object's behaviours, then the joint is destroyed.
/// </summary>
public abstract class Joint : Component
{
    [SerializeField] private Rigidbody? connectedBodyField;
    [SerializeField] private Vector3 anchorField;
    [SerializeField] private Vector3 axisField = Vector3.UnitX;
    [SerializeField] private Vector3 connectedAnchorField;
    [SerializeField] private bool autoConfigureConnectedAnchorField = true;
    [SerializeField] private float breakForceField = float.PositiveInfinity;
    [SerializeField] private float breakTorqueField = float.PositiveInfinity;
    [SerializeField] private bool enableCollisionField;
    [SerializeField] private float massScaleField = 1f;
    [SerializeField] private float connectedMassScaleField = 1f;

    internal PhysicsWorld? world;
    /// <summary>
    /// Starts true so that a new joint counts as needing a build before any setter has run.
    /// </summary>
    internal bool dirty = true;
    /// <summary>
    /// Set once by CheckBreak and not cleared again; it keeps Rebuild from making new constraints.
    /// </summary>
    private bool broken;
    private readonly List<Constraint> linear = new();
    private readonly List<Constraint> angular = new();
    /// <summary>
    /// Set only after a successful build. builtOther stays null when the joint is tied to the
    /// world, and Joins is then false.
    /// </summary>
    internal Rigidbody? builtOwn, builtOther;

    public Rigidbody? connectedBody { get => connectedBodyField; set { connectedBodyField = value; Changed(); } }
    /// <summary>In this object's frame.</summary>
    public Vector3 anchor { get => anchorField; set { if (!PhysicsGuard.Accept(this, nameof(anchor), value, 1e4f)) return; anchorField = value; Changed(); } }
    /// <summary>Primary axis, in this object's frame.</summary>
    public Vector3 axis { get => axisField; set { if (!PhysicsGuard.Accept(this, nameof(axis), value, 1e4f)) return; axisField = value; Changed(); } }
    /// <summary>In the connected body's frame (world frame without one); kept up to date while auto-configured.</summary>
    public Vector3 connectedAnchor { get => connectedAnchorField; set { if (!PhysicsGuard.Accept(this, nameof(connectedAnchor), value, 1e4f)) return; connectedAnchorField = value; Changed(); } }
    public bool autoConfigureConnectedAnchor { get => autoConfigureConnectedAnchorField; set { autoConfigureConnectedAnchorField = value; Changed(); } }
    /// <summary>
    /// NaN becomes infinity, which can't be exceeded, and negatives become zero. No rebuild is
    /// needed, because CheckBreak reads the value each time it runs.
    /// </summary>
    public float breakForce { get => breakForceField; set => breakForceField = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value); }
    public float breakTorque { get => breakTorqueField; set => breakTorqueField = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value); }
    /// <summary>When off (the default), the two joined bodies pass through each other.</summary>
    public bool enableCollision { get => enableCollisionField; set { enableCollisionField = value; Changed(); } }
    public float massScale { get => massScaleField; set => massScaleField = value; }
    public float connectedMassScale { get => connectedMassScaleField; set => connectedMassScaleField = value; }

    // What the joint carried in the last step, N and N·m.
    internal Vector3 currentForce, currentTorque;

    protected void Changed()
    {
        dirty = true;
    }

    internal void DestroyConstraints()
    {
        // Without a world the lists are only emptied. Constraints that are no longer valid are
        // skipped, not removed a second time.
        var w = world?.world;
        foreach (var c in linear)
            if (w is not null && c.IsValid) w.Remove(c);
        foreach (var c in angular)
            if (w is not null && c.IsValid) w.Remove(c);
        linear.Clear();
        angular.Clear();
        builtOwn = builtOther = null;
    }

    internal void Rebuild(PhysicsWorld w)
    {
        // Cleared before the early returns below, so a joint that can't be built waits for the
        // next change and is not tried again by this flag.
        dirty = false;
        DestroyConstraints();
        if (broken || !IsAlive || !gameObject.activeInHierarchy) return;
        var own = GetComponent<Rigidbody>();
        // A missing body gets a warning; one that has no slot yet or belongs to another world is
        // passed over silently.
        if (own is null || own.slot is null || own.world != w)
        {
            if (own is null) Debug.LogWarning($"Joint on {name} needs a rigid body on the same object; it does nothing.");
            return;
        }
        JBody other;
        var connected = connectedBodyField;
        // A connected body that is no longer alive counts as none, which ties the joint to the
        // world's NullBody.
        if (connected is not null && connected.IsAlive)
        {
            if (connected.slot is null || connected.world != w || ReferenceEquals(connected, own)) return;
            other = connected.slot.body;
        }
        else other = w.world.NullBody;

        var t = transform;
        Vector3 worldAnchor = t.TransformPoint(anchorField);
        // Writes the field and not the property, whose setter would mark the joint dirty again
        // during its own rebuild.
        if (autoConfigureConnectedAnchorField)
            connectedAnchorField = connected is not null && connected.IsAlive ? connected.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        Vector3 x = t.TransformDirection(axisField);
        // An axis of almost no length can't be normalized, so the object's right direction stands
        // in.
        if (x.LengthSquared() < 1e-10f) x = t.right;
        x = Vector3.Normalize(x);
        try
        {
            Build(w.world, own.slot.body, other, worldAnchor, x, linear, angular);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"Joint on {name} could not be made ({e.Message}); it does nothing.");
            // Build may have filled part of the lists before it threw; this takes those
            // constraints out again.
            DestroyConstraints();
            return;
        }
        builtOwn = own;
        builtOther = connected is not null && connected.IsAlive ? connected : null;
    }

    /// <summary>Adds the constraints for the joint's kind: linear ones carry force, angular ones torque.</summary>
    private protected abstract void Build(Jitter2.World w, JBody own, JBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> linear, List<Constraint> angular);

    /// <summary>Reads the constraint impulses of the step; true when the joint breaks now.</summary>
    internal bool CheckBreak(float dt, out float value)
    {
        value = 0f;
        // Nothing built means nothing to measure, and a broken joint doesn't report a second
        // break.
        if (broken || (linear.Count == 0 && angular.Count == 0)) return false;
        Vector3 f = Vector3.Zero, tq = Vector3.Zero;
        foreach (var c in linear) f += Impulse(c);
        foreach (var c in angular) tq += Impulse(c);
        // Impulse over time gives force, so dt must not be zero: 5 N·s in a step of 0.02 s is 250
        // N.
        currentForce = f / dt;
        currentTorque = tq / dt;
        float force = currentForce.Length(), torque = currentTorque.Length();
        // Force is tested first, so when both limits are passed, value holds the force. Reaching a
        // limit exactly does not break the joint.
        if (force > breakForceField) value = force;
        else if (torque > breakTorqueField) value = torque;
        else return false;
        broken = true;
        // Frees the bodies at once, without waiting for the joint itself to be destroyed.
        DestroyConstraints();
        return true;
    }

    /// <summary>
    /// An invalid constraint counts as zero. Scalar impulses are carried in X to fit the vector
    /// sum; that X tells their size, not a world direction.
    /// </summary>
    private static Vector3 Impulse(Constraint c) => !c.IsValid ? Vector3.Zero : c switch
    {
        BallSocket b => b.Impulse,
        FixedAngle a => a.Impulse,
        HingeAngle h => h.Impulse,
        PointOnLine l => l.Impulse,
        PointOnPlane p => new Vector3(p.Impulse, 0f, 0f),
        TwistAngle t => new Vector3(t.Impulse, 0f, 0f),
        EllipticalConeLimit e => new Vector3(e.Impulse, 0f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The pair matches in either order, and is compared with the bodies last built, not with the
    /// current settings.
    /// </summary>
    internal bool Joins(Rigidbody a, Rigidbody b)
        => !enableCollisionField && builtOwn is not null && builtOther is not null
            && ((ReferenceEquals(builtOwn, a) && ReferenceEquals(builtOther, b)) || (ReferenceEquals(builtOwn, b) && ReferenceEquals(builtOther, a)));

    internal bool ShouldSimulate => IsAlive && gameObject.hierarchyActive && !broken;

    private void RefreshRegistration()
    {
        if (destroyed || gameObject is null) return;
        if (ShouldSimulate)
        {
            // A joint already registered is only marked dirty, so that it is built anew from the
            // current poses.
            if (world is null) PhysicsWorld.Current.AddJoint(this);
            else dirty = true;
        }
        else world?.RemoveJoint(this);
    }

    internal override void OnAttached() => RefreshRegistration();
    internal override void OnActiveChanged(bool active) => RefreshRegistration();
    internal override void OnDetached() => world?.RemoveJoint(this);
}

/// <summary>Holds the two bodies together as they stand.</summary>
public class FixedJoint : Joint
{
    private protected override void Build(Jitter2.World w, JBody own, JBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> linear, List<Constraint> angular)
    {
        // The ball socket alone would let the body turn about the anchor, and the fixed angle
        // alone would let it drift, so both are needed.
        var ball = w.CreateConstraint<BallSocket>(other, own);
        ball.Initialize(worldAnchor);
        linear.Add(ball);
        var angle = w.CreateConstraint<FixedAngle>(other, own);
        angle.Initialize();
        angular.Add(angle);
    }
}
