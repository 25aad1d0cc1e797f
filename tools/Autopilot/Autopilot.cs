namespace Kavrolo.Tools;

/// <summary>
/// A driver for headless races and probes: an input source like the keyboard or the touch controls, writing the input
/// manager's shared record once a frame, so the car goes through the same input stage, lane assist and player rules as
/// it does for a person. It holds a lane, moves to a free neighbouring lane to pass what is ahead and brakes when it
/// cannot pass. It looks ahead with one ray per lane and sees what has a rigid body (traffic), not the road.
/// </summary>
[ExecutionOrder(-30)]
public sealed class Autopilot : Behaviour
{
    /// <summary>The car to drive; the scene's player vehicle when left empty.</summary>
    public VEX_CarController? car;
    /// <summary>Speed held on a free road, km/h.</summary>
    public float cruiseSpeed = 150f;
    /// <summary>Off: the autopilot holds its lane and speed and drives into whatever is there (to end a race by crashing).</summary>
    public bool avoidTraffic = true;
    /// <summary>Lanes the autopilot may use; all of them when null (a two-way race keeps to its own side).</summary>
    public Func<QM_Lane, bool>? laneAllowed;
    /// <summary>How far ahead each lane is looked at, m.</summary>
    public float lookAhead = 90f;
    /// <summary>Gap kept to a car ahead that cannot be passed, m.</summary>
    public float followGap = 14f;

    /// <summary>The record this source writes; it is the input manager's record while the autopilot is on.</summary>
    public readonly VEX_Inputs inputs = new();

    /// <summary>The lane the autopilot steers to, as an index of the lane manager's list; −1 before it has one.</summary>
    public int targetLane = -1;
    /// <summary>Lane changes made so far.</summary>
    public int laneChanges;
    /// <summary>Distance to what is ahead in the target lane this frame, m (the look-ahead when the lane is free).</summary>
    public float obstacleDistance;

    private const float Height = 0.7f;
    private const float FrontOverhang = 2.6f;
    private const float Braking = 6f;
    private float[] previousGap = [];
    private float[] closing = [];
    private float changeCooldown;
    private VEX_SceneManager? sceneManager;

    public override void OnEnable() => VEX_Singleton<VEX_InputManager>.Instance.OverrideInputs(inputs);

    public override void OnDisable()
    {
        inputs.Clear();
        var manager = FindObjectOfType<VEX_InputManager>();
        if (manager != null) manager.DisableOverrideInputs();
    }

    public override void Update()
    {
        var driven = Car();
        var manager = QM_LaneManager.Instance;
        if (driven == null || manager == null || manager.lanes == null || manager.lanes.Length == 0)
        {
            inputs.Clear();
            return;
        }
        var lanes = manager.lanes;
        if (previousGap.Length != lanes.Length)
        {
            previousGap = new float[lanes.Length];
            closing = new float[lanes.Length];
            Array.Fill(previousGap, lookAhead);
        }

        var t = driven.transform;
        var position = t.position;
        float dt = Mathf.Max(Time.deltaTime, 1e-4f);
        float speed = driven.speed / 3.6f;

        int current = NearestLane(lanes, position);
        if (targetLane < 0 || targetLane >= lanes.Length || !Usable(lanes[targetLane])) targetLane = current;
        for (int i = 0; i < lanes.Length; i++)
        {
            float gap = Usable(lanes[i]) ? Gap(lanes[i].lane!, position, driven) : 0f;
            closing[i] = Mathf.Lerp(closing[i], (previousGap[i] - gap) / dt, 0.2f);
            previousGap[i] = gap;
        }

        changeCooldown -= dt;
        float needed = StoppingDistance(speed, closing[targetLane]) + followGap;
        if (avoidTraffic && previousGap[targetLane] < needed + 30f && changeCooldown <= 0f && current == targetLane)
        {
            int better = BetterNeighbour(lanes, current, position, driven);
            if (better >= 0)
            {
                targetLane = better;
                laneChanges++;
                changeCooldown = 2.5f;
            }
        }

        obstacleDistance = previousGap[targetLane];
        Steer(driven, lanes[targetLane].lane!, position, t.forward, speed);
        Pedals(driven, speed, obstacleDistance, closing[targetLane]);
    }

    private VEX_CarController? Car()
    {
        if (car != null) return car;
        // Looked up once: a search of the scene every frame would make garbage every frame.
        if (sceneManager == null) sceneManager = FindObjectOfType<VEX_SceneManager>();
        return sceneManager != null ? sceneManager.activePlayerVehicle : null;
    }

    private bool Usable(QM_LaneManager.Lane? entry) => entry?.lane != null && (laneAllowed == null || laneAllowed(entry.lane));

