/// <summary>
/// A car wheel, on the same object as the engine's wheel collider: where the car meets the road. Each physics step it
/// hands the engine's wheel the torques its axle, the engine and the driving aids collected for it, finds the ground
/// under the tyre and sets the tyre's grip for it, smooths the slip, heats the tyre, lays skid marks and plays the
/// skid sound. Each frame it puts the visible wheel where the engine's wheel is, spinning and steered.
/// </summary>
public class VEX_WheelCollider : VEX_Component
{
    // Friction curves count as changed only past this, so a wheel rolling on one ground hands the engine nothing.
    private const float CurveEpsilon = 0.0001f;

    // Spin inertia of an engine with its flywheel and the gearbox's input side, kg·m² per N·m of its peak torque: a
    // bigger engine has a heavier crank and flywheel.
    private const float EngineSpinInertiaPerNM = 1f / 3000f;

    // The ground of a car without a ground materials asset: ordinary grip everywhere.
    private static readonly VEX_GroundMaterials.GroundMaterialFrictions fallbackGround = new();

    private WheelCollider? _wheelCollider;

    public VEX_Axle? connectedAxle;
    public WheelHit wheelHit;
    public bool alignWheels = true;
    public bool isGrounded;
    public bool isSkidding;
    public int groundIndex;
    /// <summary>Motor torque collected since the last physics step, N·m.</summary>
    public float motorTorque;
    /// <summary>Brake and handbrake torque collected since the last physics step, N·m.</summary>
    public float brakeTorque;
    public float steerInput;
    public float handbrakeInput;
    /// <summary>The visible wheel; from start on, the pivot it turns about.</summary>
    public Transform? wheelModel;
    /// <summary>Surface speed of the tyre from its spin, km/h, signed like the spin.</summary>
    public float wheelRPM2Speed;
    public float width = 0.25f;
    public float wheelRotation;
    public float camber;
    public float caster;
    public float offset;
    public float totalWheelTemp = 20f;
    public float totalSlip;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;
    public float bumpForce;
    public float oldForce;
    public bool drawSkid = true;
    public int lastSkidmark = -1;
    public WheelFrictionCurve forwardFrictionCurve;
    public WheelFrictionCurve sidewaysFrictionCurve;
    public WheelFrictionCurve forwardFrictionCurve_Def;
    public WheelFrictionCurve sidewaysFrictionCurve_Def;
    public AudioSource? skidAudioSource;
    public AudioClip? skidClip;
    public float skidVolume;
    public float cutTractionTCS;
    public float cutBrakeABS;
    public bool deflated;
    public float deflatedRadiusMultiplier = 0.8f;
    public float deflatedStiffnessMultiplier = 0.5f;
    public float defRadius = -1f;
    public bool driftMode;
    public bool stableFrictionCurves;
    public float minForwardStiffnessForDrift = 0.75f;
    public float maxForwardStiffnessForDrift = 1.25f;
    public float minSidewaysStiffnessForDrift = 0.45f;
    public float maxSidewaysStiffnessForDrift = 1f;
    public float wheelbase = 2.55f;
    public float trackWidth = 1.5f;
    public float sqrVel;

