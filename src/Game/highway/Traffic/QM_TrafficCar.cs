/// <summary>
/// A traffic car: a simple driver on its own rigid body. It turns toward its lane's direction, pushes itself
/// sideways onto the lane's centre line, takes its speed from whatever is in the box in front of it, changes lanes now
/// and then (or when the player flashes it), shows its indicator, brake and head lamps, and after a hard hit rolls to a
/// stop with its hazards on. The pool in <see cref="QM_TrafficManager"/> places it and re-places it.
/// </summary>
public class QM_TrafficCar : Behaviour
{
    public enum ChangingLines
    {
        Straight = 0,
        Right = 1,
        Left = 2,
    }

    public enum SignalsOn
    {
        Off = 0,
        Right = 1,
        Left = 2,
        All = 3,
    }

    public const string TriggerVolumeName = "QM_TriggerVolume";
    private const string IgnoreRaycastLayer = "Ignore Raycast";
    private const float NoObstacle = 100f;

    private QM_TrafficManager? trafficManager;
    private Rigidbody? rigid;

    /// <summary>Lift above the lane point when placed, so the body rides on the road rather than in it.</summary>
    public float spawnHeight;
    public BoxCollider? triggerCollider;
    public bool crashed;
    public ChangingLines changingLines = ChangingLines.Straight;
    public QM_Lane? currentLane;
    public bool oppositeDirection;
    /// <summary>This placement's top speed, km/h.</summary>
    public float maximumSpeed = 10f;
    /// <summary>The template's top speed, km/h, kept at creation.</summary>
    public float _maximumSpeed = 10f;
    /// <summary>Current target speed, km/h.</summary>
    public float desiredSpeed;
    /// <summary>Distance to the obstacle in the detection box, m; 100 when there is none.</summary>
    public float distance = NoObstacle;
    public Quaternion steeringAngle = Quaternion.Identity;
    public Vector3 pathDirection = Vector3.UnitZ;
    public Transform[] wheelModels = [];
    public float wheelRotation;
    public bool headlightsOn;
    public bool brakingOn;
    public SignalsOn signalsOn = SignalsOn.Off;
    public float signalTimer;
    /// <summary>Time since placement, capped at 1 s; hits in the first half second never crash the car.</summary>
    public float spawnProtection;
    public LayerMask collisionLayer = 1;
    public LayerMask detectionLayer = 1;
    public AudioClip? engineSound;
    public AudioSource? engineSoundSource;
    public Light[] headLights = [];
    public Light[] brakeLights = [];
    /// <summary>Indicators; one with a positive local x is on the car's right.</summary>
    public Light[] signalLights = [];
    /// <summary>The lane point the car steers to; zero when it has no lane.</summary>
    public Vector3 closestWaypoint;
    /// <summary>Period of the lane look-up, s.</summary>
    public float interval = 0.25f;
    /// <summary>Game time of the next lane look-up.</summary>
    public float nextTime;

    // The physics step whose detections set the distance, so later ones in the same step only bring it nearer.
    private float detectionStep = -1f;

    // Which indicators sit on the right, worked out once from where they are on the car.
    private bool[] signalOnRight = [];
    private QM_TrafficLamp?[] headLamps = [], brakeLamps = [], signalLamps = [];

    public QM_TrafficManager? TrafficManager
    {
        get
        {
            if (trafficManager == null) trafficManager = QM_TrafficManager.Instance;
            return trafficManager;
        }
    }

    public Rigidbody? Rigid
    {
        get
        {
            if (rigid == null) rigid = GetComponent<Rigidbody>();
            return rigid;
        }
    }

    private QM_LaneManager? LaneManager
    {
        get
        {
            var manager = TrafficManager;
            return manager != null ? manager.LaneManager : QM_LaneManager.Instance;
        }
    }

