/// <summary>
/// The highway rules of the player's car. During a race it adds up distance and score, times high-speed and
/// opposite-lane driving, scores near misses from side rays with a combo, turns hard hits with traffic into damage,
/// runs the time-attack timer and the bomb, nudges the car along the road, drives the indicators from the steering and
/// sounds the horn with the high beams; at the end it pays the four money sums and hands over to the race flow. Its
/// road checks (lost far from the path, stopped, off the road) run in any race state; in a scene without a race flow
/// it does nothing after it is created and enabled.
/// </summary>
public class QM_Player : Behaviour
{
    public delegate void onNearMiss(QM_Player player, int score, QM_UI_DynamicScoreDisplayer.Side side);

    /// <summary>Raised for every near miss with the bonus it paid and the side it was on.</summary>
    public static event onNearMiss? OnNearMiss;

    static QM_Player() => Host.Resetting += () => OnNearMiss = null;

    public VEX_CarController? carController;
    public Rigidbody? rigid;
    public QM_Settings? settings;
    public QM_GamePlayManager? gamePlayManager;
    public QM_PathManager? pathManager;
    public QM_LaneManager? laneManager;

    public bool canCrash = true;
    public float damage;
    public bool crashed;
    public float score;

    /// <summary>
    /// The race's score as the whole number the game keeps and shows: the fraction is dropped, never rounded, so the
    /// heads-up display, the results and the stored best score of the mode all read the same number.
    /// </summary>
    public int WholeScore => (int)score;
    public float timeLeft = 100f;
    public int combo;
    public int maxCombo;
    public float speed;
    public float distance;
    public float highSpeedCurrent;
    public float highSpeedTotal;
    public float opposideDirectionCurrent;
    public float opposideDirectionTotal;
    public int nearMisses;
    public float comboTime;
    public Vector3 previousPosition;
    public string? currentTrafficCarNameLeft;
    public string? currentTrafficCarNameRight;
    public bool oppositeDirection;
    public bool bombTriggered;
    public float bombHealth = 100f;
    public AudioSource? hornSource;
    public float timerLeftIndicator;
    public float timerRightIndicator;

    /// <summary>Above this speed (km/h) the bomb arms and recharges; at or below it, it counts down.</summary>
    public const float BombSpeed = 80f;

    // The traffic car each side ray last saw and since when, and the traffic car last touched and when: a car the
    // player has just hit was not missed, so it pays no near miss when it drops out of the ray.
    private Rigidbody? leftCar, rightCar;
    private float leftSeenSince, rightSeenSince;
    private Rigidbody? lastHitCar;
    private float lastHitTime = float.NegativeInfinity;
    private const float HitMemory = 1f;

    private bool missingRaceFlowLogged, missingLanesLogged, missingAeroLogged;
    private float nextFlowLookup;
    private RaycastHit[] hits = new RaycastHit[8];
    // The steering the input stage set this frame and what the road nudge last left on top of it (see AlignToRoad).
    private float alignBase, alignLeft = float.NaN;

