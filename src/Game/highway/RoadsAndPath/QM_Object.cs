/// <summary>
/// A roadside object hung on a road bone, so that it bends and moves with its road piece.
/// </summary>
public class QM_Object : Behaviour
{
    /// <summary>The road bone the object hangs on.</summary>
    public Transform? targetBone;

    public override void OnEnable()
    {
        if (targetBone != null && transform.parent != targetBone) transform.SetParent(targetBone, true);
    }

    /// <summary>Editor tool: hangs the object on the bone that starts the road segment nearest to it.</summary>
    public void FindClosest()
    {
        targetBone = FindClosestPointOnPathWithTransform(transform.position);
        OnEnable();
    }

    /// <summary>The bone of the active road pieces that starts the segment nearest to <paramref name="targetPosition"/>.</summary>
    public static Transform? FindClosestPointOnPathWithTransform(Vector3 targetPosition)
    {
        var gathered = new List<Transform?>();
        foreach (var road in FindObjectsOfType<QM_CurvedRoad>())
            if (road != null && road.bones != null) gathered.AddRange(road.bones);
        gathered.RemoveAll(b => b == null);
        if (gathered.Count < 2) return null;
        var sorted = QM_CurvedRoad.SortByZPosition(gathered);
        return PathGeometry.ClosestPoint(sorted, targetPosition, out _, out _, out int segment) ? sorted[segment] : null;
    }
}