    private int NearestLane(QM_LaneManager.Lane[] lanes, Vector3 position)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < lanes.Length; i++)
        {
            if (!Usable(lanes[i])) continue;
            var p = lanes[i].lane!.FindClosestPointOnPath(position, out _);
            float d = (p - position).sqrMagnitude;
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best < 0 ? 0 : best;
    }

    /// <summary>Free road ahead in a lane, measured from the car's nose along the lane, up to the look-ahead.</summary>
    private float Gap(QM_Lane lane, Vector3 position, VEX_CarController driven) =>
        Clear(lane, position, FrontOverhang, lookAhead, driven);

    /// <summary>Free length along the lane from <paramref name="from"/> metres ahead of the car's abeam point.</summary>
    private float Clear(QM_Lane lane, Vector3 position, float from, float length, VEX_CarController driven)
    {
        var abeam = lane.FindClosestPointOnPath(position, out var direction);
        direction.Y = 0f;
        if (direction.sqrMagnitude < 1e-6f) return length;
        direction = Vector3.Normalize(direction);
        var origin = abeam + direction * from + Vector3.UnitY * Height;
        if (!Physics.Raycast(origin, direction, out var hit, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return length;
        var body = hit.rigidbody;
        // Barriers and the road have no body; the driven car's own parts never count.
        if (body == null || body.transform.IsChildOf(driven.transform) || hit.collider.transform.IsChildOf(driven.transform)) return length;
        return hit.distance;
    }

    private static float StoppingDistance(float speed, float closingSpeed)
    {
        float v = Mathf.Max(closingSpeed, 0f);
        return v * v / (2f * Braking) + Mathf.Max(speed, 0f) * 0.4f;
    }

    /// <summary>The neighbouring lane with the most free road ahead and nothing beside the car; −1 when none beats this one.</summary>
    private int BetterNeighbour(QM_LaneManager.Lane[] lanes, int current, Vector3 position, VEX_CarController driven)
    {
        var here = lanes[current].lane!.FindClosestPointOnPath(position, out _);
        int best = -1;
        float bestGap = previousGap[current] + 10f;
        for (int i = 0; i < lanes.Length; i++)
        {
            if (i == current || !Usable(lanes[i])) continue;
            var there = lanes[i].lane!.FindClosestPointOnPath(position, out _);
            // Only the lanes next to this one: one lane width away, not two.
            float apart = Vector3.Distance(here, there);
            if (apart < 1f || apart > 5f) continue;
            if (previousGap[i] <= bestGap) continue;
            // Nothing alongside or just behind in that lane.
            if (Clear(lanes[i].lane!, position, -12f, 12f + FrontOverhang + 6f, driven) < 12f + FrontOverhang + 6f) continue;
            best = i;
            bestGap = previousGap[i];
        }
        return best;
    }

    /// <summary>
    /// Pure pursuit of a point on the target lane. The input stage's lane assist turns the car toward the direction of
    /// the nearest lane on top of what it is given; that share is taken off first, so a lane change is not fought.
    /// </summary>
    private void Steer(VEX_CarController driven, QM_Lane lane, Vector3 position, Vector3 forward, float speed)
    {
        float look = Mathf.Clamp(speed * 0.9f, 12f, 40f);
        var aim = lane.FindClosestPointOnPath(position + Flat(forward) * look, out _);
        var to = Flat(aim - position);
        float alpha = Vector3.SignedAngle(Flat(forward), to, Vector3.up) * Mathf.Deg2Rad;
        float wheelbase = driven.AllWheelColliders.Length > 0 && driven.AllWheelColliders[0] != null ? driven.AllWheelColliders[0].wheelbase : 2.6f;
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / look) * Mathf.Rad2Deg;
        float lockDegrees = SteerLock(driven, MathF.Abs(driven.speed));
        if (lockDegrees < 1e-3f)
        {
            inputs.steerInput = 0f;
            return;
        }
        float steer = delta / lockDegrees;

        var stage = driven.Inputs;
        if (stage != null)
        {
            var nearest = stage.FindClosestLane(position);
            if (nearest != null)
            {
                float assistLook = Mathf.Clamp(5f + 15f * Mathf.Clamp01(driven.speed / 3.6f / 100f), 5f, 20f);
                nearest.FindClosestPointOnPath(position + forward * assistLook, out var direction);
                if (direction.sqrMagnitude > 1e-4f)
                    steer -= Mathf.Clamp(Vector3.SignedAngle(Flat(forward), Flat(direction), Vector3.up) / lockDegrees, -1f, 1f);
            }
        }
        inputs.steerInput = Mathf.Clamp(steer, -1f, 1f);
    }

    private static float SteerLock(VEX_CarController driven, float absSpeed)
    {
        var front = driven.FrontAxle;
        if (front == null) return 0f;
        var stage = driven.Inputs;
        if (stage?.steeringCurve == null) return front.maxSteerAngle;
        float value = stage.steeringCurve.Evaluate(absSpeed);
        return value <= 1f ? front.maxSteerAngle * value : Mathf.Min(value, front.maxSteerAngle);
    }

    private void Pedals(VEX_CarController driven, float speed, float gap, float closingSpeed)
    {
        float wanted = cruiseSpeed / 3.6f;
        if (avoidTraffic && gap < lookAhead)
        {
            // Slow to what the car ahead does by the time the gap closes to the following distance.
            float room = gap - followGap;
            float ahead = speed - Mathf.Max(closingSpeed, 0f);
            float allowed = room > 0f ? MathF.Sqrt(ahead * ahead + 2f * Braking * 0.5f * room) : ahead - 2f;
            wanted = Mathf.Min(wanted, allowed);
        }
        float error = wanted - speed;
        inputs.throttleInput = Mathf.Clamp01(error * 0.5f + 0.3f);
        inputs.brakeInput = error < -1.5f ? Mathf.Clamp01(-error * 0.25f) : 0f;
        if (inputs.brakeInput > 0f) inputs.throttleInput = 0f;
        inputs.handbrakeInput = 0f;
        // Never so hard that the automatic gearbox reads it as a wish to reverse.
        if (driven.speed < 5f) inputs.brakeInput = Mathf.Min(inputs.brakeInput, 0.5f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.sqrMagnitude > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
