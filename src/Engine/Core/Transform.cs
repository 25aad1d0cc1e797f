/*
 * Holds an object's place in the tree: local position, rotation and scale are what is stored, and
 * world values are derived from them through the parent chain. A write changes the local fields
 * and calls MarkDirty, which flags the transform and its descendants; the next world read calls
 * Refresh, which brings the ancestors up to date first and then caches the result. World setters
 * convert their value into the parent's space and store it as local. SetParent changes the links
 * through World.Reparent, and the component searches walk the same tree. Writes by game code also
 * set userWritten, which the simulation's own path leaves alone.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with ordered children. World values are cached
/// and recomputed when this transform or any ancestor changes.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 localPositionField;
    private Quaternion localRotationField = Quaternion.Identity;
    private Vector3 localScaleField = Vector3.One;
    internal Transform? parentField;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// While a transform is dirty its descendants are dirty too, since Refresh cleans the parent
    /// before the child. MarkDirty relies on this to stop early, so code that clears the flag must
    /// keep that order.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    /// <summary>Set when game code wrote this transform or an ancestor; the physics layer treats that as a teleport and clears it.</summary>
    internal bool userWritten;

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField is not null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; MarkDirty(true); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        // Normalized on each write, so that repeated products, as in Rotate, do not drift away
        // from the unit length that the matrix in Refresh needs.
        set { localRotationField = Quaternion.Normalize(value); MarkDirty(true); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; MarkDirty(true); }
    }

    public Vector3 localEulerAngles
    {
        get => Quaternion.ToEuler(localRotationField);
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        // With an unrotated parent at (10, 0, 0) and scale 2, setting (14, 0, 0) stores a local
        // position of (2, 0, 0).
        set => localPosition = parentField is null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent * local, so the local one is the parent's inverse times the
        // wanted world rotation.
        set => localRotation = parentField is null ? value : Quaternion.Inverse(parentField.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quaternion.ToEuler(rotation);
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the chain's scales (skew from rotated non-uniform parents is ignored).</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Vector3 right
    {
        get => rotation * Vector3.UnitX;
        // Replaces the whole rotation: the result depends on the given direction alone, so an
        // earlier turn about that axis is lost.
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.UnitY;
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.UnitZ;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    /// <summary>
    /// Inverted anew at each read, so keep the result when converting many points. It needs a
    /// non-zero scale on each axis all the way up, as a flattened matrix has no inverse.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            Matrix4x4.Invert(worldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Writes the fields directly instead of using the two setters, so the subtree is marked once
    /// for both values.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parentField is null)
        {
            localPositionField = position;
            localRotationField = Quaternion.Normalize(rotation);
        }
        else
        {
            localPositionField = parentField.InverseTransformPoint(position);
            localRotationField = Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * rotation);
        }
        MarkDirty(true);
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        localPositionField = localPosition;
        localRotationField = Quaternion.Normalize(localRotation);
        MarkDirty(true);
    }

    /// <summary>The physics layer writes simulated poses through here, so they are not mistaken for teleports.</summary>
    internal void SetWorldPoseFromSimulation(Vector3 position, Quaternion rotation)
    {
        if (parentField is null)
        {
            localPositionField = position;
            // Stored as given when there is no parent, so the rotation must arrive with unit
            // length.
            localRotationField = rotation;
        }
        else
        {
            localPositionField = parentField.InverseTransformPoint(position);
            localRotationField = Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * rotation);
        }
        // Passing false leaves userWritten as it was, here and on the children, whose cached world
        // values still have to be dropped.
        MarkDirty(false);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));
    /// <summary>
    /// Applies rotation only, so the length is kept: under a scale of 2, (1, 0, 0) still has length
    /// 1 here but gets length 2 from TransformVector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));
    /// <summary>
    /// Applies scale and rotation but no translation, as suits the difference between two points.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// In self space the vector is rotated but not scaled, so a move by (0, 0, 1) covers one world
    /// unit even under a scale of 2.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // A factor on the right turns about the object's own axes; one on the left, as in the
        // world case, turns about the world's axes.
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    /// <summary>
    /// Turns the offset from the point and the object's own rotation by the same amount. For a half
    /// turn about Y around (1, 0, 0), an object at (3, 0, 0) has the offset (2, 0, 0), which
    /// becomes (-2, 0, 0), so it ends at (-1, 0, 0).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        Vector3 pos = position;
        SetPositionAndRotation(point + q * (pos - point), q * rotation);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        // Within about 1e-5 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-10f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Naming the present parent again does nothing, not even to the sibling order.
        if (ReferenceEquals(newParent, parentField)) return;
        // IsChildOf counts the transform itself, so it cannot become its own parent either. A loop
        // in the chain would keep root and Refresh from ever ending.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make {newParent.name} the parent of its own ancestor {name}.");
            return;
        }
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // The world pose must be read before Reparent, while the chain still leads through the old
        // parent.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        World.Reparent(this, newParent);
        // Without worldPositionStays the local values are kept, so the object moves to the same
        // place relative to its new parent.
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPositionField = wp;
                localRotationField = wr;
                localScaleField = ws;
            }
            else
            {
                localPositionField = newParent.InverseTransformPoint(wp);
                localRotationField = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                localScaleField = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        // Needed in both cases: even with the same local values, a new parent gives other world
        // values.
        MarkDirty(true);
    }

    /// <summary>
    /// A divisor near zero gives back a unchanged, which avoids an infinite scale: 6 over 2 is 3,
    /// but 6 over 0 stays 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform? p)
    {
        if (p is null) return false;
        for (var t = this; t is not null; t = t.parentField)
            if (ReferenceEquals(t, p)) return true;
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // The first child with an equal name is taken, with no going back: if two children are
            // named A, the path A/B is followed under the first one only.
            foreach (var c in current.children)
                if (c.name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => parentField is null ? World.RootIndex(this) : parentField.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentField is null)
        {
            World.SetRootIndex(gameObject, index);
            return;
        }
        var list = parentField.children;
        // Removed before the clamp, so the index refers to the list without this child. In [A, B,
        // C], moving A to 5 leaves [B, C], clamps 5 to 2 and gives [B, C, A]; SetAsLastSibling
        // depends on this.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        // Loops over a copy, because SetParent changes the children list as it goes.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Walks a snapshot, so a loop body may reparent or remove children; each foreach pays for a
    /// new list.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Component queries over the tree, in pre-order.
    public new T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Objects below an inactive one are not active in the hierarchy either, so the whole
        // branch is skipped.
        if (!includeInactive && !gameObject.activeInHierarchy) return null;
        foreach (var c in gameObject.components)
            if (c is T t && c.IsAlive) return t;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public new T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public new void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Earlier contents are dropped, so one list can be passed in again for each query.
        results.Clear();
        Collect(this, includeInactive, results);
    }

    private static void Collect<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !t.gameObject.activeInHierarchy) return;
        foreach (var c in t.gameObject.components)
            if (c is T item && c.IsAlive) results.Add(item);
        foreach (var child in t.children) Collect(child, includeInactive, results);
    }

    public new T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = this; t is not null; t = t.parentField)
        {
            // Skips this level only and goes on upwards, since an inactive object can have active
            // ancestors.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T item && c.IsAlive) return item;
        }
        return null;
    }

    public new T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = this; t is not null; t = t.parentField)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T item && c.IsAlive) list.Add(item);
        }
        return list.ToArray();
    }

    internal void MarkDirty(bool byUser)
    {
        // Stops when there is nothing new to pass down. If the simulation made this dirty and game
        // code now writes it, userWritten is still false, so the walk goes on to set that flag
        // below as well. A clean transform is walked in either case.
        if (worldDirty && (!byUser || userWritten)) return;
        worldDirty = true;
        if (byUser) userWritten = true;
        foreach (var c in children) c.MarkDirty(byUser);
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // In row-vector order the left factor applies first: scale, rotation, translation, then
        // the parent's matrix. A child at local (1, 0, 0) under an unrotated parent at (10, 0, 0)
        // with scale 2 comes to 1 * 2 + 10 = 12 on X.
        var local = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) * Matrix4x4.CreateTranslation(localPositionField);
        if (parentField is null)
        {
            worldMatrix = local;
            worldRotation = localRotationField;
            worldScale = localScaleField;
        }
        else
        {
            parentField.Refresh();
            worldMatrix = local * parentField.worldMatrix;
            // The order is the reverse of the matrix product, because in a quaternion product the
            // right factor applies first.
            worldRotation = Quaternion.Normalize(parentField.worldRotation * localRotationField);
            worldScale = parentField.worldScale * localScaleField;
        }
        worldDirty = false;
    }

    /// <summary>Copies the local pose of another transform (used by the copier).</summary>
    internal void CopyLocalPose(Transform other)
    {
        // Parent and children are not copied, so the two transforms share a world pose only if
        // their parents do.
        localPositionField = other.localPositionField;
        localRotationField = other.localRotationField;
        localScaleField = other.localScaleField;
        MarkDirty(true);
    }
}
