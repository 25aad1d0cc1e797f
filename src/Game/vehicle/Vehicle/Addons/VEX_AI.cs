/// <summary>
/// A computer driver for a car. It follows the waypoints of its container in order (lap after lap), or chases or
/// follows the closest object tagged <see cref="targetTag"/>, steering straight at its aim; there is no route
/// finding around obstacles beyond the obstacle rays. It slows for brake zones and tight turns, keeps to the
/// waypoint's speed, backs up when it is stuck, and hands its pedals and steering to the car's input stage through
/// the input override every physics step.
/// </summary>
public class VEX_AI : VEX_Component
{
    public enum NavigationMode
    {
        FollowWaypoints = 0,
        ChaseTarget = 1,
        FollowTarget = 2,
        Off = 3,
    }

    public VEX_AIWaypointsContainer? waypointsContainer;
    public int currentWaypointIndex;
    public string targetTag = "Player";
    public NavigationMode navigationMode = NavigationMode.FollowWaypoints;
    public float raycastLength = 10f;
    public float raycastAngle = 30f;
    public LayerMask obstacleLayers = -1;
    public GameObject? obstacle;
    public bool useRaycasts = true;
    public float rayInput;
    public bool raycasting;
    public float resetTime;
    public bool reversingNow;
    public float steerInput;
    public float throttleInput;
    public float brakeInput;
    public float handbrakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    public int lap;
    public int stopLap = 10;
    public bool stopAfterLap;
    public int totalWaypointsPassed;
    public int nextWaypointPassDistance = 20;
    public bool ignoreWaypointNow;
    public int startChaseDistance = 300;
    public int startFollowDistance = 300;
    public int stopFollowDistance = 30;
    public VEX_AIBrakeZone? brakeZone;
    /// <summary>The child the driver steers by; it sits on the point the car drives at.</summary>
    public GameObject? navigator;
    public List<Transform> targetsInZone = new();
    public Transform? targetChase;

    // Seconds the car has been stuck under throttle before it backs up, and how long it backs up for.
    private const float StuckSeconds = 3f;
    private const float ReverseSeconds = 1.5f;
    // Targets are looked up by tag about twice a second, not every step.
    private const float TargetSearchInterval = 0.5f;
    // Speeds of a chase in km/h: right by the target and far from it.
    private const float ChaseSpeedClose = 30f, ChaseSpeedFar = 200f;
    // Below this speed in km/h a held brake pedal would start the automatic gearbox's reverse: the handbrake holds.
    private const float RollingSpeed = 5f;

    private readonly VEX_Inputs aiInputs = new();
    private readonly RaycastHit[] rayHits = new RaycastHit[8];
    private VEX_AIBrakeZonesContainer? brakeZones;
    private bool brakeZonesSearched;
    private float targetSearchTimer;
    private float reverseSteer;
    // Said once until the container shows up again, not every step.
    private bool missingContainerSaid, emptyContainerSaid;

    public void Reload()
    {
        steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
        reversingNow = false;
        resetTime = 0f;
        rayInput = 0f;
        raycasting = false;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        var car = CarController;
        if (car == null) return;
        VEX_Events.Event_OnVEXAISpawned(car);
        aiInputs.Clear();
        car.Inputs?.OverrideInputs(aiInputs);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        var car = CarController;
        if (car == null) return;
        VEX_Events.Event_OnVEXAIDestroyed(car);
        car.Inputs?.DisableOverrideInputs();
    }

    public override void Start()
    {
        base.Start();
        if (navigator == null)
        {
            navigator = new GameObject("Navigator", transform);
        }
    }

    public override void FixedUpdate()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.fixedDeltaTime;

        switch (navigationMode)
        {
            case NavigationMode.FollowWaypoints: FollowWaypoints(car); break;
            case NavigationMode.ChaseTarget:
            case NavigationMode.FollowTarget: Target(car, dt); break;
            default: Stop(car); break;
        }

