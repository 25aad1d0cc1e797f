/// <summary>
/// The road path: every road-piece bone, sorted by world z, with the path points near and ahead of the player, the
/// path point closest to the player and the direction of the road there. It runs before every other component, so
/// its handlers of the road events run before the lanes copy its points.
/// </summary>
[ExecutionOrder(-20)]
public class QM_PathManager : Behaviour
{
    private static QM_PathManager? instance;

    /// <summary>The spawned player car.</summary>
    public QM_Player? player;

    /// <summary>Every road-piece bone, sorted by world z after each check.</summary>
    public List<Transform> pathPoints = new();

    /// <summary>Path points within <see cref="maxCloseDistance"/> of the player that count as in front of it, in joining order.</summary>
    public List<Transform> closestPathPointsToPlayer = new();

    /// <summary>Start of the path segment closest to the player.</summary>
    public Transform? closestPathPointToPlayer;

    /// <summary>Refresh period, seconds.</summary>
    public float interval = 0.5f;

    /// <summary>Game time of the next refresh.</summary>
    public float nextTime;

    /// <summary>Radius of the near set, metres.</summary>
    public float maxCloseDistance = 125f;

    /// <summary>Points nearer than this always count as in front, metres.</summary>
    public float minFrontDistance = 20f;

    private List<Transform> spare = new();
    private float[] sortKeys = [];

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_PathManager() => Host.Resetting += () => instance = null;

