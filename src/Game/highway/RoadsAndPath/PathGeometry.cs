/// <summary>
/// Closest points on the road's polylines (the path and the lanes): the projection on one segment and the scan over
/// a whole polyline that every closest-point query of the road, the path, the lanes and roadside objects shares.
/// </summary>
public static class PathGeometry
{
    /// <summary>The point of the segment from <paramref name="pointA"/> to <paramref name="pointB"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ProjectPointOnLineSegment(Vector3 pointA, Vector3 pointB, Vector3 point)
    {
        var d = pointB - pointA;
        float length = Vector3.Dot(d, d);
        if (length < float.Epsilon) return pointA;
        float t = Mathf.Clamp01(Vector3.Dot(point - pointA, d) / length);
        return pointA + t * d;
    }

    /// <summary>
    /// The point of the polyline through <paramref name="points"/> nearest to <paramref name="target"/>, the
    /// (unnormalised) direction of the segment that holds it and the index of that segment's first point. Missing
    /// points are left out. With fewer than two points there is no answer: false, the zero point, world forward and
    /// segment -1. On a tie the earlier segment keeps the answer, so a segment of zero length never wins, and the
    /// direction is never that of a segment of zero length.
    /// </summary>
    public static bool ClosestPoint(IReadOnlyList<Transform?> points, Vector3 target, out Vector3 point, out Vector3 direction, out int segment)
    {
        point = Vector3.Zero;
        direction = Vector3.UnitZ;
        segment = -1;
        if (points == null) return false;

        int first = -1, second = -1;
        for (int i = 0; i < points.Count && second < 0; i++)
        {
            if (points[i] == null) continue;
            if (first < 0) first = i;
            else second = i;
        }
        if (second < 0) return false;

        var previous = points[first]!.position;
        point = previous;
        float best = Vector3.Distance(target, previous);
        direction = FirstDirection(points, first);
        segment = first;
        int previousIndex = first;
        for (int i = second; i < points.Count; i++)
        {
            var p = points[i];
            if (p == null) continue;
            var next = p.position;
            var q = ProjectPointOnLineSegment(previous, next, target);
            float d = Vector3.Distance(target, q);
            if (d < best)
            {
                best = d;
                point = q;
                direction = next - previous;
                segment = previousIndex;
            }
            previous = next;
            previousIndex = i;
        }
        return true;
    }

    // The way the polyline leaves its first point: the first segment that has a length (two points on top of each
    // other, as where two road pieces meet, give none), world forward when no segment has one.
    private static Vector3 FirstDirection(IReadOnlyList<Transform?> points, int first)
    {
        var from = points[first]!.position;
        for (int i = first + 1; i < points.Count; i++)
        {
            if (points[i] == null) continue;
            var d = points[i]!.position - from;
            if (d.LengthSquared() >= float.Epsilon) return d;
        }
        return Vector3.UnitZ;
    }

    /// <summary>
    /// Sorts <paramref name="points"/> in place by world z, ascending; points at the same z keep their order. An
    /// insertion sort: the path is nearly sorted between refreshes, so this is close to one pass, and it allocates
    /// nothing once <paramref name="zs"/> is large enough.
    /// </summary>
    public static void SortByZ(List<Transform> points, ref float[] zs)
    {
        int n = points.Count;
        if (zs.Length < n) zs = new float[Math.Max(n, zs.Length * 2)];
        for (int i = 0; i < n; i++) zs[i] = points[i].position.Z;
        for (int i = 1; i < n; i++)
        {
            float z = zs[i];
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && zs[j] > z)
            {
                zs[j + 1] = zs[j];
                points[j + 1] = points[j];
                j--;
            }
            zs[j + 1] = z;
            points[j + 1] = p;
        }
    }
}
