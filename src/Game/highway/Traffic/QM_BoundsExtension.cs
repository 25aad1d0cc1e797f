/// <summary>Box tests between objects.</summary>
public static class QM_BoundsExtension
{
    /// <summary>Whether <paramref name="bounds"/> holds the point of <paramref name="target"/> nearest to <paramref name="t"/>'s position.</summary>
    public static bool ContainBounds(Transform t, Bounds bounds, Bounds target) => bounds.Contains(target.ClosestPoint(t.position));
}