        aiInputs.throttleInput = throttleInput;
        aiInputs.brakeInput = brakeInput;
        aiInputs.steerInput = steerInput;
        aiInputs.handbrakeInput = handbrakeInput;
        aiInputs.clutchInput = 0f;
        aiInputs.nosInput = 0f;
        car.Inputs?.OverrideInputs(aiInputs);
    }

    private void FollowWaypoints(VEX_CarController car)
    {
        var container = waypointsContainer;
        if (container == null)
        {
            if (!missingContainerSaid) Debug.LogError("Waypoints Container Couldn't Found!", this);
            missingContainerSaid = true;
            Hold(brake: 0f, handbrake: 1f);
            return;
        }
        missingContainerSaid = false;
        var waypoints = container.waypoints;
        if (waypoints.Count == 0)
        {
            if (!emptyContainerSaid) Debug.LogError("Waypoints Container Doesn't Have Any Waypoints!", this);
            emptyContainerSaid = true;
            Hold(brake: 0f, handbrake: 1f);
            return;
        }
        emptyContainerSaid = false;

        if (stopAfterLap && lap >= stopLap)
        {
            Stop(car);
            return;
        }

        if (currentWaypointIndex < 0 || currentWaypointIndex >= waypoints.Count) currentWaypointIndex = 0;
        var waypoint = waypoints[currentWaypointIndex];
        if (waypoint == null)
        {
            NextWaypoint(waypoints.Count);
            return;
        }

        Vector3 aim = waypoint.transform.position;
        if (!ignoreWaypointNow && FlatDistance(car.transform.position, aim) < nextWaypointPassDistance)
        {
            NextWaypoint(waypoints.Count);
            if (stopAfterLap && lap >= stopLap)
            {
                Stop(car);
                return;
            }
            var next = waypoints[currentWaypointIndex];
            if (next != null) aim = next.transform.position;
        }
        float speedWanted = waypoint.targetSpeed;
        Drive(car, aim, speedWanted);
    }

    private void NextWaypoint(int count)
    {
        totalWaypointsPassed++;
        currentWaypointIndex++;
        if (currentWaypointIndex >= count)
        {
            currentWaypointIndex = 0;
            lap++;
        }
    }

    private void Target(VEX_CarController car, float dt)
    {
        targetSearchTimer -= dt;
        if (targetSearchTimer <= 0f || (targetChase != null && !targetChase.gameObject.activeInHierarchy))
        {
            targetSearchTimer = TargetSearchInterval;
            FindTargets(car);
        }
        var target = targetChase;
        if (target == null)
        {
            Stop(car);
            return;
        }
        float distance = FlatDistance(car.transform.position, target.position);
        if (navigationMode == NavigationMode.ChaseTarget)
        {
            // Flat out from afar, slower close by, so that a missed target is turned back to, not left behind.
            Drive(car, target.position, Mathf.Clamp(distance * 2f, ChaseSpeedClose, limitSpeed ? maximumSpeed : ChaseSpeedFar));
            return;
        }
        // Following keeps its distance: slower the closer it gets, stopped inside the stop distance.
        if (distance <= stopFollowDistance)
        {
            Steer(car, target.position);
            Stop(car);
            return;
        }
        Drive(car, target.position, MathF.Min((distance - stopFollowDistance) * 2f, limitSpeed ? maximumSpeed : float.PositiveInfinity));
    }

    // The targets in range, by tag, and the closest of them.
    private void FindTargets(VEX_CarController car)
    {
        targetsInZone.Clear();
        targetChase = null;
        if (string.IsNullOrEmpty(targetTag)) return;
        float range = navigationMode == NavigationMode.ChaseTarget ? startChaseDistance : startFollowDistance;
        float best = float.PositiveInfinity;
        Vector3 here = car.transform.position;
        foreach (var go in GameObject.FindGameObjectsWithTag(targetTag))
        {
            if (go.transform.IsChildOf(car.transform)) continue;
            float d = FlatDistance(here, go.transform.position);
            if (d > range) continue;
            targetsInZone.Add(go.transform);
            if (d < best)
            {
                best = d;
                targetChase = go.transform;
            }
        }
    }

    // Toward the aim at no more than the wanted speed, slower in tight turns and brake zones, around obstacles.
    private void Drive(VEX_CarController car, Vector3 aim, float speedWanted)
    {
        float angle = Steer(car, aim);
        if (limitSpeed) speedWanted = MathF.Min(speedWanted, maximumSpeed);
        var zone = BrakeZoneAt(car.transform.position);
        brakeZone = zone;
        if (zone != null) speedWanted = MathF.Min(speedWanted, zone.targetSpeed);
        // A tight turn ahead takes speed off, down to a third at a right angle and beyond.
        speedWanted *= Mathf.Lerp(1f, 0.35f, Mathf.Clamp01(MathF.Abs(angle) / 90f));

        float speed = car.speed;
        throttleInput = Mathf.Clamp01((speedWanted - speed) / 10f);
        brakeInput = speed > speedWanted + 5f ? Mathf.Clamp01((speed - speedWanted) / 20f) : 0f;
        handbrakeInput = 0f;

        if (useRaycasts) Obstacles(car);
        else
        {
            raycasting = false;
            rayInput = 0f;
            obstacle = null;
        }
        steerInput = Mathf.Clamp(steerInput + rayInput, -1f, 1f);
        StuckCheck(car);
    }

    // Sets the steering toward the aim; returns the aim's angle off the nose in degrees, positive to the right.
    private float Steer(VEX_CarController car, Vector3 aim)
    {
        var t = car.transform;
        if (navigator != null) navigator.transform.position = aim;
        Vector3 local = t.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        var front = car.FrontAxle;
        float lockAngle = front != null && front.maxSteerAngle > 0f ? front.maxSteerAngle : 40f;
        // Half the lock already asks for a full turn: the input stage takes steering away with speed.
        float wanted = Mathf.Clamp(angle / (lockAngle * 0.5f), -1f, 1f);
        steerInput = smoothedSteer ? Mathf.Lerp(steerInput, wanted, Mathf.Clamp01(Time.fixedDeltaTime * 10f)) : wanted;
        return angle;
    }

    private VEX_AIBrakeZone? BrakeZoneAt(Vector3 position)
    {
        if (!brakeZonesSearched)
        {
            brakeZonesSearched = true;
            brakeZones = FindObjectOfType<VEX_AIBrakeZonesContainer>();
        }
        if (brakeZones == null) return null;
        foreach (var zone in brakeZones.brakeZones)
            if (zone != null && zone.isActiveAndEnabled && zone.Contains(position)) return zone;
        return null;
    }

    // Three rays ahead (straight and spread both ways): an obstacle on one side steers to the other, one straight
    // ahead steers to the freer side and brakes the harder the closer it is.
    private void Obstacles(VEX_CarController car)
    {
        var t = car.transform;
        Vector3 origin = t.position + t.up * 0.6f;
        float left = Ray(car, origin, Quaternion.AngleAxis(-raycastAngle, t.up) * t.forward);
        float ahead = Ray(car, origin, t.forward);
        float right = Ray(car, origin, Quaternion.AngleAxis(raycastAngle, t.up) * t.forward);
        float nearLeft = 1f - left / raycastLength, nearAhead = 1f - ahead / raycastLength, nearRight = 1f - right / raycastLength;
        raycasting = nearLeft > 0f || nearAhead > 0f || nearRight > 0f;
        if (!raycasting)
        {
            rayInput = 0f;
            obstacle = null;
            return;
        }
        float input = nearLeft - nearRight;
        if (nearAhead > 0f)
        {
            input += (right >= left ? 1f : -1f) * nearAhead;
            brakeInput = MathF.Max(brakeInput, nearAhead * Mathf.Clamp01(car.absoluteSpeed / 30f));
            throttleInput *= 1f - nearAhead;
        }
        rayInput = Mathf.Clamp(input, -1f, 1f);
    }

    // The distance to the nearest thing the ray hits that is not the car itself; the full length when nothing.
    private float Ray(VEX_CarController car, Vector3 origin, Vector3 direction)
    {
        int n = Physics.RaycastNonAlloc(origin, direction, rayHits, raycastLength, obstacleLayers, QueryTriggerInteraction.Ignore);
        float best = raycastLength;
        for (int i = 0; i < n; i++)
        {
            var hit = rayHits[i];
            if (hit.collider == null || hit.collider.transform.IsChildOf(car.transform)) continue;
            if (hit.distance < best)
            {
                best = hit.distance;
                obstacle = hit.collider.gameObject;
            }
        }
        return best;
    }

    // Stuck under throttle for a few seconds: back up with the wheels turned the other way, then go on.
    private void StuckCheck(VEX_CarController car)
    {
        float dt = Time.fixedDeltaTime;
        if (reversingNow)
        {
            resetTime += dt;
            throttleInput = 0f;
            brakeInput = 1f;
            steerInput = reverseSteer;
            if (resetTime >= ReverseSeconds)
            {
                reversingNow = false;
                resetTime = 0f;
            }
            return;
        }
        if (throttleInput > 0.5f && car.absoluteSpeed < 3f && car.engineRunning) resetTime += dt;
        else resetTime = 0f;
        if (resetTime >= StuckSeconds)
        {
            reversingNow = true;
            reverseSteer = -steerInput;
            resetTime = 0f;
        }
    }

    // Brakes to a stop and holds the car there with the handbrake.
    private void Stop(VEX_CarController car)
    {
        bool rolling = car.absoluteSpeed > RollingSpeed;
        Hold(brake: rolling ? 1f : 0f, handbrake: rolling ? 0f : 1f);
    }

    private void Hold(float brake, float handbrake)
    {
        steerInput = 0f;
        throttleInput = 0f;
        brakeInput = brake;
        handbrakeInput = handbrake;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return MathF.Sqrt(x * x + z * z);
    }
}