    public override void Awake()
    {
        foreach (var light in GetComponentsInChildren<Light>(true)) light.renderMode = LightRenderMode.ForceVertex;
        distance = NoObstacle;
        CreateTriggerVolume();
        engineSoundSource = QM_CreateAudioSource.NewAudioSource(gameObject, "Engine Sound", 2f, 5f, 1f, engineSound, true, true, false);
        engineSoundSource.pitch = 1.5f;
        _maximumSpeed = maximumSpeed;

        int trafficLayer = TrafficLayer();
        int ignored = LayerMask.NameToLayer(IgnoreRaycastLayer);
        if (trafficLayer >= 0)
        {
            var children = transform;
            for (int i = 0; i < children.childCount; i++)
            {
                var child = children.GetChild(i).gameObject;
                if (child.layer != ignored) child.layer = trafficLayer;
            }
        }
        FindLamps();
    }

    /// <summary>The physics layer of traffic cars named by the game's settings, named now if the scene has not done so.</summary>
    public static int TrafficLayer()
    {
        string name = QM_TrafficManager.TrafficCarsLayerName;
        int layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : Layers.Define(name);
    }

    private void FindLamps()
    {
        headLamps = LampsOf(headLights);
        brakeLamps = LampsOf(brakeLights);
        signalLamps = LampsOf(signalLights);
        // Every strength a lamp will show gets its lens made now, not the first time a car brakes or blinks on the road.
        foreach (var lamps in (ReadOnlySpan<QM_TrafficLamp?[]>)[headLamps, brakeLamps, signalLamps])
            foreach (var lamp in lamps)
                lamp?.Prepare(LampStrengths);
        signalOnRight = new bool[signalLights.Length];
        for (int i = 0; i < signalLights.Length; i++)
            signalOnRight[i] = signalLights[i] != null && transform.InverseTransformPoint(signalLights[i].transform.position).X > 0f;
    }

    private static QM_TrafficLamp?[] LampsOf(Light[] lights)
    {
        var lamps = new QM_TrafficLamp?[lights.Length];
        for (int i = 0; i < lights.Length; i++) lamps[i] = lights[i] != null ? lights[i].GetComponent<QM_TrafficLamp>() : null;
        return lamps;
    }

    public override void Start()
    {
        // Two separate draws, the first delay before the period.
        float delay = Random.Range(15, 45);
        float period = Random.Range(15, 45);
        InvokeRepeating(nameof(ChangeLines), delay, period);
    }

