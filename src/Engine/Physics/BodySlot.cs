using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// One simulated body: a rigid body's compound of colliders, or a lone static collider. The simulated body sits at
/// the centre of mass; <see cref="com"/> is where that is in the root transform's frame.
/// </summary>
internal sealed class BodySlot
{
    public readonly JBody body;
    public readonly Rigidbody? rigidbody;
    public readonly Transform root;
    public readonly List<Collider> colliders = new();
    public readonly List<WheelCollider> wheels = new();
    public bool shapesDirty = true;
    public bool removed;
    /// <summary>The world keeping this slot while its body's object is switched off (null while simulated).</summary>
    public PhysicsWorld? parkedIn;
    /// <summary>Whether the body was kinematic when it was parked (its shapes were built for that).</summary>
    public bool parkedKinematic;
    public Vector3 com;
    public Vector3 autoInertia = Vector3.One;
    public Jitter2.LinearMath.JSymmetricMatrix invInertiaLocal = Jitter2.LinearMath.JSymmetricMatrix.Identity;

    public BodySlot(JBody body, Rigidbody? rigidbody, Transform root)
    {
        this.body = body;
        this.rigidbody = rigidbody;
        this.root = root;
    }

    /// <summary>The root's world pose as the simulation sees it (centre of mass, rotation).</summary>
    public void PoseFromTransform(out Vector3 position, out Quaternion rotation)
    {
        rotation = root.rotation;
        position = root.position + Vector3.Transform(com, rotation);
    }

    public void TransformPoseFromBody(out Vector3 position, out Quaternion rotation)
    {
        rotation = body.Orientation;
        position = (Vector3)body.Position - Vector3.Transform(com, rotation);
    }

    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (body.MotionType == Jitter2.Dynamics.MotionType.Static) return Vector3.Zero;
        Vector3 r = worldPoint - (Vector3)body.Position;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, r);
    }

    /// <summary>Angular velocity change from an angular impulse, with the inertia turned into world axes.</summary>
    public Vector3 InverseInertiaWorld(Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero) return Vector3.Zero;
        Quaternion q = body.Orientation;
        Vector3 local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var m = invInertiaLocal;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>Drops velocity along frozen axes.</summary>
    public Vector3 MaskLinear(Vector3 v)
    {
        var c = rigidbody?.constraints ?? RigidbodyConstraints.None;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    public Vector3 MaskAngular(Vector3 w)
    {
        var c = rigidbody?.constraints ?? RigidbodyConstraints.None;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    /// <summary>An impulse at a world point, acting on the velocities at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (rigidbody is null || body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        float invMass = 1f / rigidbody.mass;
        Vector3 r = worldPoint - (Vector3)body.Position;
        body.Velocity = MaskLinear((Vector3)body.Velocity + impulse * invMass);
        body.AngularVelocity = MaskAngular((Vector3)body.AngularVelocity + InverseInertiaWorld(Vector3.Cross(r, impulse)));
    }

    public static bool IsTriangle(RigidBodyShape s) => s is TriangleShape;
}
