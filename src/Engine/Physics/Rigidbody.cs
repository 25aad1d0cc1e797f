using System.Numerics;

namespace Engine;

public enum ForceMode
{
    /// <summary>Newtons, over the next step: Δv = F/m·dt.</summary>
    Force,
    /// <summary>m/s², over the next step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>N·s at once (in the next step): Δv = J/m.</summary>
    Impulse,
    /// <summary>m/s at once (in the next step), whatever the mass.</summary>
    VelocityChange,
}

public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}

public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. It joins the simulation while its object is active, with the colliders on its object and on
/// descendants that have no body of their own as one compound shape. Forces added with a force mode collect and act
/// in the next step; velocity writes act at once; writing the transform (or a parent's) moves the body there and
/// keeps its velocity.
/// </summary>
public class Rigidbody : Component
{
    [SerializeField] private float massField = 1f;
    [SerializeField] private float dragField;
    [SerializeField] private float angularDragField = 0.05f;
    [SerializeField] private Vector3 centerOfMassField;
    [SerializeField] private bool centerOfMassSet;
    [SerializeField] private Vector3 inertiaTensorField = Vector3.One;
    [SerializeField] private Quaternion inertiaTensorRotationField = Quaternion.Identity;
    [SerializeField] private bool inertiaTensorSet;
    [SerializeField] private bool isKinematicField;
    [SerializeField] private bool useGravityField = true;
    [SerializeField] private bool detectCollisionsField = true;
    [SerializeField] private RigidbodyConstraints constraintsField;
    [SerializeField] private float maxAngularVelocityField = 7f;
    [SerializeField] private float maxDepenetrationVelocityField = 10f;
    [SerializeField] private RigidbodyInterpolation interpolationField;
    [SerializeField] private CollisionDetectionMode collisionDetectionModeField;

    // Simulation side.
    internal BodySlot? slot;
    internal PhysicsWorld? world;
    /// <summary>The body's slot kept while its object is switched off, to take up again when it comes back.</summary>
    internal BodySlot? parkedSlot;
    internal Vector3 pendingVelocity, pendingAngular, pendingForceAccel, pendingTorqueAccel;
    internal Vector3 pendingForce, pendingTorque, pendingImpulse, pendingAngularImpulse;
    internal bool hasPending;
    // Velocities kept while the body is outside the simulation.
    private Vector3 velocityField, angularVelocityField;
    internal Vector3 prevPosition, currPosition;
    internal Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity;
    internal bool hasPoses;
    internal Vector3 stepStartVelocity;

    // Far beyond anything the game builds; past these the solver's numbers overflow into NaN.
    private const float MaxMass = 1e7f, MaxSpeed = 1e4f, MaxForce = 1e10f;

    public float mass
    {
        get => massField;
        set
        {
            if (!(value > 0f) || !PhysicsGuard.Accept(this, nameof(mass), value, 0f, MaxMass))
            {
                if (!(value > 0f)) Debug.LogError($"A body's mass must be a positive number, not {value} ({name}).");
                return;
            }
            massField = value;
            MassChanged();
        }
    }

