/// <summary>
/// The road's traffic: a fixed pool of cars made when the race scene starts, placed on random lanes ahead of the
/// camera and re-placed whenever the camera leaves one too far behind or it gets too far ahead. The pool never grows
/// or shrinks during a race.
/// </summary>
public class QM_TrafficManager : Behaviour
{
    public const string ContainerName = "QM_TrafficContainer";
    /// <summary>The traffic layer's name when the game's settings name none.</summary>
    public const string DefaultTrafficCarsLayer = "QM_TrafficCar";

    private static QM_TrafficManager? instance;

    private QM_GamePlayManager? _GameplayManager;
    private QM_LaneManager? laneManager;

    /// <summary>Car templates and how many of each the pool holds.</summary>
    public TrafficCars[] trafficCars = [];
    /// <summary>Near bound of re-placement and far bound of the first placement, m ahead of the camera.</summary>
    public float minDistance = 300f;
    /// <summary>Far bound of re-placement; a car further ahead than this is re-placed.</summary>
    public float maxDistance = 600f;
    public List<QM_TrafficCar> spawnedTrafficCars = new();
    public GameObject? spawnedTrafficCarsContainer;

    private bool created;

    /// <summary>How many placements the pool has made since the scene started (first placements included).</summary>
    public int placements;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_TrafficManager() => Host.Resetting += () => instance = null;

    /// <summary>The scene's traffic manager, or null; never creates one.</summary>
    public static QM_TrafficManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_TrafficManager>();
            return instance;
        }
    }

    public QM_GamePlayManager? GameplayManager
    {
        get
        {
            if (_GameplayManager == null) _GameplayManager = QM_GamePlayManager.Instance;
            return _GameplayManager;
        }
    }

    public QM_LaneManager? LaneManager
    {
        get
        {
            if (laneManager == null) laneManager = QM_LaneManager.Instance;
            return laneManager;
        }
    }

    /// <summary>The name of the traffic cars' physics layer, as the game's settings give it.</summary>
    public static string TrafficCarsLayerName
    {
        get
        {
            var name = QM_Settings.Instance?.trafficCarsLayer;
            return string.IsNullOrEmpty(name) ? DefaultTrafficCarsLayer : name;
        }
    }

    [Serializable]
    public class TrafficCars
    {
        public QM_TrafficCar? trafficCar;
        public int amount = 1;
    }

    public override void Update()
    {
        if (!created)
        {
            created = true;
            CreateTraffic();
        }
        AnimateTraffic();
    }

    /// <summary>Makes the pool: every template copied as often as asked, parked inactive behind the start.</summary>
    public void CreateTraffic()
    {
        spawnedTrafficCarsContainer = new GameObject(ContainerName);
        foreach (var entry in trafficCars)
        {
            if (entry?.trafficCar == null) continue;
            for (int i = 0; i < entry.amount; i++)
            {
                var copy = Instantiate(entry.trafficCar.gameObject, Vector3.Zero, Quaternion.Identity);
                var car = copy.GetComponent<QM_TrafficCar>();
                if (car == null)
                {
                    Destroy(copy);
                    continue;
                }
                spawnedTrafficCars.Add(car);
                copy.SetActive(false);
                copy.transform.SetParent(spawnedTrafficCarsContainer.transform, true);
                copy.transform.position += 100f * -Vector3.UnitZ;
            }
        }
        Invoke(nameof(Populate), 0.1f);
    }

    /// <summary>Places every pool car ahead of the camera, nearer than later placements.</summary>
    public void Populate()
    {
        if (Camera.main == null) return;
        foreach (var car in spawnedTrafficCars) ReAlignTraffic(car, true);
    }

    /// <summary>Re-places every car the camera has left more than 100 m behind or that has got too far ahead.</summary>
    public void AnimateTraffic()
    {
        var flow = GameplayManager;
        if (flow == null || !flow.gameStarted) return;
        var cam = Camera.main;
        if (cam == null) return;
        float c = cam.transform.position.Z;
        foreach (var car in spawnedTrafficCars)
        {
            if (car == null) continue;
            float z = car.transform.position.Z;
            if (c > z + 100f || c < z - maxDistance) ReAlignTraffic(car, false);
        }
    }

    /// <summary>
    /// Puts the car on a random lane at a random distance ahead of the camera, facing the lane's way (or against it
    /// on an oncoming lane of the two-way road), and wakes it afresh. A car that would overlap another waits, parked.
    /// </summary>
    public void ReAlignTraffic(QM_TrafficCar realignableObject, bool ignoreDistanceToRef)
    {
        if (realignableObject == null) return;
        var car = realignableObject;
        var manager = LaneManager;
        // Only lanes that can place a car: an entry without a lane, or a lane without waypoints, would put it at the
        // world origin.
        int usable = 0;
        if (manager != null && manager.lanes != null)
            foreach (var entry in manager.lanes)
                if (CanPlace(entry)) usable++;
        var cam = Camera.main;
        if (usable == 0 || cam == null)
        {
            car.gameObject.SetActive(false);
            return;
        }
        var lane = NthUsable(manager!, Random.Range(0, usable));

        float range = Random.Range(minDistance, maxDistance);
        if (ignoreDistanceToRef) range = Random.Range(60f, minDistance);

        var p = lane.FindClosestPointOnPath(cam.transform.position + range * Vector3.UnitZ, out var d);
        car.currentLane = lane;
        var t = car.transform;
        t.position = p;
        var flow = GameplayManager;
        bool facesPlayer = flow != null && flow.mode == QM_GamePlayManager.Mode.TwoWay && lane.leftSide;
        if (d.LengthSquared() > 1e-10f) t.rotation = Quaternion.LookRotation(facesPlayer ? -d : d);
        t.position += car.spawnHeight * t.up;

        if (car.gameObject.activeSelf) car.OnEnable();
        else car.gameObject.SetActive(true);
        placements++;

        if (CheckIfClipping(car.triggerCollider)) car.gameObject.SetActive(false);
    }

    private static bool CanPlace(QM_LaneManager.Lane? entry) => entry?.lane != null && entry.lane.points != null && entry.lane.points.Count >= 2;

    private static QM_Lane NthUsable(QM_LaneManager manager, int n)
    {
        foreach (var entry in manager.lanes)
        {
            if (!CanPlace(entry)) continue;
            if (n-- == 0) return entry.lane!;
        }
        throw new InvalidOperationException("The lane count changed while a lane was drawn.");
    }

    /// <summary>Whether the box reaches into the detection box of another active pool car.</summary>
    public bool CheckIfClipping(BoxCollider? trafficCarBound)
    {
        if (trafficCarBound == null) return false;
        var own = trafficCarBound.transform;
        var bounds = trafficCarBound.bounds;
        foreach (var car in spawnedTrafficCars)
        {
            if (car == null || !car.gameObject.activeInHierarchy || own.IsChildOf(car.transform)) continue;
            var other = car.triggerCollider;
            if (other == null) continue;
            if (QM_BoundsExtension.ContainBounds(own, bounds, other.bounds)) return true;
        }
        return false;
    }
}
