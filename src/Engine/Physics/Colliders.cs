/*
 * Defines surface materials and the box, sphere and capsule colliders. Each collider describes
 * itself twice: LocalBox gives an unscaled box from which the base class derives world bounds, and
 * BuildShapes adds one convex shape, with the scale worked into its dimensions, to the body's
 * list. Setters of shape properties call ShapeChanged, which only marks the body holding the
 * collider for a later rebuild. Negative sizes and scales count by their absolute value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>How two touching surfaces combine a value; when the two disagree, the later mode in this list wins.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Friction and bounce of a surface.</summary>
public class PhysicsMaterial : Object
{
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) => this.name = name;

    internal static float Combine(float a, float b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        // Relies on the declared order of the enum, so reordering its members changes which mode
        // wins. Minimum (1) against Multiply (2) picks Multiply: 0.5 and 0.4 combine to 0.2.
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }
}

public class BoxCollider : Collider
{
    [SerializeField] private Vector3 centerField;
    [SerializeField] private Vector3 sizeField = Vector3.One;

    /// <summary>
    /// With no body holding the collider there is nothing to mark; the new value is read when
    /// shapes are next built.
    /// </summary>
    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public Vector3 size { get => sizeField; set { sizeField = value; ShapeChanged(); } }

    internal override void LocalBox(out Vector3 c, out Vector3 e)
    {
        c = centerField;
        e = Vector3.Abs(sizeField) * 0.5f;
    }

    internal override void BuildShapes(Matrix4x4 toBody, Vector3 lossyScale, bool dynamicBody, List<RigidBodyShape> into)
    {
        // The lower limit keeps a flat box solid: a size of (1, 0, 1) becomes 0.001 thick.
        Vector3 s = Vector3.Max(Vector3.Abs(sizeField * lossyScale), new Vector3(1e-3f));
        // Place takes only position and rotation from toBody, so the scale has to be in the
        // shape's size already, while the centre is scaled by the matrix.
        into.Add(Place(new BoxShape(s), toBody, centerField, Quaternion.Identity));
    }
}

public class SphereCollider : Collider
{
    [SerializeField] private Vector3 centerField;
    [SerializeField] private float radiusField = 0.5f;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public float radius { get => radiusField; set { radiusField = value; ShapeChanged(); } }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override void LocalBox(out Vector3 c, out Vector3 e)
    {
        c = centerField;
        // The radius scales with the largest axis, so the local box is a cube of that size divided back per axis.
        Vector3 s = transform.lossyScale;
        float r = MathF.Abs(radiusField) * MaxAbs(s);
        // The world matrix multiplies the scale back in. With radius 0.5 and scale (2, 1, 1), r is
        // 1 and the extents are (0.5, 1, 1), which come out as 1 on each axis. The small floor
        // avoids division by a zero scale.
        e = new Vector3(r / MathF.Max(MathF.Abs(s.X), 1e-6f), r / MathF.Max(MathF.Abs(s.Y), 1e-6f), r / MathF.Max(MathF.Abs(s.Z), 1e-6f));
    }

    internal override void BuildShapes(Matrix4x4 toBody, Vector3 lossyScale, bool dynamicBody, List<RigidBodyShape> into)
    {
        // A sphere can't be stretched, so uneven scale uses the largest axis, as LocalBox does.
        float r = MathF.Max(MathF.Abs(radiusField) * MaxAbs(lossyScale), 1e-3f);
        into.Add(Place(new SphereShape(r), toBody, centerField, Quaternion.Identity));
    }
}

public class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 centerField;
    [SerializeField] private float radiusField = 0.5f;
    [SerializeField] private float heightField = 2f;
    [SerializeField] private int directionField = 1;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public float radius { get => radiusField; set { radiusField = value; ShapeChanged(); } }
    /// <summary>End to end, caps included.</summary>
    public float height { get => heightField; set { heightField = value; ShapeChanged(); } }

    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionField;
        set
        {
            // A rejected value leaves the old direction and shapes in place; the switches below
            // would otherwise treat it as y.
            if (value is < 0 or > 2)
            {
                Debug.LogError($"A capsule direction must be 0, 1 or 2, not {value} ({name}).");
                return;
            }
            directionField = value;
            ShapeChanged();
        }
    }

    internal override void LocalBox(out Vector3 c, out Vector3 e)
    {
        c = centerField;
        float r = MathF.Abs(radiusField);
        // A capsule is at least as long as its two caps, so a height below the diameter counts as
        // a sphere.
        float h = MathF.Max(MathF.Abs(heightField) * 0.5f, r);
        e = directionField switch
        {
            0 => new Vector3(h, r, r),
            2 => new Vector3(r, r, h),
            _ => new Vector3(r, h, r),
        };
    }

    internal override void BuildShapes(Matrix4x4 toBody, Vector3 lossyScale, bool dynamicBody, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Abs(lossyScale);
        float along = directionField switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The cross-section must stay round, so the larger of the two scales across the axis sets
        // the radius.
        float across = directionField switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(MathF.Abs(radiusField) * across, 1e-3f);
        // The simulation wants the straight part only, without the caps. The defaults at scale 1
        // give 2 - 2 * 0.5 = 1.
        float length = MathF.Max(MathF.Abs(heightField) * along - 2f * r, 0f);
        // The simulation's capsule runs along its y axis; turn it onto the chosen axis.
        Quaternion q = directionField switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // With practically no straight part left, a sphere is the same form.
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(shape, toBody, centerField, q));
    }
}