    public float drag { get => dragField; set => dragField = MathF.Max(0f, float.IsNaN(value) ? 0f : value); }
    public float angularDrag { get => angularDragField; set => angularDragField = MathF.Max(0f, float.IsNaN(value) ? 0f : value); }
    public float linearDamping { get => drag; set => drag = value; }
    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    /// <summary>Local centre of mass; until set, it follows the colliders (their volumes at equal density).</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (!centerOfMassSet && slot is not null) world?.Sync();
            return centerOfMassSet || slot is null ? centerOfMassField : slot.com;
        }
        set
        {
            centerOfMassField = value;
            centerOfMassSet = true;
            MassChanged();
        }
    }

    public Vector3 worldCenterOfMass => slot is not null && world is not null ? (Vector3)slot.body.Position : transform.TransformPoint(centerOfMass);

    /// <summary>Principal moments (kg·m²); until set, they follow the colliders scaled to the mass.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            if (!inertiaTensorSet && slot is not null)
            {
                world?.Sync();
                return slot.autoInertia;
            }
            return inertiaTensorField;
        }
        set
        {
            inertiaTensorField = Vector3.Max(value, new Vector3(1e-6f));
            inertiaTensorSet = true;
            MassChanged();
        }
    }

    public Quaternion inertiaTensorRotation
    {
        get => inertiaTensorRotationField;
        set
        {
            inertiaTensorRotationField = Quaternion.Normalize(value);
            if (inertiaTensorSet) MassChanged();
        }
    }

    public Vector3 velocity
    {
        get => slot is not null && !isKinematicField ? (Vector3)slot.body.Velocity : velocityField;
        set
        {
            if (!PhysicsGuard.Accept(this, nameof(velocity), value, MaxSpeed)) return;
            velocityField = value;
            // A kinematic body goes only where code puts it; the simulation would move it by a velocity.
            if (slot is not null && !isKinematicField)
            {
                slot.body.Velocity = slot.MaskLinear(value);
                if (value != Vector3.Zero) slot.body.SetActivationState(true);
            }
        }
    }

    public Vector3 linearVelocity { get => velocity; set => velocity = value; }

    public Vector3 angularVelocity
    {
        get => slot is not null && !isKinematicField ? (Vector3)slot.body.AngularVelocity : angularVelocityField;
        set
        {
            if (!PhysicsGuard.Accept(this, nameof(angularVelocity), value, MaxSpeed)) return;
            angularVelocityField = value;
            if (slot is not null && !isKinematicField)
            {
                slot.body.AngularVelocity = slot.MaskAngular(value);
                if (value != Vector3.Zero) slot.body.SetActivationState(true);
            }
        }
    }

    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            world?.ApplyMotionType(this);
        }
    }

    public bool useGravity
    {
        get => useGravityField;
        set
        {
            useGravityField = value;
            if (slot is not null) slot.body.AffectedByGravity = value;
        }
    }

    public bool detectCollisions { get => detectCollisionsField; set => detectCollisionsField = value; }

    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set
        {
            constraintsField = value;
            world?.ApplyConstraints(this);
        }
    }

    /// <summary>Angular speed limit in rad/s, applied after every step.</summary>
    public float maxAngularVelocity { get => maxAngularVelocityField; set => maxAngularVelocityField = MathF.Max(0f, value); }

    public float maxDepenetrationVelocity { get => maxDepenetrationVelocityField; set => maxDepenetrationVelocityField = MathF.Max(0f, value); }

    /// <summary>Interpolate draws the object between the last two steps (one step behind); Extrapolate is treated the same.</summary>
    public RigidbodyInterpolation interpolation
    {
        get => interpolationField;
        set
        {
            interpolationField = value;
            hasPoses = false;
        }
    }

    /// <summary>Any continuous mode turns on the simulation's swept collision test for this body.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => collisionDetectionModeField;
        set
        {
            collisionDetectionModeField = value;
            if (slot is not null) slot.body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>The body's pose (the simulation's, which may be ahead of an interpolated transform).</summary>
    public Vector3 position
    {
        get
        {
            if (slot is null || transform.userWritten) return transform.position;
            slot.TransformPoseFromBody(out var p, out _);
            return p;
        }
        set => MovePosition(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (slot is null || transform.userWritten) return transform.rotation;
            slot.TransformPoseFromBody(out _, out var q);
            return q;
        }
        set => MoveRotation(value);
    }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal bool InertiaTensorSet => inertiaTensorSet;
    internal Vector3 CenterOfMassField => centerOfMassField;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Accept(this, "force", force, MaxForce)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForceAccel += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocity += force; break;
        }
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);
    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Accept(this, "torque", torque, MaxForce)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorqueAccel += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingAngular += torque; break;
        }
        hasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);
    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>A push away from a point that fades linearly to nothing at the radius (0 = no fade).</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 com = worldCenterOfMass;
        Vector3 from = explosionPosition - Vector3.UnitY * upwardsModifier;
        Vector3 d = com - from;
        float dist = d.Length();
        if (explosionRadius > 0f && Vector3.Distance(com, explosionPosition) > explosionRadius) return;
        float fade = explosionRadius > 0f ? 1f - Mathf.Clamp01(Vector3.Distance(com, explosionPosition) / explosionRadius) : 1f;
        Vector3 dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * explosionForce * fade, mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    /// <summary>Moves the body (and its object) there at once; the velocity is kept.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) return;
        transform.position = position;
        world?.SyncBody(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        transform.rotation = rotation;
        world?.SyncBody(this);
    }

    public void Sleep()
    {
        if (slot is null) return;
        slot.body.Velocity = Vector3.Zero;
        slot.body.AngularVelocity = Vector3.Zero;
        slot.body.SetActivationState(false);
    }

    public void WakeUp() => slot?.body.SetActivationState(true);
    public bool IsSleeping() => slot is not null && !slot.body.IsActive;

    public void ResetCenterOfMass()
    {
        centerOfMassField = Vector3.Zero;
        centerOfMassSet = false;
        MassChanged();
    }

    public void ResetInertiaTensor()
    {
        inertiaTensorSet = false;
        inertiaTensorRotationField = Quaternion.Identity;
        MassChanged();
    }

    internal void KeepVelocities(Vector3 v, Vector3 w)
    {
        velocityField = v;
        angularVelocityField = w;
    }

    internal Vector3 StoredVelocity => velocityField;
    internal Vector3 StoredAngularVelocity => angularVelocityField;

    internal void ClearPending()
    {
        pendingVelocity = pendingAngular = pendingForceAccel = pendingTorqueAccel = Vector3.Zero;
        pendingForce = pendingTorque = pendingImpulse = pendingAngularImpulse = Vector3.Zero;
        hasPending = false;
    }

    private void MassChanged()
    {
        if ((slot ?? parkedSlot) is { } s) s.shapesDirty = true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal bool ShouldSimulate => IsAlive && gameObject.hierarchyActive;

    internal void RefreshRegistration()
    {
        if (destroyed || gameObject is null) return;
        if (ShouldSimulate)
        {
            if (world is null) PhysicsWorld.Current.AddBody(this);
        }
        else world?.ParkBody(this);
    }

    internal override void OnAttached() => RefreshRegistration();
    internal override void OnActiveChanged(bool active) => RefreshRegistration();

    internal override void OnDetached()
    {
        world?.RemoveBody(this);
        if (parkedSlot is { } parked) parked.parkedIn?.DropParked(parked);
        parkedSlot = null;
    }
}