    public VEX_CarController? CarController
    {
        get
        {
            if (carController == null) carController = GetComponent<VEX_CarController>();
            return carController;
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

    public QM_Settings? Settings
    {
        get
        {
            if (settings == null) settings = QM_Settings.Instance;
            return settings;
        }
    }

    /// <summary>The race flow; none in the menus. While there is none it is looked for again twice a second.</summary>
    public QM_GamePlayManager? GameplayManager
    {
        get
        {
            if (gamePlayManager == null && Time.unscaledTime >= nextFlowLookup)
            {
                gamePlayManager = QM_GamePlayManager.Instance;
                // Searching the scene costs; a scene without a race (the menus, the test roads) is not searched every frame.
                if (gamePlayManager == null) nextFlowLookup = Time.unscaledTime + 0.5f;
            }
            return gamePlayManager;
        }
    }

    /// <summary>The scene's road path; one is made when the scene has none.</summary>
    public QM_PathManager PathManager
    {
        get
        {
            if (pathManager == null) pathManager = QM_PathManager.Instance;
            return pathManager;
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

    public int MinimumSpeedToScore => Settings?.minimumSpeedForGainScore ?? 0;
    public int MinimumSpeedToHighSpeed => Settings?.minimumSpeedForHighSpeed ?? 0;
    public int TotalDistanceMoneyMP => Settings?.totalDistanceMoneyMP ?? 0;
    public int TotalNearMissMoneyMP => Settings?.totalNearMissMoneyMP ?? 0;
    public int TotalOverspeedMoneyMP => Settings?.totalOverspeedMoneyMP ?? 0;
    public int TotalOppositeDirectionMP => Settings?.totalOppositeDirectionMP ?? 0;

    /// <summary>The physics layer of traffic cars, named by the settings; -1 when there are no settings.</summary>
    public int TrafficLayer
    {
        get
        {
            var s = Settings;
            return s == null || string.IsNullOrEmpty(s.trafficCarsLayer) ? -1 : Layers.Define(s.trafficCarsLayer);
        }
    }

    /// <summary>
    /// The authoring step: the car gets the steering aid, and a rigid body tuned for the highway when it has none yet
    /// (a car that already has one keeps its own mass and damping).
    /// </summary>
    public void Reset()
    {
        if (GetComponent<Rigidbody>() == null)
        {
            var body = gameObject.AddComponent<Rigidbody>();
            body.mass = 1350f;
            body.linearDamping = 0.01f;
            body.angularDamping = 0.35f;
            body.interpolation = RigidbodyInterpolation.Interpolate;
            body.collisionDetectionMode = CollisionDetectionMode.Discrete;
        }
        if (GetComponent<QM_PlayerStabilizer>() == null) gameObject.AddComponent<QM_PlayerStabilizer>();
    }

    public override void Awake()
    {
        hornSource = QM_CreateAudioSource.NewAudioSource(gameObject, "Horn", 10f, 100f, 1f, Settings?.hornClip, true, false, false);
    }

    public override void OnEnable()
    {
        CheckGroundGap();
        foreach (var wheel in GetComponentsInChildren<WheelCollider>(true)) wheel.forceAppPointDistance = 0.15f;
    }

    /// <summary>Puts the car down on whatever is below its first wheel, resting on its springs.</summary>
    public void CheckGroundGap()
    {
        var wheel = GetComponentInChildren<WheelCollider>(true);
        if (wheel == null) return;
        var from = wheel.transform.position;
        // The wheel sits inside the car's own body, which the ray would meet first; the ground is the nearest other hit.
        int count = Physics.RaycastNonAlloc(from, Vector3.down, hits, 10f, Physics.DefaultRaycastLayers);
        float ground = float.NaN;
        for (int i = 0; i < count; i++)
        {
            var c = hits[i].collider;
            if (c == null || c.transform == transform || c.transform.IsChildOf(transform)) continue;
            ground = hits[i].point.Y;
            break;
        }
        if (float.IsNaN(ground)) return;
        // The wheel's mount ends up a radius and half its travel above the ground, wherever the car's own origin is.
        var p = transform.position;
        float y = ground + (p.Y - from.Y) + wheel.radius + 0.5f * wheel.suspensionDistance;
        transform.position = new Vector3(p.X, y, p.Z);
    }

    public override void Update()
    {
        var flow = GameplayManager;
        if (flow == null)
        {
            LogOnce(ref missingRaceFlowLogged, "no race flow in this scene; the highway rules stay idle");
        }
        if (flow == null || crashed || !flow.gameStarted)
        {
            speed = 0f;
            previousPosition = transform.position;
            highSpeedCurrent = 0f;
            opposideDirectionCurrent = 0f;
            combo = 0;
            comboTime = 2f;
            return;
        }

        float dt = Time.deltaTime;
        var position = transform.position;
        distance += Vector3.Distance(position, previousPosition) / 1000f;
        previousPosition = position;

        var car = CarController;
        if (speed >= MinimumSpeedToScore && car != null) score += car.speed * dt * 0.05f;

        if (speed >= MinimumSpeedToHighSpeed)
        {
            highSpeedCurrent += dt;
            highSpeedTotal += dt;
        }
        else highSpeedCurrent = 0f;

        var lane = FindClosestLane(position);
        oppositeDirection = lane != null && lane.leftSide;
        if (speed >= MinimumSpeedToHighSpeed && oppositeDirection && flow.mode == QM_GamePlayManager.Mode.TwoWay)
        {
            opposideDirectionCurrent += dt;
            opposideDirectionTotal += dt;
        }
        else opposideDirectionCurrent = 0f;

        if (flow.mode == QM_GamePlayManager.Mode.TimeAttack)
        {
            timeLeft -= dt;
            if (timeLeft < 0f)
            {
                timeLeft = 0f;
                GameOver();
            }
        }

        comboTime += dt;

        if (flow.mode == QM_GamePlayManager.Mode.Bomb && !crashed) Bomb(dt);

        if (comboTime >= 2f) combo = 0;

        IndicatorLights();
    }

    private void Bomb(float dt)
    {
        if (speed > BombSpeed)
        {
            if (bombTriggered) bombHealth += 5f * dt;
            else bombTriggered = true;
        }
        else if (bombTriggered) bombHealth -= 10f * dt;
        bombHealth = Mathf.Clamp(bombHealth, 0f, 100f);
        if (bombHealth <= 0f) Explode();
    }

    // The bomb goes off: the car is thrown up and spun, the race ends, and the wheels fly off.
    private void Explode()
    {
        var effect = Settings?.explosionEffect;
        if (effect != null)
        {
            var copy = Instantiate(effect, transform.position, transform.rotation);
            copy.SetActive(true);
        }
        var body = Rigid;
        if (body != null)
        {
            body.AddForce(Vector3.up * 10000f, ForceMode.Impulse);
            body.AddTorque(Vector3.up * 10000f, ForceMode.Impulse);
            body.AddTorque(Vector3.forward * 10000f, ForceMode.Impulse);
        }
        var bomb = GetComponentInChildren<QM_Bomb>(true);
        if (bomb != null) Destroy(bomb.gameObject);
        GameOver();
        var car = CarController;
        if (car == null) return;
        foreach (var wheel in car.AllWheelColliders)
            if (wheel != null) wheel.DetachWheel();
    }

    public override void FixedUpdate()
    {
        var flow = GameplayManager;
        if (flow == null) return;
        var car = CarController;
        speed = car != null ? car.speed : 0f;
        if (!crashed && flow.gameStarted)
        {
            AlignToRoad();
            CheckNearMiss();
            Stability();
            IndicatorLights();
        }
        CheckPosition();
        CheckOutOfRoad();
    }

    /// <summary>Turns the steering a little toward the road's direction.</summary>
    public void AlignToRoad()
    {
        var path = PathManager;
        var car = CarController;
        if (path == null || car == null) return;
        var input = car.Inputs;
        if (input == null) return;
        path.FindClosestPointOnPath(transform.position, out var direction);
        float angle = Vector3.SignedAngle(transform.forward, direction, Vector3.up);
        // The input stage sets the steering once a frame and this runs every physics step. Added onto what the last
        // step left, the nudges of a frame's steps would pile up, as many as the frame has steps: at a low frame rate
        // the aid then oversteers the car into a weave that skids its tyres. Each step nudges the frame's own value.
        if (input.steerInput != alignLeft) alignBase = input.steerInput;
        // The input stage has already scaled the frame's steering down with speed; the nudge, added after it, is
        // scaled the same way, or at road speed it would turn the wheels several times as far as the same steering
        // from the player (five times at 100 km/h) and swing the car from side to side.
        float nudge = Mathf.Clamp(0.02f * angle, -0.2f, 0.2f) * input.SteeringFactor(car, MathF.Abs(car.speed));
        input.steerInput = Mathf.Clamp(alignBase + nudge, -1f, 1f);
        alignLeft = input.steerInput;
    }

    /// <summary>Side rays for near misses, the high-beam flash that moves traffic aside, and the horn.</summary>
    public void CheckNearMiss()
    {
        var car = CarController;
        if (car == null) return;
        var aero = car.AeroDynamics;
        if (aero == null)
        {
            LogOnce(ref missingAeroLogged, "the car has no aerodynamics part to cast its near-miss rays from");
        }
        else
        {
            int layer = TrafficLayer;
            int mask = layer >= 0 ? 1 << layer : 0;
            var origin = aero.COM.position;
            var right = transform.right;
            SideRay(origin, -right, mask, ref currentTrafficCarNameLeft, ref leftCar, ref leftSeenSince, QM_UI_DynamicScoreDisplayer.Side.Left);
            SideRay(origin, right, mask, ref currentTrafficCarNameRight, ref rightCar, ref rightSeenSince, QM_UI_DynamicScoreDisplayer.Side.Right);
        }

        var lights = car.Lights;
        bool highBeams = lights != null && lights.highBeamHeadlights;
        // The forward ray only matters while the high beams flash, so it is cast only then.
        if (highBeams && TrafficAhead() is { } trafficCar)
            trafficCar.SendMessageUpwards("ChangeLines", null, SendMessageOptions.DontRequireReceiver);

        Horn(lights, highBeams);
    }

    private void SideRay(Vector3 origin, Vector3 direction, int mask, ref string? storedName, ref Rigidbody? storedCar, ref float seenSince, QM_UI_DynamicScoreDisplayer.Side side)
    {
        int count = Physics.RaycastNonAlloc(origin, direction, hits, 2f, mask);
        if (count > 0)
        {
            // The nearest hit on a body, whatever order the hits came back in.
            Rigidbody? nearest = null;
            float best = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                var body = hits[i].rigidbody;
                if (body != null && hits[i].distance < best)
                {
                    best = hits[i].distance;
                    nearest = body;
                }
            }
            if (nearest != null)
            {
                if (nearest != storedCar) seenSince = Time.time;
                storedName = nearest.gameObject.name;
                storedCar = nearest;
            }
            return;
        }

        bool touched = storedCar != null && storedCar == lastHitCar && lastHitTime >= seenSince - HitMemory;
        if (storedName != null && speed > MinimumSpeedToScore && !touched) NearMiss(side);
        storedName = null;
        storedCar = null;
    }

    private void NearMiss(QM_UI_DynamicScoreDisplayer.Side side)
    {
        combo++;
        nearMisses++;
        comboTime = 0f;
        if (combo >= maxCombo) maxCombo = combo;
        float bonus = Mathf.Clamp(combo / 1.5f, 1f, 20f) * 100f;
        score += bonus;
        OnNearMiss?.Invoke(this, (int)bonus, side);
    }

    // The nearest object on the traffic layer within 50 m straight ahead.
    private GameObject? TrafficAhead()
    {
        int layer = TrafficLayer;
        if (layer < 0) return null;
        var aero = CarController?.AeroDynamics;
        var origin = aero != null ? aero.COM.position : transform.position;
        int count = Physics.RaycastNonAlloc(origin, transform.forward, hits, 50f, Physics.DefaultRaycastLayers);
        GameObject? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var go = hits[i].collider.gameObject;
            if (go.layer == layer && hits[i].distance < best)
            {
                best = hits[i].distance;
                nearest = go;
            }
        }
        return nearest;
    }

    private void Horn(VEX_Lights? lights, bool highBeams)
    {
        if (lights == null || hornSource == null) return;
        float k = Mathf.Clamp01(25f * Time.deltaTime);
        float target = highBeams ? 1f : 0f;
        hornSource.volume += (target - hornSource.volume) * k;
        if (!highBeams)
        {
            hornSource.Stop();
            return;
        }
        var siren = GetComponentInChildren<VEX_VehicleUpgrade_Siren>();
        if (siren != null && siren.isActiveAndEnabled)
        {
            var sirenClip = Settings?.sirenAudioClip;
            if (sirenClip != null && hornSource.clip != sirenClip) hornSource.clip = sirenClip;
        }
        if (!hornSource.isPlaying) hornSource.Play();
    }

    /// <summary>A sideways push into the turn while the car is on the ground.</summary>
    public void Stability()
    {
        var body = Rigid;
        var car = CarController;
        if (body == null || car == null || body.isKinematic || !car.IsGrounded) return;
        var input = car.Inputs;
        if (input == null) return;
        float s = Mathf.Clamp(2f * input.inputs.steerInput, -1.2f, 1.2f);
        body.AddRelativeForce(new Vector3(2f * s, 0f, 0f), ForceMode.Acceleration);
    }

    /// <summary>Holding the steering to one side for half a second sets that side's indicator.</summary>
    public void IndicatorLights()
    {
        var body = Rigid;
        var car = CarController;
        if (body == null || car == null || body.isKinematic || !car.canControl) return;
        var lights = car.Lights;
        if (lights == null) return;
        float dt = Time.deltaTime;
        timerRightIndicator = car.steerInput_P >= 0.5f ? Mathf.Clamp01(timerRightIndicator + dt) : 0f;
        timerLeftIndicator = car.steerInput_P <= -0.5f ? Mathf.Clamp01(timerLeftIndicator + dt) : 0f;
        lights.indicatorsRight = timerRightIndicator >= 0.49f;
        lights.indicatorsLeft = timerLeftIndicator >= 0.49f;
    }

    /// <summary>A car lost far from the path, or crawling during the race, is put back on the road ahead.</summary>
    public void CheckPosition()
    {
        var body = Rigid;
        if (body == null || body.isKinematic) return;
        var path = PathManager;
        if (path == null || path.FindRoadByPlayer() == null) return;
        var closest = path.closestPathPointToPlayer;
        if (closest == null) return;
        if (Vector3.Distance(transform.position, closest.position) > 100f) ResetVehicle();
        var flow = GameplayManager;
        if (flow != null && flow.gameStarted && !crashed && speed <= 10f) ResetVehicle();
    }

    /// <summary>Puts the car 15 m ahead of its closest path point, 2 m up, rolling at 12 m/s.</summary>
    public void ResetVehicle()
    {
        var path = PathManager;
        if (path == null) return;
        var point = path.closestPathPointToPlayer;
        if (point == null) return;
        transform.SetPositionAndRotation(point.position, point.rotation);
        transform.position += transform.up * 2f + transform.forward * 15f;
        var body = Rigid;
        if (body != null)
        {
            body.angularVelocity = Vector3.zero;
            body.velocity = new Vector3(0f, 0f, 12f);
        }
        Physics.SyncTransforms();
        var decal = Settings?.resetDecal;
        if (decal != null)
        {
            var copy = Instantiate(decal, transform);
            copy.transform.SetLocalPositionAndRotation(Vector3.zero, Quaternion.Identity);
            copy.SetActive(true);
        }
    }

    /// <summary>Pushes a car that has left the road's width back toward the path.</summary>
    public void CheckOutOfRoad()
    {
        var body = Rigid;
        var car = CarController;
        if (body == null || car == null || body.isKinematic || !car.IsGrounded) return;
        var path = PathManager;
        if (path == null) return;
        var closest = path.closestPathPointToPlayer;
        if (closest == null) return;
        var road = path.FindRoadByTransform(closest);
        if (road == null) return;
        if (path.pathPoints == null || path.pathPoints.Count < 2) return;

        float width = road.roadWidth;
        var v = body.velocity;
        var r = body.angularVelocity;
        var c = FindClosestPointOnPath(transform.position, out _);
        var p = transform.position;
        if (Vector3.Distance(p, c) > width)
        {
            if (p.X >= c.X)
            {
                body.AddForce(new Vector3(-2f, 0f, 0f), ForceMode.VelocityChange);
                body.AddTorque(new Vector3(0f, -0.5f, 0f), ForceMode.VelocityChange);
                v.X = Mathf.Clamp(v.X, -10f, 0f);
                r.Y = Mathf.Clamp(r.Y, -0.15f, 0f);
            }
            else
            {
                body.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
                body.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.VelocityChange);
                v.X = Mathf.Clamp(v.X, 0f, 10f);
                r.Y = Mathf.Clamp(r.Y, 0f, 0.15f);
            }
        }
        body.velocity = v;
        body.angularVelocity = r;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var flow = GameplayManager;
        if (flow == null || !flow.gameStarted || !canCrash || crashed) return;
        int layer = TrafficLayer;
        if (layer < 0 || collision.collider == null || collision.collider.gameObject.layer != layer) return;

        lastHitCar = collision.rigidbody;
        lastHitTime = Time.time;

        float x = collision.impulse.Length() / 2000f;
        if (x < (Settings?.minimumCollisionForGameOver ?? 0)) return;
        damage += 3f * x;
        combo = 0;
        if (flow.mode == QM_GamePlayManager.Mode.Bomb)
        {
            // The bomb takes the hit and ends the race when it runs out; the damage still shows, held at 100.
            bombHealth -= 3f * x;
            damage = MathF.Min(damage, 100f);
        }
        else if (damage > 100f)
        {
            damage = 100f;
            GameOver();
        }
    }

    /// <summary>Ends the race once: the car stops under hazard lights and the four money sums are paid.</summary>
    public void GameOver()
    {
        if (crashed) return;
        crashed = true;
        var car = CarController;
        if (car != null)
        {
            car.canControl = false;
            car.engineRunning = false;
            var lights = car.Lights;
            if (lights != null) lights.indicatorsAll = true;
            var input = car.Inputs;
            if (input != null)
            {
                input.applyBrakeOnDisable = true;
                input.applyHandBrakeOnDisable = true;
            }
        }

        int[] money =
        [
            (int)MathF.Floor(distance * TotalDistanceMoneyMP),
            nearMisses * TotalNearMissMoneyMP,
            (int)MathF.Floor(highSpeedTotal * TotalOverspeedMoneyMP),
            (int)MathF.Floor(opposideDirectionTotal * TotalOppositeDirectionMP),
        ];
        foreach (int sum in money) QM_API.AddCurrency(sum);

        var flow = GameplayManager;
        if (flow != null) flow.CrashedPlayer(this, money);
    }

    /// <summary>The lane whose closest point is nearest to <paramref name="position"/>; the earlier lane wins a tie.</summary>
    public QM_Lane? FindClosestLane(Vector3 position)
    {
        var lane = QM_LaneManager.FindClosestLane(LaneManager, position);
        if (lane == null) LogOnce(ref missingLanesLogged, "no lanes in this scene; the car counts as on its own side of the road");
        return lane;
    }

    /// <summary>The closest point of the road path to <paramref name="targetPosition"/> and the path's direction there.</summary>
    public Vector3 FindClosestPointOnPath(Vector3 targetPosition, out Vector3 pathDirection)
        => PathManager.FindClosestPointOnPath(targetPosition, out pathDirection);

    private void LogOnce(ref bool logged, string what)
    {
        if (logged) return;
        logged = true;
        Debug.Log($"{name}: {what}.", this);
    }
}
