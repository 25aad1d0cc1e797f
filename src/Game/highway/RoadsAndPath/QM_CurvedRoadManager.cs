/// <summary>
/// Lays the endless road: copies the scene's template pieces when the scene starts, chains them end to end and, once
/// per frame, moves at most one piece the camera has left behind to the front of the chain. The road path and the
/// lanes follow through the two static events.
/// </summary>
public class QM_CurvedRoadManager : Behaviour
{
    private static QM_CurvedRoadManager? instance;

    /// <summary>The template pieces, in the order in which they are chained.</summary>
    public RoadObjects[] roads = [];

    /// <summary>Every piece copy in creation order; never reordered and never shrunk.</summary>
    public List<QM_CurvedRoad> spawnedRoads = new();

    /// <summary>The piece most recently moved to the front.</summary>
    public QM_CurvedRoad? lastRoad;

    /// <summary>Parent of all copies, "QM_CurvedRoads".</summary>
    public GameObject? spawnedRoadsContainer;

    /// <summary>How far behind the camera a piece's end point must be before the piece is moved to the front.</summary>
    private const float PassedDistance = 50f;

    public delegate void onAllRoadsAligned(List<QM_CurvedRoad> allRoads);

    public delegate void onRoadAligned(QM_CurvedRoad road);

    /// <summary>Raised once when the initial chain is complete.</summary>
    public static event onAllRoadsAligned? OnAllRoadsAligned;

    /// <summary>Raised each time a piece has been moved to the front and bent.</summary>
    public static event onRoadAligned? OnRoadAligned;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_CurvedRoadManager() => Host.Resetting += () =>
    {
        instance = null;
        OnAllRoadsAligned = null;
        OnRoadAligned = null;
    };

    /// <summary>The scene's road manager, or null; never creates one.</summary>
    public static QM_CurvedRoadManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_CurvedRoadManager>();
            return instance;
        }
    }

    public override void Awake()
    {
        if (roads != null)
            foreach (var entry in roads)
                if (entry?.road != null) entry.road.gameObject.SetActive(false);
        CreateRoads();
    }

    public override void Update() => AnimateRoads();

    /// <summary>Copies the templates, chains the copies end to end and tells the path and the lanes.</summary>
    public void CreateRoads()
    {
        if (roads == null || roads.Length == 0)
        {
            Debug.LogError("QM_CurvedRoadManager: no roads are assigned. At least one road template must be set.");
            return;
        }

        var container = GameObject.Find("QM_CurvedRoads") ?? new GameObject("QM_CurvedRoads");
        spawnedRoadsContainer = container;
        container.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        foreach (var entry in roads)
        {
            if (entry?.road == null)
            {
                Debug.LogWarning("A road in the array is missing a reference. Skipping.");
                continue;
            }
            var template = entry.road.transform;
            spawnedRoads.Add(Spawn(entry.road, template.position, template.rotation));
        }
        for (int i = 1; i < spawnedRoads.Count; i++) PlaceAtEnd(spawnedRoads[i], spawnedRoads[i - 1]);

        // Too short a chain to recycle: add whole passes of the templates until there are at least three pieces.
        bool anySet = roads.Any(e => e?.road != null);
        while (anySet && spawnedRoads.Count <= 2)
        {
            foreach (var entry in roads)
            {
                if (entry?.road == null) continue;
                var copy = Spawn(entry.road, entry.road.transform.position, entry.road.transform.rotation);
                if (spawnedRoads.Count > 0) PlaceAtEnd(copy, spawnedRoads[^1]);
                spawnedRoads.Add(copy);
            }
        }

        OnAllRoadsAligned?.Invoke(spawnedRoads);
    }

    private QM_CurvedRoad Spawn(QM_CurvedRoad template, Vector3 position, Quaternion rotation)
    {
        // The template is inactive, so its copy is made asleep; waking it captures the bones' authored poses.
        var go = Instantiate(template.gameObject, position, rotation);
        go.SetActive(true);
        var road = go.GetComponent<QM_CurvedRoad>()!;
        road.RandomizeCurve();
        go.transform.SetParent(spawnedRoadsContainer!.transform, true);
        return road;
    }

    private static void PlaceAtEnd(QM_CurvedRoad road, QM_CurvedRoad anchor)
    {
        var end = anchor.endPoint != null ? anchor.endPoint : anchor.transform;
        road.transform.SetPositionAndRotation(end.position, end.rotation);
    }

    /// <summary>Moves the first piece the camera has passed (if any) to the front of the chain.</summary>
    public void AnimateRoads()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var cameraTransform = camera.transform;
        foreach (var road in spawnedRoads)
        {
            if (road == null || !HasCameraPassedRoad(road, cameraTransform, PassedDistance)) continue;
            ReAlignRoad(road);
            return;
        }
    }

    /// <summary>The piece's end point lies at least <paramref name="distanceThreshold"/> away and behind the camera.</summary>
    public bool HasCameraPassedRoad(QM_CurvedRoad road, Transform cameraTransform, float distanceThreshold)
    {
        if (road == null || road.endPoint == null || cameraTransform == null) return false;
        var end = road.endPoint.position;
        var camera = cameraTransform.position;
        if (Vector3.Distance(camera, end) < distanceThreshold) return false;
        var d = (end - camera).normalized;
        return Vector3.Dot(d, cameraTransform.forward) < 0f;
    }

    /// <summary>Lays the piece at the front of the chain, bends it anew and tells the path and the lanes.</summary>
    public void ReAlignRoad(QM_CurvedRoad road)
    {
        var anchor = lastRoad != null ? lastRoad : spawnedRoads.Count > 0 ? spawnedRoads[^1] : null;
        if (anchor != null) PlaceAtEnd(road, anchor);
        lastRoad = road;
        road.transform.SetAsLastSibling();
        road.RandomizeCurve();
        OnRoadAligned?.Invoke(road);
    }

    /// <summary>One template piece of the chain.</summary>
    [Serializable]
    public class RoadObjects
    {
        public QM_CurvedRoad? road;
    }
}