    public override void OnEnable()
    {
        var body = Rigid;
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.constraints = Constraints;
        }
        crashed = false;
        spawnProtection = 0f;
        distance = NoObstacle;
        steeringAngle = transform.rotation;
        maximumSpeed = Random.Range(0.85f * _maximumSpeed, _maximumSpeed);
        oppositeDirection = Vector3.Dot(transform.forward, Vector3.UnitZ) < 0f;
        // The lane look-up starts now: counting from an older time would repeat it every step to catch up.
        nextTime = Time.time;
        GetClosestPointOnPath();
        signalsOn = SignalsOn.Off;
        changingLines = ChangingLines.Straight;
        var flow = TrafficManager != null ? TrafficManager.GameplayManager : QM_GamePlayManager.Instance;
        headlightsOn = flow != null && flow.dayOrNight == QM_GamePlayManager.DayOrNight.Night;
    }

    private const RigidbodyConstraints Constraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>The lane point a metre ahead of the car and the lane's direction there (reversed for oncoming cars).</summary>
    public void GetClosestPointOnPath()
    {
        var lanes = LaneManager;
        if (currentLane != null && lanes != null)
        {
            closestWaypoint = lanes.FindClosestPointOnLane(currentLane, transform.position + transform.forward, out pathDirection);
            if (oppositeDirection) pathDirection = -pathDirection;
        }
        else
        {
            closestWaypoint = Vector3.Zero;
            pathDirection = Vector3.UnitZ;
        }
    }

    public override void FixedUpdate() => Navigation();

    public void Navigation()
    {
        var lanes = LaneManager;
        if (lanes == null)
        {
            Halt();
            return;
        }
        if (Time.time >= nextTime)
        {
            nextTime += interval;
            GetClosestPointOnPath();
        }
        if (closestWaypoint.LengthSquared() < 1e-10f)
        {
            Halt();
            return;
        }

        float dt = Time.fixedDeltaTime;
        steeringAngle = Quaternion.SlerpClamped(steeringAngle, Quaternion.LookRotation(pathDirection), 5f * dt);

        if (crashed) desiredSpeed = Mathf.Lerp(desiredSpeed, 0f, Mathf.Clamp01(dt));
        else desiredSpeed = SpeedFor(maximumSpeed, distance);
        brakingOn = distance < 25f;

        var body = Rigid;
        if (body == null) return;
        var heading = crashed ? body.rotation : steeringAngle;
        if (!crashed) body.rotation = steeringAngle;
        body.velocity = Vector3.Slerp(body.velocity, heading * Vector3.UnitZ * (desiredSpeed / 3.6f), 3f * dt);
        body.angularVelocity = Vector3.Slerp(body.angularVelocity, Vector3.Zero, 5f * dt);
        if (crashed) return;

        float dx = Mathf.Clamp(closestWaypoint.X - body.position.X, -1f, 1f);
        changingLines = MathF.Abs(dx) > 0.45f ? (dx > 0f ? ChangingLines.Right : ChangingLines.Left) : ChangingLines.Straight;
        body.AddForce(new Vector3(dx * 0.005f * MathF.Min(body.velocity.Length(), 20f), 0f, 0f), ForceMode.VelocityChange);
    }

    /// <summary>Target speed for an obstacle this far ahead: full from 30 m, falling in a straight line to a stop at 10 m.</summary>
    public static float SpeedFor(float maximumSpeed, float obstacleDistance) => maximumSpeed * Mathf.Clamp01((obstacleDistance - 10f) / 20f);

    // Nothing to follow: brake to a stop and leave the body to itself.
    private void Halt()
    {
        changingLines = ChangingLines.Straight;
        desiredSpeed = 0f;
        brakingOn = true;
        pathDirection = Vector3.UnitZ;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!InMask(detectionLayer, other.gameObject.layer) || IsFacingBackward(other.transform)) return;
        float d = Vector3.Distance(transform.position, other.transform.position);
        // With several cars in the box the nearest one counts: heeding a farther one drives the car into the nearer.
        float step = Time.fixedTime;
        if (step != detectionStep || d < distance) distance = d;
        detectionStep = step;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (InMask(detectionLayer, other.gameObject.layer)) distance = NoObstacle;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!InMask(collisionLayer, collision.gameObject.layer)) return;
        if (collision.impulse.Length() < 1000f || crashed || spawnProtection < 0.5f) return;
        crashed = true;
        signalsOn = SignalsOn.All;
    }

    private static bool InMask(LayerMask mask, int layer) => layer is >= 0 and < 32 && (mask.value & (1 << layer)) != 0;

    /// <summary>Whether the target lies behind the car.</summary>
    public bool IsFacingBackward(Transform target)
    {
        var toTarget = target.position - transform.position;
        float length = toTarget.Length();
        var direction = length > 1e-5f ? toTarget / length : Vector3.Zero;
        return Vector3.Dot(direction, transform.forward) < 0f;
    }

    /// <summary>
    /// Picks a lane on the car's own side of the road (it may be the same one again); the drift onto it follows by
    /// itself. Nothing happens while the car is still drifting, or when the road has no lane on its side.
    /// </summary>
    public void ChangeLines()
    {
        if (changingLines != ChangingLines.Straight) return;
        var manager = LaneManager;
        if (manager == null || manager.lanes == null || manager.lanes.Length == 0) return;
        int candidates = 0;
        foreach (var entry in manager.lanes)
            if (OnOwnSide(entry)) candidates++;
        if (candidates == 0) return;
        int pick = Random.Range(0, candidates);
        foreach (var entry in manager.lanes)
        {
            if (!OnOwnSide(entry)) continue;
            if (pick-- == 0)
            {
                currentLane = entry.lane;
                return;
            }
        }
    }

    private bool OnOwnSide(QM_LaneManager.Lane? entry) => entry?.lane != null && entry.lane.leftSide == oppositeDirection;

    public override void Update()
    {
        spawnProtection = MathF.Min(spawnProtection + Time.deltaTime, 1f);
        Lights();
        Wheels();
    }

    public void Lights()
    {
        signalsOn = crashed ? SignalsOn.All
            : changingLines == ChangingLines.Right ? SignalsOn.Right
            : changingLines == ChangingLines.Left ? SignalsOn.Left
            : SignalsOn.Off;

        if (signalOnRight.Length != signalLights.Length) FindLamps();
        signalTimer += Time.deltaTime;
        float blink = signalTimer < 0.5f ? 1f : 0f;
        for (int i = 0; i < signalLights.Length; i++)
        {
            var light = signalLights[i];
            if (light == null) continue;
            switch (signalsOn)
            {
                case SignalsOn.Off: Set(light, signalLamps[i], 0f); break;
                case SignalsOn.All: Set(light, signalLamps[i], blink); break;
                case SignalsOn.Right: if (signalOnRight[i]) Set(light, signalLamps[i], blink); break;
                case SignalsOn.Left: if (!signalOnRight[i]) Set(light, signalLamps[i], blink); break;
            }
        }
        // One wrap per frame: every indicator of the car keeps the same beat.
        if (signalTimer >= 1f) signalTimer = 0f;

        float head = headlightsOn ? 1f : 0f;
        for (int i = 0; i < headLights.Length; i++)
            if (headLights[i] != null) Set(headLights[i], headLamps[i], head);
        float brake = brakingOn ? 1f : headlightsOn ? TailLampStrength : 0f;
        for (int i = 0; i < brakeLights.Length; i++)
            if (brakeLights[i] != null) Set(brakeLights[i], brakeLamps[i], brake);
    }

    /// <summary>How bright the tail lamps glow with the head lamps on and no braking.</summary>
    private const float TailLampStrength = 0.6f;

    /// <summary>The strengths the car's lamps take: off, tail glow, full.</summary>
    private static readonly float[] LampStrengths = [0f, TailLampStrength, 1f];

    private static void Set(Light light, QM_TrafficLamp? lamp, float intensity)
    {
        light.intensity = intensity;
        if (lamp != null) lamp.Show(intensity);
    }

    public void Wheels()
    {
        // Kept within a turn so the angle never loses precision on a long drive.
        wheelRotation = (wheelRotation + desiredSpeed * 20f * Time.deltaTime) % 360f;
        var spin = Quaternion.Euler(wheelRotation, 0f, 0f);
        foreach (var wheel in wheelModels)
            if (wheel != null) wheel.localRotation = spin;
    }

    /// <summary>
    /// Makes the forward detection box: as wide as the car and a little more, as tall as the car, four car lengths
    /// long, reaching from a third of a car length behind the middle to well in front. It is measured in metres on the
    /// road whatever scale the car has.
    /// </summary>
    public void CreateTriggerVolume()
    {
        var b = QM_GetBounds.GetBounds(transform);
        var c = b.center;
        var e = b.extents;
        var go = new GameObject(TriggerVolumeName);
        int ignored = LayerMask.NameToLayer(IgnoreRaycastLayer);
        if (ignored >= 0) go.layer = ignored;
        go.transform.position = c;
        go.transform.rotation = transform.rotation;
        go.transform.SetParent(transform, true);
        // The bounds are world metres already; a scaled car would stretch the box a second time.
        var scale = transform.lossyScale;
        go.transform.localScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.1f * e.X, 2f * e.Y, 8f * e.Z);
        box.center = new Vector3(c.X, 0f, c.Z + 4f * e.Z - 2f * e.Z / 3f);
        triggerCollider = box;
    }

    private static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 1f;

    /// <summary>Gives the car the rigid body a traffic car drives with.</summary>
    public void SetRigidbodySettings()
    {
        var body = Rigid ?? gameObject.AddComponent<Rigidbody>();
        rigid = body;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.mass = 1500f;
        body.linearDamping = 1f;
        body.angularDamping = 4f;
        body.maxAngularVelocity = 2.5f;
        body.constraints = Constraints;
    }
}
