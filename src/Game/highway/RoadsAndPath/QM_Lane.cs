/// <summary>
/// One lane of the road: a polyline of waypoints the cars steer by. The lane system proper (waypoints made from the
/// road path and kept up to date as road pieces move) is not built yet; for now a lane answers closest-point queries
/// on whatever waypoints it has been given.
/// </summary>
public class QM_Lane : Behaviour
{
    /// <summary>The lane's waypoints in road order.</summary>
    public List<Transform> points = new();

    /// <summary>
    /// The point of the waypoint polyline nearest to <paramref name="targetPosition"/>; <paramref name="pathDirection"/>
    /// is the (unnormalised) segment that holds it. With fewer than two waypoints: the zero point and world forward.
    /// </summary>
    public Vector3 FindClosestPointOnPath(Vector3 targetPosition, out Vector3 pathDirection)
    {
        pathDirection = Vector3.forward;
        if (points == null || points.Count < 2) return Vector3.zero;
        var first = points[0] != null ? points[0].position : Vector3.zero;
        var second = points[1] != null ? points[1].position : Vector3.zero;
        var best = first;
        float bestDistance = Vector3.Distance(targetPosition, first);
        pathDirection = second - first;
        for (int i = 0; i < points.Count - 1; i++)
        {
            if (points[i] == null || points[i + 1] == null) continue;
            var a = points[i].position;
            var b = points[i + 1].position;
            var q = ProjectPointOnLineSegment(a, b, targetPosition);
            float d = Vector3.Distance(targetPosition, q);
            // Strictly nearer only: on a tie the earlier segment keeps the answer.
            if (d < bestDistance)
            {
                best = q;
                bestDistance = d;
                pathDirection = b - a;
            }
        }
        return best;
    }

    private static Vector3 ProjectPointOnLineSegment(Vector3 pointA, Vector3 pointB, Vector3 point)
    {
        var d = pointB - pointA;
        float length = Vector3.Dot(d, d);
        if (length < float.Epsilon) return pointA;
        float t = Mathf.Clamp01(Vector3.Dot(point - pointA, d) / length);
        return pointA + t * d;
    }
}
