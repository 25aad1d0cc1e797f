using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Base of every collider. A collider joins the simulation while its object is active and it is enabled: as part of
/// the compound shape of the nearest rigid body among its parents (itself included), or as a static body of its own.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool enabledField = true;
    [SerializeField] private bool isTriggerField;
    [SerializeField] private PhysicsMaterial? sharedMaterialField;
    [SerializeField] private int excludeLayersField;

    // Simulation side: which body holds the shapes, and the shapes themselves.
    internal BodySlot? slot;
    /// <summary>The switched-off body this collider's shapes wait with (kept in <see cref="shapes"/>), if any.</summary>
    internal BodySlot? parkedSlot;
    internal readonly List<RigidBodyShape> shapes = new();
    internal PhysicsWorld? world;
    /// <summary>Pose of the collider in its body's root frame when the shapes were last built (compound children).</summary>
    internal Matrix4x4 builtRelative;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            RefreshRegistration();
        }
    }

    public bool isTrigger
    {
        get => isTriggerField;
        set
        {
            if (isTriggerField == value) return;
            isTriggerField = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial? sharedMaterial
    {
        get => sharedMaterialField;
        set => sharedMaterialField = value;
    }

    public PhysicsMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>Layers this collider never collides with, on top of the layer matrix.</summary>
    public int excludeLayers
    {
        get => excludeLayersField;
        set => excludeLayersField = value;
    }

    public Rigidbody? attachedRigidbody => slot?.rigidbody ?? FindBody();

    /// <summary>World bounds from the current transform (so they are right straight after a transform write).</summary>
    public virtual Bounds bounds
    {
        get
        {
            LocalBox(out var c, out var e);
            return TransformBox(transform.localToWorldMatrix, c, e);
        }
    }

    public Vector3 ClosestPoint(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>The collider's box in its own frame (centre, half extents), for bounds.</summary>
    internal abstract void LocalBox(out Vector3 center, out Vector3 extents);

    /// <summary>Makes the simulation shapes, placed by <paramref name="toBody"/> (collider frame with scale → body frame).</summary>
    internal abstract void BuildShapes(Matrix4x4 toBody, Vector3 lossyScale, bool dynamicBody, List<RigidBodyShape> into);

    /// <summary>Shapes of a non-moving body may be triangle meshes; everything else must be convex.</summary>
    internal virtual bool HasShapes => true;

    internal static Bounds TransformBox(Matrix4x4 m, Vector3 c, Vector3 e)
    {
        Vector3 wc = Vector3.Transform(c, m);
        Vector3 ax = new Vector3(m.M11, m.M12, m.M13) * e.X;
        Vector3 ay = new Vector3(m.M21, m.M22, m.M23) * e.Y;
        Vector3 az = new Vector3(m.M31, m.M32, m.M33) * e.Z;
        Vector3 we = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(wc, we * 2f);
    }

    /// <summary>Wraps a shape built around its own origin into the body frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Matrix4x4 toBody, Vector3 localCenter, Quaternion localRotation)
    {
        Matrix4x4.Decompose(toBody, out _, out var rot, out _);
        Vector3 t = Vector3.Transform(localCenter, toBody);
        Quaternion q = Quaternion.Normalize(rot * localRotation);
        if (t.LengthSquared() < 1e-12f && MathF.Abs(q.W) > 0.999999f) return shape;
        JMatrix m = JMatrix.CreateFromQuaternion(q);
        JVector jt = t;
        return new TransformedShape(shape, jt, m);
    }

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parentField)
            foreach (var c in t.gameObject.components)
                if (c is Rigidbody rb && rb.IsAlive) return rb;
        return null;
    }

    /// <summary>Size, centre or mesh changed: the body rebuilds its shapes before the next step or query.</summary>
    internal void ShapeChanged()
    {
        onlyVerticesMoved = false;
        if ((slot ?? parkedSlot) is { } s) s.shapesDirty = true;
    }

    /// <summary>
    /// Only the positions of a mesh's vertices changed since the shapes were built; the body may move the built
    /// triangles instead of building them again (<see cref="MeshCollider.TryMoveBuiltTriangles"/>).
    /// </summary>
    internal void VerticesMoved()
    {
        if (slot is null)
        {
            ShapeChanged();
            return;
        }
        if (!slot.shapesDirty) onlyVerticesMoved = true;
        slot.shapesDirty = true;
    }

    // True while every change since the last build was a vertex move; any other change, or a build, clears it.
    internal bool onlyVerticesMoved;

    internal bool ShouldSimulate => enabledField && IsAlive && gameObject.hierarchyActive;

    internal void RefreshRegistration()
    {
        if (destroyed || gameObject is null) return;
        if (ShouldSimulate)
        {
            if (world is null) PhysicsWorld.Current.AddCollider(this);
            else world.Reattach(this);
        }
        else world?.RemoveCollider(this);
    }

    internal override void OnAttached() => RefreshRegistration();

    internal override void OnActiveChanged(bool active) => RefreshRegistration();

    internal override void OnDetached()
    {
        world?.RemoveCollider(this);
        // Shapes kept for a switched-off body go with the collider; the body builds without it when it comes back.
        if (parkedSlot is not null)
        {
            parkedSlot = null;
            shapes.Clear();
        }
    }
}