    /// <summary>The engine's wheel collider on this object, found once.</summary>
    public WheelCollider? WheelCollider
    {
        get
        {
            if (_wheelCollider == null) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }

    private bool WheelOn => WheelCollider is { enabled: true };

    /// <summary>The ground under the tyre: the entry of the ground materials at <see cref="groundIndex"/>.</summary>
    public VEX_GroundMaterials.GroundMaterialFrictions Ground
    {
        get
        {
            var frictions = VEXGroundMaterials?.frictions;
            if (frictions is not { Length: > 0 }) return fallbackGround;
            return frictions[Math.Clamp(groundIndex, 0, frictions.Length - 1)] ?? fallbackGround;
        }
    }

    // ---- calls from the axle, the engine and the driving aids

    public void AddMotorTorque(float torque)
    {
        if (WheelOn) motorTorque += torque;
    }

    public void AddBrakeTorque(float torque)
    {
        if (WheelOn) brakeTorque += torque;
    }

    public void AddHandbrakeTorque(float torque)
    {
        if (!WheelOn) return;
        brakeTorque += torque;
        handbrakeInput += Mathf.Clamp01(torque / 1000f);
    }

    /// <summary>
    /// Steers this wheel by the Ackermann geometry: both wheels aim at one turning centre, so the inner wheel of the
    /// turn steers more than the outer one.
    /// </summary>
    public void ApplySteering(float steeringAngle)
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true }) return;
        wheel.steerAngle = AckermannAngle(steeringAngle, transform.localPosition.X < 0f);
    }

    internal float AckermannAngle(float angle, bool leftWheel)
    {
        if (angle == 0f) return 0f;
        float radius = wheelbase / MathF.Tan(MathF.Abs(angle) * Mathf.Deg2Rad);
        float half = trackWidth / 2f;
        // Turning right, the left wheel is the outer one; turning left, the right wheel is.
        bool outer = angle > 0f ? leftWheel : !leftWheel;
        float result = MathF.Atan(wheelbase / (outer ? radius + half : radius - half)) * Mathf.Rad2Deg;
        return angle > 0f ? result : -result;
    }

    /// <summary>Traction control asks for this share of the drive torque to go, in the next physics step.</summary>
    public void CutTractionTCS(float amount)
    {
        if (WheelOn) cutTractionTCS = amount;
    }

    /// <summary>The anti-lock brakes ask for this share of the brake torque to go, in the next physics step.</summary>
    public void CutBrakeABS(float amount)
    {
        if (WheelOn) cutBrakeABS = amount;
    }

    public void SetFrictionCurvesForward(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        if (!WheelOn) return;
        forwardFrictionCurve = NewCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        forwardFrictionCurve_Def = forwardFrictionCurve;
    }

    public void SetFrictionCurvesSideways(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        if (!WheelOn) return;
        sidewaysFrictionCurve = NewCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        sidewaysFrictionCurve_Def = sidewaysFrictionCurve;
    }

    // Stiffness comes from the ground every physics step.
    private static WheelFrictionCurve NewCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
        => new() { extremumSlip = extremumSlip, extremumValue = extremumValue, asymptoteSlip = asymptoteSlip, asymptoteValue = asymptoteValue, stiffness = 0f };

    /// <summary>Clears every per-step accumulator and closes the skid strip; flatness, radius and heat stay.</summary>
    public void Reload()
    {
        wheelRotation = 0f;
        cutTractionTCS = cutBrakeABS = 0f;
        bumpForce = oldForce = 0f;
        motorTorque = brakeTorque = steerInput = handbrakeInput = 0f;
        wheelSlipAmountForward = totalSlip = wheelSlipAmountSideways = 0f;
        skidVolume = 0f;
        lastSkidmark = -1;
        if (skidAudioSource != null)
        {
            skidAudioSource.volume = 0f;
            skidAudioSource.pitch = 1f;
        }
    }

    // ---- lifetime

    public override void Awake()
    {
        base.Awake();
        if (wheelModel == null)
        {
            Debug.LogError("Wheel model is not selected for " + name + ". Disabling this wheelcollider.", this);
            enabled = false;
            return;
        }
        int layer = PackageLayer(VEXSettings.VEXWheelColliderLayer);
        if (layer >= 0) gameObject.layer = layer;
    }

    // The package's layers are named on first use, so a scene that never named them still works.
    private static int PackageLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        return layer >= 0 ? layer : Layers.Define(layerName);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (VEXSettings.useFixedWheelColliders) FixWheel(5f, 9, 6);
    }

    public override void Start()
    {
        base.Start();
        if (VEXSettings.useFixedWheelColliders) FixWheel(10f, 7, 5);
        var wheel = WheelCollider;
        if (wheel != null)
        {
            forwardFrictionCurve = forwardFrictionCurve_Def = wheel.forwardFriction;
            sidewaysFrictionCurve = sidewaysFrictionCurve_Def = wheel.sidewaysFriction;
        }
        MakePivot();
        StartCoroutine(MakeSkidSourceSoon());
    }

    // A wheel heavy in proportion to its car keeps the tyre model steady across car sizes.
    private void FixWheel(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        var wheel = WheelCollider;
        if (wheel == null) return;
        var body = CarController?.Rigid;
        if (body != null) wheel.mass = body.mass / 25f;
        wheel.ConfigureVehicleSubsteps(speedThreshold, stepsBelow, stepsAbove);
    }

    // The model turns about its visual centre, not about wherever its own origin sits.
    private void MakePivot()
    {
        var model = wheelModel;
        if (model == null) return;
        var pivot = new GameObject("Pivot_" + model.name).transform;
        pivot.position = model.GetComponentsInChildren<Renderer>(true).Length > 0 ? VEX_GetBounds.GetBoundsCenter(model.gameObject) : model.position;
        pivot.rotation = transform.rotation;
        pivot.SetParent(model.parent, true);
        model.SetParent(pivot, true);
        wheelModel = pivot;
    }

    private System.Collections.IEnumerator MakeSkidSourceSoon()
    {
        yield return new WaitForSeconds(0.02f);
        if (skidAudioSource != null) yield break;
        var car = CarController;
        if (car == null) yield break;
        var audio = car.Audio;
        var mixer = audio != null ? audio.audioMixer : null;
        skidAudioSource = mixer != null
            ? VEX_AudioSource.NewAudioSource(mixer, car.gameObject, "Skid Sound AudioSource", 3f, 50f, 0f, null, true, true, false)
            : VEX_AudioSource.NewAudioSource(car.gameObject, "Skid Sound AudioSource", 3f, 50f, 0f, null, true, true, false);
        if (audio != null) skidAudioSource.transform.SetParent(audio.transform.childCount > 0 ? audio.transform.GetChild(0) : audio.transform, true);
    }

    // ---- physics step

    public override void FixedUpdate()
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true }) return;
        var car = CarController;
        float dt = Time.fixedDeltaTime;

        float rpm = wheel.rpm;
        wheelRPM2Speed = MathF.Abs(rpm) > 0.01f ? wheel.radius * 2f * MathF.PI * rpm * 60f / 1000f : 0f;

        wheel.motorTorque = Overtorque(car) ? 0f : DriveTorque(rpm);
        wheel.drivelineInertia = DrivelineInertia(car);
        cutTractionTCS = 0f;
        motorTorque = 0f;

        float b = brakeTorque;
        if (cutBrakeABS != 0f) b -= MathF.Max(b * cutBrakeABS, 0f);
        b = MathF.Max(b, 0f);
        wheel.brakeTorque = b < 5f ? 0f : b;
        cutBrakeABS = 0f;
        brakeTorque = 0f;

        var body = car != null ? car.Rigid : null;
        FindGround(wheel);
        Friction(wheel, car, body, dt);
        SkidMarks(body);
        if (isSkidding) totalWheelTemp += Time.deltaTime * 10f * totalSlip;
        totalWheelTemp = Math.Clamp(totalWheelTemp - 1.5f * Time.deltaTime, 20f, 125f);
        SkidSound(body, dt);
    }

    /// <summary>The collected motor torque after the traction cut, never turned against what was asked for.</summary>
    internal float DriveTorque(float rpm)
    {
        float t = motorTorque;
        float f = MathF.Abs(wheelSlipAmountForward);
        if (cutTractionTCS != 0f && f > 0.05f)
        {
            if (rpm >= 0f) t = MathF.Max(t - MathF.Max(t * f * cutTractionTCS, 0f), 0f);
            else t = MathF.Min(t + MathF.Max(-t * f * cutTractionTCS, 0f), 0f);
        }
        t = motorTorque < -1f ? MathF.Min(t, 0f) : MathF.Max(t, 0f);
        return MathF.Abs(t) < 5f ? 0f : t;
    }

    /// <summary>
    /// This wheel's share of the engine's spin while the engine drives it: the engine turns gear × final drive times as
    /// fast as the wheels, so each driven wheel carries the engine's inertia times that ratio squared, divided among
    /// them; in first gear that makes a driven wheel several times harder to spin up than a free one. Without it a
    /// wheel given more torque than its tyre could take reached the rev limiter within a few physics steps, faster
    /// than the traction control (which reads the smoothed slip) or the limiter could follow, and the drive
    /// see-sawed: a strong car was slower with nitrous than without. With the throttle shut the engine is left to its
    /// own friction and the wheels carry none of it, so braking is as before.
    /// </summary>
    private float DrivelineInertia(VEX_CarController? car)
    {
        if (car == null || connectedAxle is not { isPower: true }) return 0f;
        var gearbox = car.Gearbox;
        var differential = car.Differential;
        var engine = car.Engine;
        if (gearbox == null || differential == null || engine == null) return 0f;
        int driven = 2 * car.PoweredAxles.Count;
        if (driven < 1) return 0f;
        float pressed = car.Clutch is { } clutch ? clutch.clutchInput : 0f;
        float engaged = Mathf.Clamp01(1f - pressed) * gearbox.gearInput * Mathf.Clamp01(car.throttleInput_V);
        float ratio = gearbox.EngagedRatio * differential.finalDriveRatio;
        return MathF.Max(engine.maximumTorqueAsNM, 0f) * EngineSpinInertiaPerNM * ratio * ratio * engaged / driven;
    }

    /// <summary>
    /// No drive for a stopped engine, past the car's top speed, or for a wheel spinning faster than its gear allows.
    /// A car without an engine part (torque laid on its differential directly) is not held back by the engine check.
    /// </summary>
    private bool Overtorque(VEX_CarController? car)
    {
        if (car == null) return false;
        if (car.Engine != null && !car.engineRunning) return true;
        if (car.speed > car.maximumSpeed) return true;
        var gearbox = car.Gearbox;
        if (gearbox != null)
        {
            var targets = gearbox.TargetSpeeds;
            if (targets.Length > 0 && MathF.Abs(wheelRPM2Speed) > targets[Math.Clamp(car.currentGear, 0, targets.Length - 1)] * 1.02f) return true;
        }
        return false;
    }

    private void FindGround(WheelCollider wheel)
    {
        isGrounded = wheel.GetGroundHit(out wheelHit);
        var hitCollider = wheelHit.collider;
        if (!isGrounded || wheelHit.point == Vector3.Zero || hitCollider == null)
        {
            groundIndex = 0;
            return;
        }
        var material = hitCollider.sharedMaterial;
        var grounds = VEXGroundMaterials;
        // Anything not listed, or with no material at all, is the default ground.
        groundIndex = 0;
        if (grounds == null || material == null) return;

        bool matched = false;
        for (int i = 0; i < grounds.frictions.Length; i++)
        {
            if (grounds.frictions[i]?.groundMaterial == material)
            {
                groundIndex = i;
                matched = true;
            }
        }
        if (matched) return;

        var scene = VEXSceneManager;
        if (!scene.terrainsInitialized || scene.terrains == null) return;
        foreach (var entry in grounds.terrainFrictions)
        {
            if (entry == null || entry.groundMaterial != material) continue;
            var record = TerrainUnder(scene.terrains, material, transform.position);
            if (record == null) continue;
            int layer = SplatLayer(record, transform.position);
            groundIndex = layer >= 0 && layer < entry.splatmapIndexes.Length && entry.splatmapIndexes[layer] != null
                ? Math.Clamp(entry.splatmapIndexes[layer].index, 0, Math.Max(grounds.frictions.Length - 1, 0))
                : 0;
        }
    }

    /// <summary>
    /// The terrain with this collider material whose x-z extent holds the point. Taking the first terrain with the
    /// material whatever its place would read the splat map of another tile of a tiled landscape.
    /// </summary>
    internal static VEX_SceneManager.Terrains? TerrainUnder(VEX_SceneManager.Terrains[] terrains, PhysicsMaterial material, Vector3 position)
    {
        foreach (var record in terrains)
        {
            if (record?.terrain == null || record.mTerrainData == null || record.terrainCollider != material) continue;
            Vector3 corner = record.terrain.GetPosition();
            Vector3 size = record.mTerrainData.size;
            if (position.X >= corner.X && position.X <= corner.X + size.X && position.Z >= corner.Z && position.Z <= corner.Z + size.Z)
                return record;
        }
        return null;
    }

    /// <summary>
    /// The last texture layer with weight at the point's splat-map cell, or −1 when none has any. The cell indices
    /// are clamped into the map, so a point on the far edge reads the last cell instead of past the end.
    /// </summary>
    internal static int SplatLayer(VEX_SceneManager.Terrains record, Vector3 position)
    {
        var map = record.mSplatmapData;
        var data = record.mTerrainData;
        var terrain = record.terrain;
        if (map == null || data == null || terrain == null) return -1;
        int width = Math.Min(record.alphamapWidth, map.GetLength(1));
        int height = Math.Min(record.alphamapHeight, map.GetLength(0));
        int layers = Math.Min((int)record.mNumTextures, map.GetLength(2));
        if (width < 1 || height < 1 || data.size.X <= 0f || data.size.Z <= 0f) return -1;
        Vector3 corner = terrain.GetPosition();
        int x = Math.Clamp((int)((position.X - corner.X) / data.size.X * record.alphamapWidth), 0, width - 1);
        int z = Math.Clamp((int)((position.Z - corner.Z) / data.size.Z * record.alphamapHeight), 0, height - 1);
        int layer = -1;
        for (int k = 0; k < layers; k++)
            if (map[z, x, k] > 0f) layer = k;
        return layer;
    }

    private void Friction(WheelCollider wheel, VEX_CarController? car, Rigidbody? body, float dt)
    {
        float t = Mathf.Clamp01(dt * 15f);
        if (isGrounded)
        {
            wheelSlipAmountForward = Mathf.Lerp(wheelSlipAmountForward, wheelHit.forwardSlip, t);
            wheelSlipAmountSideways = Mathf.Lerp(wheelSlipAmountSideways, wheelHit.sidewaysSlip, t);
            totalSlip = Mathf.Lerp(totalSlip, MathF.Abs(wheelHit.forwardSlip) + MathF.Abs(wheelHit.sidewaysSlip), t);
        }
        else
        {
            wheelSlipAmountForward = Mathf.Lerp(wheelSlipAmountForward, 0f, t);
            wheelSlipAmountSideways = Mathf.Lerp(wheelSlipAmountSideways, 0f, t);
            totalSlip = Mathf.Lerp(totalSlip, 0f, t);
        }

        var ground = Ground;
        isSkidding = totalSlip >= ground.slip;

        // Without an axle the wheel simply gets no traction-helper share.
        float helped = connectedAxle != null ? connectedAxle.tractionHelpedSidewaysStiffness : 1f;
        forwardFrictionCurve.stiffness = ground.forwardStiffness;
        sidewaysFrictionCurve.stiffness = ground.sidewaysStiffness * helped * (1f - handbrakeInput / 5f);
        handbrakeInput = 0f;
        if (deflated)
        {
            forwardFrictionCurve.stiffness *= deflatedStiffnessMultiplier;
            sidewaysFrictionCurve.stiffness *= deflatedStiffnessMultiplier;
        }
        if (driftMode) DriftShaping(body, dt);
        if (stableFrictionCurves) SpeedTuning(car);

        if (!SameCurve(wheel.forwardFriction, forwardFrictionCurve)) wheel.forwardFriction = forwardFrictionCurve;
        if (!SameCurve(wheel.sidewaysFriction, sidewaysFrictionCurve)) wheel.sidewaysFriction = sidewaysFrictionCurve;

        wheel.wheelDampingRate = MathF.Abs(wheel.motorTorque) < 100f ? ground.damp : 0f;
    }

    internal static bool SameCurve(WheelFrictionCurve a, WheelFrictionCurve b)
        => MathF.Abs(a.extremumSlip - b.extremumSlip) < CurveEpsilon && MathF.Abs(a.extremumValue - b.extremumValue) < CurveEpsilon
        && MathF.Abs(a.asymptoteSlip - b.asymptoteSlip) < CurveEpsilon && MathF.Abs(a.asymptoteValue - b.asymptoteValue) < CurveEpsilon
        && MathF.Abs(a.stiffness - b.stiffness) < CurveEpsilon;

    // A sliding car loosens the rear's forward grip and everyone's side grip, so the slide holds.
    private void DriftShaping(Rigidbody? body, float dt)
    {
        Vector3 v = body != null ? transform.InverseTransformDirection(body.velocity) : Vector3.Zero;
        sqrVel = Mathf.Lerp(sqrVel, v.X * v.X / 50f, Mathf.Clamp01(dt * 5f));
        if (wheelHit.forwardSlip != 0f) sqrVel += MathF.Abs(wheelHit.forwardSlip) * 0.5f;
        sqrVel = MathF.Max(sqrVel, 0f);

        bool front = transform.localPosition.Z >= 0f;
        if (front)
        {
            forwardFrictionCurve.extremumValue = Math.Clamp(forwardFrictionCurve_Def.extremumValue - 2f * sqrVel, minForwardStiffnessForDrift * 0.5f, maxForwardStiffnessForDrift);
            forwardFrictionCurve.asymptoteValue = Math.Clamp(forwardFrictionCurve_Def.asymptoteValue - 2f * sqrVel, minForwardStiffnessForDrift * 0.5f, maxForwardStiffnessForDrift);
        }
        else
        {
            forwardFrictionCurve.extremumValue = Math.Clamp(forwardFrictionCurve_Def.extremumValue - sqrVel, minForwardStiffnessForDrift, maxForwardStiffnessForDrift);
            forwardFrictionCurve.asymptoteValue = Math.Clamp(forwardFrictionCurve_Def.asymptoteValue + sqrVel, minForwardStiffnessForDrift, maxForwardStiffnessForDrift);
        }
        sidewaysFrictionCurve.extremumValue = Math.Clamp(sidewaysFrictionCurve_Def.extremumValue - sqrVel, minSidewaysStiffnessForDrift, maxSidewaysStiffnessForDrift);
        sidewaysFrictionCurve.asymptoteValue = Math.Clamp(sidewaysFrictionCurve_Def.asymptoteValue - sqrVel, minSidewaysStiffnessForDrift, maxSidewaysStiffnessForDrift);
    }

    // At speed the tyre peaks a little earlier and a little higher, which steadies a fast car.
    private void SpeedTuning(VEX_CarController? car)
    {
        float s = Mathf.Clamp01((car != null ? car.absoluteSpeed : 0f) / 360f);
        forwardFrictionCurve = Tuned(forwardFrictionCurve, forwardFrictionCurve_Def, s);
        sidewaysFrictionCurve = Tuned(sidewaysFrictionCurve, sidewaysFrictionCurve_Def, s);
    }

    private static WheelFrictionCurve Tuned(WheelFrictionCurve working, WheelFrictionCurve d, float s)
    {
        working.extremumSlip = Mathf.Lerp(d.extremumSlip, d.extremumSlip * 0.95f, s);
        working.asymptoteSlip = Mathf.Lerp(d.asymptoteSlip, d.asymptoteSlip * 0.95f, s);
        working.extremumValue = Mathf.Lerp(d.extremumValue, d.extremumValue * 1.05f, s);
        working.asymptoteValue = Mathf.Lerp(d.asymptoteValue, d.asymptoteValue * 1.05f, s);
        return working;
    }

    private void SkidMarks(Rigidbody? body)
    {
        if (!drawSkid) return;
        var ground = Ground;
        Vector3 velocity = body != null ? body.velocity : Vector3.Zero;
        Vector3 p = wheelHit.point + velocity * Time.deltaTime;
        bool marking = totalSlip > ground.slip && velocity.Length() > 0.1f && isGrounded
            && wheelHit.normal != Vector3.Zero && wheelHit.point != Vector3.Zero && p != Vector3.Zero && p.Length() >= 0.1f;
        lastSkidmark = marking
            ? VEX_Singleton<VEX_SkidmarksManager>.Instance.AddSkidMark(p, wheelHit.normal, totalSlip - ground.slip, width, lastSkidmark, groundIndex)
            : -1;
    }

    private void SkidSound(Rigidbody? body, float dt)
    {
        var source = skidAudioSource;
        if (source != null)
        {
            var ground = Ground;
            float quick = Mathf.Clamp01(dt * 15f);
            if (totalSlip > ground.slip)
            {
                skidClip = ground.groundSound;
                skidVolume = ground.volume;
                if (source.clip != skidClip) source.clip = skidClip;
                if (!source.isPlaying) source.Play();
                float over = Mathf.Clamp01(totalSlip - ground.slip);
                if (body != null && body.velocity.Length() > 0.1f)
                {
                    float slow = Mathf.Clamp01(dt * 5f);
                    source.volume = Mathf.Lerp(source.volume, skidVolume * over, slow);
                    source.pitch = Mathf.Lerp(source.pitch, 0.7f + 0.3f * over, slow);
                }
                else
                {
                    source.volume = Mathf.Lerp(source.volume, 0f, quick);
                    source.pitch = Mathf.Lerp(source.pitch, 1f, quick);
                }
            }
            else
            {
                source.volume = Mathf.Lerp(source.volume, 0f, quick);
                source.pitch = Mathf.Lerp(source.pitch, 1f, quick);
                if (source.volume <= 0.05f && source.isPlaying) source.Stop();
            }
            if (source.volume < 0.02f) source.volume = 0f;
        }
        bumpForce = wheelHit.force - oldForce;
        oldForce = wheelHit.force;
    }

    // ---- frame

    public override void Update()
    {
        if (!alignWheels) return;
        var model = wheelModel;
        var wheel = WheelCollider;
        if (model == null || wheel == null) return;
        if (model.gameObject.activeSelf != wheel.enabled) model.gameObject.SetActive(wheel.enabled);
        if (!wheel.enabled) return;

        wheelRotation = Mathf.Repeat(wheelRotation + wheel.rpm * 6f * Time.deltaTime, 360f);
        wheel.GetWorldPose(out var position, out _);
        var t = transform;
        model.position = position;
        model.rotation = t.rotation * Quaternion.Euler(wheelRotation, wheel.steerAngle, 0f);

        bool left = t.localPosition.X < 0f;
        model.position += t.right * (left ? offset : -offset);
        model.RotateAround(model.position, t.forward, left ? -camber : camber);
        model.RotateAround(model.position, t.right, left ? -caster : caster);
    }

    // ---- tyre and wheel damage

    public void Deflate()
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true } || deflated) return;
        deflated = true;
        if (defRadius == -1f) defRadius = wheel.radius;
        wheel.radius = deflatedRadiusMultiplier * defRadius;
        var car = CarController;
        var body = car != null ? car.Rigid : null;
        if (body != null) body.AddForceAtPosition(transform.right * Random.Range(-1f, 1f) * 25f, transform.position, ForceMode.Acceleration);
        if (car != null) car.OnWheelDeflated();
    }

    public void Inflate()
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true } || !deflated) return;
        deflated = false;
        if (defRadius != -1f) wheel.radius = defRadius;
        var car = CarController;
        if (car != null) car.OnWheelInflated();
    }

    /// <summary>Puts a knocked-off wheel back: collider on, model shown, tyre inflated.</summary>
    public void OnRepair()
    {
        var wheel = WheelCollider;
        if (wheel == null || wheel.enabled) return;
        wheel.enabled = true;
        if (wheelModel != null) wheelModel.gameObject.SetActive(true);
        Inflate();
    }

    /// <summary>Knocks the wheel off: a loose copy of the model rolls away and the car's wheel stops working.</summary>
    public void DetachWheel()
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true }) return;
        if (wheelModel != null && !wheelModel.gameObject.activeSelf) return;
        if (wheelModel != null)
        {
            var loose = Object.Instantiate(wheelModel.gameObject, wheelModel.position, wheelModel.rotation);
            loose.SetActive(true);
            loose.AddComponent<Rigidbody>();
            var holder = new GameObject("MeshCollider", loose.transform);
            holder.transform.position = VEX_GetBounds.GetBoundsCenter(loose);
            var meshCollider = holder.AddComponent<MeshCollider>();
            meshCollider.convex = true;
            var biggest = VEX_GetBounds.GetBiggestMesh(loose);
            if (biggest != null) meshCollider.sharedMesh = biggest.sharedMesh;
            int layer = PackageLayer(VEXSettings.VEXDetachablePartLayer);
            if (layer >= 0)
                foreach (var part in loose.GetComponentsInChildren<Transform>(true)) part.gameObject.layer = layer;
        }
        wheel.enabled = false;
    }

    /// <summary>Authoring aid: moves the wheel to its model and sizes the collider to it.</summary>
    public void AlignWheel()
    {
        var wheel = WheelCollider;
        if (wheel is not { enabled: true } || wheelModel == null) return;
        var root = transform.root;
        transform.position = VEX_GetBounds.GetBoundsCenter(wheelModel.gameObject);
        transform.position += transform.up * (wheel.suspensionDistance * root.localScale.Y * (1f - wheel.suspensionSpring.targetPosition));
        wheel.radius = VEX_GetBounds.MaxBoundsExtent(wheelModel.gameObject) / root.localScale.Y;
    }
}
