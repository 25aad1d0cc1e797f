/// <summary>
/// Authoring helper around a parent constraint: the constraint of this object, made when missing, and a way to
/// dissolve the helper object while leaving its children where they stand.
/// </summary>
public class VEX_ParentConst : VEX_GenericComponent
{
    public ParentConstraint? parentConstraint;

    public ParentConstraint ParentConstraint
    {
        get
        {
            if (parentConstraint == null) parentConstraint = GetComponent<ParentConstraint>();
            if (parentConstraint == null) parentConstraint = gameObject.AddComponent<ParentConstraint>();
            return parentConstraint;
        }
    }

    /// <summary>Moves every child up to this object's parent, keeping its world pose, then removes this object.</summary>
    public void Restore()
    {
        var parent = transform.parent;
        var children = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++) children.Add(transform.GetChild(i));
        foreach (var child in children) child.SetParent(parent, true);
        Destroy(gameObject);
    }
}
