using System.Numerics;

namespace Engine;

/// <summary>
/// Makes this object follow its sources as if it were their child: each source carries a translation offset (in the
/// source's frame) and a rotation offset. Only the world axes in <see cref="translationAxis"/> and
/// <see cref="rotationAxis"/> are taken over; the rest stays as physics or game code left it. Applied after every
/// physics step and again after Update, so a body under it is carried along and drawn where its sources are.
/// </summary>
public sealed class ParentConstraint : Behaviour
{
    [SerializeField] private List<ConstraintSource> sources = new();
    [SerializeField] private List<Vector3> translationOffsets = new();
    [SerializeField] private List<Vector3> rotationOffsets = new();

    public bool constraintActive;
    public float weight = 1f;
    public bool locked;
    public Axis translationAxis = Axis.X | Axis.Y | Axis.Z;
    public Axis rotationAxis = Axis.X | Axis.Y | Axis.Z;

    public int sourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        translationOffsets.Add(Vector3.Zero);
        rotationOffsets.Add(Vector3.Zero);
        return sources.Count - 1;
    }

    public void RemoveSource(int index)
    {
        if (index < 0 || index >= sources.Count) return;
        sources.RemoveAt(index);
        translationOffsets.RemoveAt(index);
        rotationOffsets.RemoveAt(index);
    }

    public ConstraintSource GetSource(int index) => index >= 0 && index < sources.Count ? sources[index] : default;

    public void SetSource(int index, ConstraintSource source)
    {
        if (index >= 0 && index < sources.Count) sources[index] = source;
    }

    public Vector3 GetTranslationOffset(int index) => index >= 0 && index < translationOffsets.Count ? translationOffsets[index] : Vector3.Zero;

    public void SetTranslationOffset(int index, Vector3 offset)
    {
        if (index >= 0 && index < translationOffsets.Count) translationOffsets[index] = offset;
    }

    /// <summary>Euler angles in degrees, in the source's frame.</summary>
    public Vector3 GetRotationOffset(int index) => index >= 0 && index < rotationOffsets.Count ? rotationOffsets[index] : Vector3.Zero;

    public void SetRotationOffset(int index, Vector3 offset)
    {
        if (index >= 0 && index < rotationOffsets.Count) rotationOffsets[index] = offset;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        ParentConstraintModule.Current.Add(this);
    }

    internal override void OnDetached()
    {
        base.OnDetached();
        ParentConstraintModule.Current.Remove(this);
    }

    /// <summary>Moves the object onto the weighted pose of its live sources, on the chosen axes.</summary>
    internal void Apply()
    {
        if (!constraintActive || !enabled || !gameObject.activeInHierarchy || weight <= 0f) return;
        if (translationAxis == Axis.None && rotationAxis == Axis.None) return;
        float total = 0f;
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.sourceTransform is null || !s.sourceTransform || s.weight <= 0f) continue;
            var src = s.sourceTransform;
            var p = src.TransformPoint(translationOffsets[i]);
            var r = src.rotation * Quaternion.Euler(rotationOffsets[i].X, rotationOffsets[i].Y, rotationOffsets[i].Z);
            total += s.weight;
            position += p * s.weight;
            rotation = total == s.weight ? r : Quaternion.Slerp(rotation, r, s.weight / total);
        }
        if (total <= 0f) return;
        position /= total;
        var t = transform;
        float w = MathF.Min(weight, 1f);
        if (translationAxis != Axis.None)
        {
            var current = t.position;
            var target = Vector3.Lerp(current, position, w);
            t.position = new Vector3(
                (translationAxis & Axis.X) != 0 ? target.X : current.X,
                (translationAxis & Axis.Y) != 0 ? target.Y : current.Y,
                (translationAxis & Axis.Z) != 0 ? target.Z : current.Z);
        }
        if (rotationAxis != Axis.None)
        {
            var current = t.rotation;
            var target = Quaternion.Slerp(current, rotation, w);
            if (rotationAxis == (Axis.X | Axis.Y | Axis.Z)) t.rotation = target;
            else
            {
                var a = current.eulerAngles;
                var b = target.eulerAngles;
                t.rotation = Quaternion.Euler(
                    (rotationAxis & Axis.X) != 0 ? b.X : a.X,
                    (rotationAxis & Axis.Y) != 0 ? b.Y : a.Y,
                    (rotationAxis & Axis.Z) != 0 ? b.Z : a.Z);
            }
        }
    }
}

/// <summary>Applies every parent constraint after the physics step and after Update.</summary>
internal sealed class ParentConstraintModule : IEngineModule
{
    private readonly List<ParentConstraint> constraints = new();

    public static ParentConstraintModule Current => Host.Current.GetOrAddModule(() => new ParentConstraintModule());

    // After the physics world, so the sources stand where this step left them.
    public int ModuleOrder => 10;

    public void Add(ParentConstraint c)
    {
        if (!constraints.Contains(c)) constraints.Add(c);
    }

    public void Remove(ParentConstraint c) => constraints.Remove(c);

    public void PhysicsStep(float deltaTime) => ApplyAll();

    public void AfterUpdate() => ApplyAll();

    private void ApplyAll()
    {
        for (int i = constraints.Count - 1; i >= 0; i--)
            if (!constraints[i].IsAlive) constraints.RemoveAt(i);
        foreach (var c in constraints.ToArray()) c.Apply();
    }

    public void Shutdown() => constraints.Clear();
}