    /// <summary>The scene's path manager; made (as "QM_PathManager") when the scene has none.</summary>
    public static QM_PathManager Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_PathManager>();
            if (instance == null) instance = new GameObject("QM_PathManager").AddComponent<QM_PathManager>();
            return instance;
        }
    }

    public override void OnEnable()
    {
        QM_CurvedRoadManager.OnAllRoadsAligned += QM_CurvedRoadManager_OnAllRoadsAligned;
        QM_CurvedRoadManager.OnRoadAligned += QM_CurvedRoadManager_OnRoadAligned;
        QM_Events.OnPlayerSpawned += QM_GamePlayHandler_OnPlayerSpawned;
    }

    public override void OnDisable()
    {
        QM_CurvedRoadManager.OnAllRoadsAligned -= QM_CurvedRoadManager_OnAllRoadsAligned;
        QM_CurvedRoadManager.OnRoadAligned -= QM_CurvedRoadManager_OnRoadAligned;
        QM_Events.OnPlayerSpawned -= QM_GamePlayHandler_OnPlayerSpawned;
    }

    public void QM_CurvedRoadManager_OnAllRoadsAligned(List<QM_CurvedRoad> allRoads)
    {
        if (allRoads == null) return;
        foreach (var road in allRoads) AddPath(road);
    }

    public void QM_CurvedRoadManager_OnRoadAligned(QM_CurvedRoad road) => ProcessPath();

    public void QM_GamePlayHandler_OnPlayerSpawned(QM_Player spawnedPlayer) => player = spawnedPlayer;

    public override void Update()
    {
        if (Time.time < nextTime) return;
        // Grows by the period rather than restarting from now, so after a stall it catches up frame by frame.
        nextTime += interval;
        ProcessPath();
    }

    /// <summary>Appends the piece's bones that are not on the path yet, in bone order.</summary>
    public void AddPath(QM_CurvedRoad curvedRoad)
    {
        if (curvedRoad == null || curvedRoad.bones == null) return;
        foreach (var bone in curvedRoad.bones)
            if (bone != null && !pathPoints.Contains(bone)) pathPoints.Add(bone);
    }

    /// <summary>Refreshes the near set, the sort, the closest point and the path direction.</summary>
    public void ProcessPath()
    {
        if (pathPoints.Count > 2) CheckPathPoints();
        if (player != null) closestPathPointToPlayer = FindClosestPointOnPathWithTransform(player.transform.position);
        var angle = GetPathAngle();
        // A zero angle has no direction; the manager then keeps the one it has.
        if (angle.sqrMagnitude > 1e-10f) transform.forward = angle;
    }

    /// <summary>Updates the near set around the player and sorts the path by world z.</summary>
    public void CheckPathPoints()
    {
        if (player == null) return;
        var car = player.transform;
        var position = car.position;
        foreach (var p in pathPoints)
        {
            if (p == null) continue;
            float d = Vector3.Distance(p.position, position);
            if (d < maxCloseDistance)
            {
                if (!closestPathPointsToPlayer.Contains(p)) closestPathPointsToPlayer.Add(p);
            }
            else closestPathPointsToPlayer.Remove(p);
            if (!IsInFront(car, p)) closestPathPointsToPlayer.Remove(p);
        }
        // The sorted path goes into the spare list, which then becomes the path: a fresh list for whoever reads it
        // next, without making one on every refresh.
        spare.Clear();
        foreach (var p in pathPoints)
            if (p != null) spare.Add(p);
        PathGeometry.SortByZ(spare, ref sortKeys);
        (pathPoints, spare) = (spare, pathPoints);
    }

    /// <summary>The point of the path nearest to <paramref name="targetPosition"/> and the direction of the path there.</summary>
    public Vector3 FindClosestPointOnPath(Vector3 targetPosition, out Vector3 pathDirection)
    {
        PathGeometry.ClosestPoint(pathPoints, targetPosition, out var point, out pathDirection, out _);
        return point;
    }

    /// <summary>The path point that starts the path segment nearest to <paramref name="targetPosition"/>.</summary>
    public Transform? FindClosestPointOnPathWithTransform(Vector3 targetPosition)
    {
        return PathGeometry.ClosestPoint(pathPoints, targetPosition, out _, out _, out int segment) ? pathPoints[segment] : null;
    }

    /// <summary>The spawned road piece that holds <paramref name="point"/> (as its root or below it).</summary>
    public QM_CurvedRoad? FindRoadByTransform(Transform? point)
    {
        if (point == null) return null;
        var roads = QM_CurvedRoadManager.Instance?.spawnedRoads;
        if (roads == null) return null;
        foreach (var road in roads)
        {
            if (road == null) continue;
            if (point == road.transform || point.IsChildOf(road.transform)) return road;
        }
        return null;
    }

    /// <summary>The road piece under the path point closest to the player.</summary>
    public QM_CurvedRoad? FindRoadByPlayer() => closestPathPointToPlayer == null ? null : FindRoadByTransform(closestPathPointToPlayer);

    /// <summary>From the first near point to the middle one (not normalised); zero when there is none.</summary>
    public Vector3 GetPathAngle()
    {
        var first = GetFirstClosestPoint();
        if (first == null) return Vector3.Zero;
        var middle = GetMiddleClosestPoint(first);
        if (middle == null) return Vector3.Zero;
        return middle.position - first.position;
    }

    public Transform? GetFirstClosestPoint()
    {
        foreach (var p in closestPathPointsToPlayer)
            if (p != null) return p;
        return null;
    }

    public Transform? GetLastClosestPoint()
    {
        for (int i = closestPathPointsToPlayer.Count - 1; i >= 0; i--)
            if (closestPathPointsToPlayer[i] != null) return closestPathPointsToPlayer[i];
        return null;
    }

    /// <summary>The near point a third of the way from <paramref name="target"/> to the end of the near set.</summary>
    public Transform? GetMiddleClosestPoint(Transform? target)
    {
        if (target == null) return null;
        int i = closestPathPointsToPlayer.IndexOf(target);
        if (i < 0) return null;
        int c = closestPathPointsToPlayer.Count;
        int at = i + (int)MathF.Truncate((c - 1 - i) / 3f);
        return at >= 0 && at < c ? closestPathPointsToPlayer[at] : null;
    }

    /// <summary>Whether <paramref name="other"/> is near <paramref name="target"/> or ahead of its forward direction.</summary>
    public bool IsInFront(Transform target, Transform other)
    {
        if (target == null || other == null) return false;
        var offset = other.position - target.position;
        if (offset.magnitude < minFrontDistance) return true;
        return Vector3.Dot(offset.normalized, target.forward) > 0f;
    }
}
