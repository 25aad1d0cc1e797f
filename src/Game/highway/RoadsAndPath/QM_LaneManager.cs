/// <summary>
/// The scene's lanes. Rebuilds their waypoints from the road path when the road chain has been laid and moves them
/// whenever a road piece has moved. It runs after the path manager and before the other components, so its event
/// handlers always see the path points the path manager has just sorted.
/// </summary>
[ExecutionOrder(-10)]
public class QM_LaneManager : Behaviour
{
    // Enabled managers in the order they were enabled. Every car asks for the lanes every frame, so a scene without
    // lanes must cost no search.
    private static readonly List<QM_LaneManager> enabledManagers = new();

    public Lane[] lanes = [];

    static QM_LaneManager() => Host.Resetting += enabledManagers.Clear;

    /// <summary>The scene's lane manager (the first enabled of them), or null when the scene has none; never creates one.</summary>
    public static QM_LaneManager? Instance
    {
        get
        {
            for (int i = enabledManagers.Count - 1; i >= 0; i--)
                if (enabledManagers[i] == null) enabledManagers.RemoveAt(i);
            return enabledManagers.Count > 0 ? enabledManagers[0] : null;
        }
    }

    public override void OnEnable()
    {
        if (!enabledManagers.Contains(this)) enabledManagers.Add(this);
        QM_CurvedRoadManager.OnAllRoadsAligned += QM_CurvedRoadManager_OnAllRoadsAligned;
        QM_CurvedRoadManager.OnRoadAligned += QM_CurvedRoadManager_OnRoadAligned;
    }

    public override void OnDisable()
    {
        enabledManagers.Remove(this);
        QM_CurvedRoadManager.OnAllRoadsAligned -= QM_CurvedRoadManager_OnAllRoadsAligned;
        QM_CurvedRoadManager.OnRoadAligned -= QM_CurvedRoadManager_OnRoadAligned;
    }

    public void QM_CurvedRoadManager_OnAllRoadsAligned(List<QM_CurvedRoad> allRoads) => CreateWaypoints();

    public void QM_CurvedRoadManager_OnRoadAligned(QM_CurvedRoad road) => UpdateWaypoints();

    /// <summary>Gives every lane one waypoint per path point.</summary>
    public void CreateWaypoints()
    {
        var path = QM_PathManager.Instance;
        if (path == null || path.pathPoints == null || path.pathPoints.Count == 0) return;
        foreach (var entry in lanes)
            if (entry?.lane != null) entry.lane.CreateWaypoints(path.pathPoints);
    }

    /// <summary>Moves every lane's waypoints back onto the path.</summary>
    public void UpdateWaypoints()
    {
        foreach (var entry in lanes)
            if (entry?.lane != null) entry.lane.UpdateWaypoints();
    }

    /// <summary>
    /// Of <paramref name="manager"/>'s lanes that have waypoints, the one whose closest point is nearest to
    /// <paramref name="position"/> (strictly nearer wins, so the earlier lane keeps a tie); null without a manager or
    /// such a lane. The lane assist and the player's car rules all take their lane this way.
    /// </summary>
    public static QM_Lane? FindClosestLane(QM_LaneManager? manager, Vector3 position)
    {
        if (manager == null || manager.lanes == null || manager.lanes.Length == 0) return null;
        QM_Lane? best = null;
        float bestDistance = float.MaxValue;
        foreach (var entry in manager.lanes)
        {
            var lane = entry?.lane;
            // A lane without waypoints yet has no point to offer (its answer would be the world origin).
            if (lane == null || !lane.TryFindClosestPointOnPath(position, out var p, out _)) continue;
            float d = (p - position).sqrMagnitude;
            if (best == null || d < bestDistance)
            {
                best = lane;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The point of <paramref name="lane"/> nearest to <paramref name="targetPosition"/>, when the lane is one of this
    /// manager's and has a polyline; otherwise the zero point and world forward.
    /// </summary>
    public Vector3 FindClosestPointOnLane(QM_Lane lane, Vector3 targetPosition, out Vector3 pathDirection)
    {
        pathDirection = Vector3.UnitZ;
        if (lane == null) return Vector3.Zero;
        foreach (var entry in lanes)
        {
            if (entry?.lane == null || entry.lane != lane) continue;
            if (entry.lane.points.Count <= 1) break;
            PathGeometry.ClosestPoint(entry.lane.points, targetPosition, out var point, out pathDirection, out _);
            return point;
        }
        return Vector3.Zero;
    }

    /// <summary>Fills <see cref="lanes"/> with every lane on or below the manager (inactive ones included), in hierarchy order.</summary>
    public void GetLanes()
    {
        lanes = GetComponentsInChildren<QM_Lane>(true).Select(l => new Lane { lane = l }).ToArray();
    }

    /// <summary>Replaces the lanes with the four default ones at world-x offsets -4.8, -1.6, 1.6 and 4.8.</summary>
    public void ResetLanes()
    {
        foreach (var lane in GetComponentsInChildren<QM_Lane>(true))
            if (lane != null) DestroyImmediate(lane.gameObject);
        var made = new List<Lane>();
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Lane_" + (i + 1), transform);
            go.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            go.transform.position += Vector3.UnitX * (-4.8f + 9.6f * i / 3f);
            var lane = go.AddComponent<QM_Lane>();
            lane.leftSide = go.transform.localPosition.X < 0f;
            made.Add(new Lane { lane = lane });
        }
        lanes = made.ToArray();
    }

    /// <summary>The index of <paramref name="lane"/> among <see cref="lanes"/>; 0 also when it is not there.</summary>
    public int GetLaneIndex(Lane lane)
    {
        int i = Array.IndexOf(lanes, lane);
        return i < 0 ? 0 : i;
    }

    /// <summary>The lane owning the waypoint nearest to <paramref name="point"/> (the first lane wins a tie).</summary>
    public QM_Lane? FindLaneByPoint(Transform point)
    {
        if (point == null) return null;
        QM_Lane? best = null;
        float bestDistance = float.MaxValue;
        var at = point.position;
        foreach (var entry in lanes)
        {
            var lane = entry?.lane;
            if (lane == null || lane.points.Count < 2) continue;
            foreach (var waypoint in lane.points)
            {
                if (waypoint == null) continue;
                float d = Vector3.Distance(waypoint.position, at);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = lane;
                }
            }
        }
        return best;
    }

    [Serializable]
    public class Lane
    {
        public QM_Lane? lane;
    }
}
