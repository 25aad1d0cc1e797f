/// <summary>
/// One lane of the road: a copy of the road path shifted sideways along world x by the lane's offset, one waypoint
/// per path point. Traffic drives along lanes and the lane assist of the cars' input stage steers by them.
/// </summary>
public class QM_Lane : Behaviour
{
    /// <summary>The lane's waypoints; waypoint i follows path point i.</summary>
    public List<Transform> points = new();

    /// <summary>The lane's sideways offset: its world x when its waypoints were first made (-1 until then).</summary>
    public float initialDistance = -1f;

    /// <summary>The lane belongs to the left-hand carriageway (oncoming traffic in the two-way mode).</summary>
    public bool leftSide;

    /// <summary>The lane has a polyline to answer closest-point queries with (two waypoints or more).</summary>
    public bool HasPath => points != null && points.Count(p => p != null) >= 2;

    /// <summary>
    /// The point of the waypoint polyline nearest to <paramref name="targetPosition"/>; <paramref name="pathDirection"/>
    /// is the (unnormalised) segment that holds it. With fewer than two waypoints: the zero point and world forward
    /// (callers that must tell "no lane" from a point at the origin ask <see cref="HasPath"/> or
    /// <see cref="TryFindClosestPointOnPath"/>).
    /// </summary>
    public Vector3 FindClosestPointOnPath(Vector3 targetPosition, out Vector3 pathDirection)
    {
        PathGeometry.ClosestPoint(points, targetPosition, out var point, out pathDirection, out _);
        return point;
    }

    /// <summary>As <see cref="FindClosestPointOnPath"/>, but false when the lane has no polyline yet.</summary>
    public bool TryFindClosestPointOnPath(Vector3 targetPosition, out Vector3 point, out Vector3 pathDirection)
        => PathGeometry.ClosestPoint(points, targetPosition, out point, out pathDirection, out _);

    /// <summary>
    /// Makes one waypoint per path point: the path point's pose moved along world x by the lane's offset. Waypoints
    /// made by an earlier call are dropped first, so building twice leaves no stale points behind.
    /// </summary>
    public void CreateWaypoints(List<Transform> pathPoints)
    {
        if (pathPoints == null || pathPoints.Count == 0) return;
        ClearWaypoints();
        for (int i = 0; i < pathPoints.Count; i++)
        {
            var pathPoint = pathPoints[i];
            if (pathPoint == null) continue;
            if (initialDistance == -1f) initialDistance = transform.position.X;
            var waypoint = new GameObject("Waypoint_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).transform;
            waypoint.SetParent(transform, true);
            Place(waypoint, pathPoint);
            points.Add(waypoint);
        }
    }

    /// <summary>Moves every waypoint back onto its path point (after a road piece has moved).</summary>
    public void UpdateWaypoints()
    {
        var path = QM_PathManager.Instance;
        if (path == null || path.pathPoints == null || path.pathPoints.Count == 0) return;
        int n = Math.Min(path.pathPoints.Count, points.Count);
        for (int i = 0; i < n; i++)
        {
            var pathPoint = path.pathPoints[i];
            var waypoint = points[i];
            if (pathPoint == null || waypoint == null) continue;
            Place(waypoint, pathPoint);
        }
    }

    private void Place(Transform waypoint, Transform pathPoint)
    {
        waypoint.SetPositionAndRotation(pathPoint.position + new Vector3(initialDistance, 0f, 0f), pathPoint.rotation);
    }

    private void ClearWaypoints()
    {
        foreach (var old in points)
            if (old != null) DestroyImmediate(old.gameObject);
        points.Clear();
    }
}
