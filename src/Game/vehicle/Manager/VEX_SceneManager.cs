using System.Collections;

/// <summary>
/// The vehicle package's scene service. It knows the player's vehicle, the package camera and dashboard that
/// announced themselves, the scene's main camera and every vehicle in the scene; it applies the frame-rate, physics
/// and input-binding settings when it is created, probes once whether worker tasks work here, and moves vehicles to
/// a new pose.
/// </summary>
public class VEX_SceneManager : VEX_Singleton<VEX_SceneManager>
{
    public VEX_CarController? activePlayerVehicle;
    public VEX_Camera? activePlayerCamera;
    public VEX_UIManager? activePlayerCanvas;
    public Camera? activeMainCamera;
    /// <summary>The player vehicle seen at the end of the previous frame, to notice a change.</summary>
    public VEX_CarController? lastActivePlayerVehicle;
    /// <summary>Every newly announced vehicle that is not driven by AI becomes the player vehicle.</summary>
    public bool registerLastVehicleAsPlayer = true;
    public bool disableUIWhenNoPlayerVehicle;
    /// <summary>Worker tasks were seen to finish on this machine; damage and skid marks use them only then.</summary>
    public static bool mutlithreadingSupported;
    public List<VEX_CarController> allVehicles = new();
    public bool asyncAttempted;
    public bool asyncReceived;
    /// <summary>The scene's active terrains, as found just after start.</summary>
    public Terrain[]? allTerrains;
    /// <summary>One record per entry of <see cref="allTerrains"/>, same order.</summary>
    public Terrains[]? terrains;
    /// <summary><see cref="terrains"/> is complete; wheels read terrain grounds only while this is set.</summary>
    public bool terrainsInitialized;

    private const float probeSeconds = 1f;
    private const float cameraCheckDelay = 0.5f;

    static VEX_SceneManager() => Host.Resetting += () => mutlithreadingSupported = false;

    public override void Awake()
    {
        VEX_Events.OnVEXCameraSpawned += VEX_Camera_OnVEXCameraSpawned;
        VEX_Events.OnVEXSpawned += VEX_CarController_OnVEXSpawned;
        VEX_Events.OnVEXAISpawned += VEX_CarController_OnVEXAISpawned;
        VEX_Events.OnVEXUISpawned += VEX_UIManager_OnVEXUISpawned;
        VEX_Events.OnVEXDestroyed += VEX_CarController_OnVEXDestroyed;
        VEX_Events.OnVEXAIDestroyed += VEX_CarController_OnVEXDestroyed;

        var settings = VEXSettings;
        if (settings.useTelemetry && settings.VEXTelemetry != null)
            Instantiate(settings.VEXTelemetry, Vector3.zero, Quaternion.identity);
        if (settings.overrideFixedTimeStep) Time.fixedDeltaTime = settings.fixedTimeStep;
        if (settings.overrideFPS) Application.targetFrameRate = settings.maxFPS;
        if (settings.autoSaveLoadInputRebind) VEX_RebindSaveLoad.Load();
    }

    public override void Start()
    {
        StartCoroutine(GetAllTerrains());
        StartCoroutine(CheckMultithreading());
        StartCoroutine(CheckMainCamera());
    }

    public override void Update()
    {
        // A destroyed car compares equal to null, but code that tests the field with "is null" or "?." would still
        // see the dead object; dropping it keeps "no player vehicle" true for every kind of test.
        if (activePlayerVehicle is not null && !activePlayerVehicle) activePlayerVehicle = null;

        if (activePlayerVehicle != null && activePlayerVehicle != lastActivePlayerVehicle)
        {
            VEX_Events.Event_OnVehicleChanged();
            VEX_Events.Event_OnVehicleChangedToVehicle(activePlayerVehicle);
            lastActivePlayerVehicle = activePlayerVehicle;
        }

        var main = Camera.main;
        if (main != null) activeMainCamera = main;
    }

    public override void OnDisable()
    {
        if (VEXSettings.autoSaveLoadInputRebind) VEX_RebindSaveLoad.Save();
    }

    // Quitting the game disables nothing here, so the bindings are saved on the way out as well; the stored
    // preferences commit after this.
    public override void OnApplicationQuit()
    {
        if (VEXSettings.autoSaveLoadInputRebind) VEX_RebindSaveLoad.Save();
    }

    public override void OnDestroy()
    {
        VEX_Events.OnVEXCameraSpawned -= VEX_Camera_OnVEXCameraSpawned;
        VEX_Events.OnVEXSpawned -= VEX_CarController_OnVEXSpawned;
        VEX_Events.OnVEXAISpawned -= VEX_CarController_OnVEXAISpawned;
        VEX_Events.OnVEXUISpawned -= VEX_UIManager_OnVEXUISpawned;
        VEX_Events.OnVEXDestroyed -= VEX_CarController_OnVEXDestroyed;
        VEX_Events.OnVEXAIDestroyed -= VEX_CarController_OnVEXDestroyed;
    }

    // ---- announcements

    private void VEX_CarController_OnVEXSpawned(VEX_CarController vehicle)
    {
        AddVehicle(vehicle);
        if (registerLastVehicleAsPlayer) RegisterPlayer(vehicle);
    }

    private void VEX_CarController_OnVEXAISpawned(VEX_CarController vehicle) => AddVehicle(vehicle);

    private void VEX_CarController_OnVEXDestroyed(VEX_CarController vehicle) => allVehicles.Remove(vehicle);

    private void VEX_Camera_OnVEXCameraSpawned(VEX_Camera camera) => activePlayerCamera = camera;

    private void VEX_UIManager_OnVEXUISpawned(VEX_UIManager dashboard) => activePlayerCanvas = dashboard;

    private void AddVehicle(VEX_CarController vehicle)
    {
        if (vehicle == null || allVehicles.Contains(vehicle)) return;
        allVehicles.Add(vehicle);
        // The physics layer has no scene-wide spin limit, so each listed car's body gets the package's.
        var rigid = vehicle.Rigid;
        if (rigid != null) rigid.maxAngularVelocity = VEXSettings.maxAngularVelocity;
    }

    // ---- player vehicle

    public void RegisterPlayer(VEX_CarController vehicle)
    {
        activePlayerVehicle = vehicle;
        if (activePlayerCamera != null && vehicle != null) activePlayerCamera.SetTarget(vehicle);
    }

    public void RegisterPlayer(VEX_CarController vehicle, bool isControllable)
    {
        activePlayerVehicle = vehicle;
        if (vehicle != null) vehicle.canControl = isControllable;
        if (activePlayerCamera != null && vehicle != null) activePlayerCamera.SetTarget(vehicle);
    }

    public void RegisterPlayer(VEX_CarController vehicle, bool isControllable, bool engineState)
    {
        activePlayerVehicle = vehicle;
        if (vehicle != null)
        {
            vehicle.canControl = isControllable;
            vehicle.SetEngine(engineState);
        }
        if (activePlayerCamera != null && vehicle != null) activePlayerCamera.SetTarget(vehicle);
    }

    public void DeRegisterPlayer()
    {
        if (activePlayerVehicle != null) activePlayerVehicle.canControl = false;
        activePlayerVehicle = null;
        if (activePlayerCamera != null) activePlayerCamera.RemoveTarget();
    }

    // ---- settings switches

    public void SetBehavior(int behaviorIndex)
    {
        VEXSettings.overrideBehavior = true;
        VEXSettings.behaviorSelectedIndex = behaviorIndex;
        VEX_Events.Event_OnBehaviorChanged();
    }

    /// <summary>Switches the touch scheme for this run only; the highway game stores its own choice.</summary>
    public void SetMobileController(VEX_Settings.MobileController mobileController) => VEXSettings.mobileController = mobileController;

    public void ChangeCamera()
    {
        if (activePlayerCamera != null) activePlayerCamera.ChangeCamera();
    }

    // ---- transport

    /// <summary>Moves the player vehicle to the pose, with its velocities cleared.</summary>
    public void Transport(Vector3 position, Quaternion rotation)
    {
        if (activePlayerVehicle != null) Transport(activePlayerVehicle, position, rotation);
    }

    /// <summary>Moves the vehicle to the pose with its velocities cleared; a towed trailer keeps its place behind it.</summary>
    public void Transport(VEX_CarController? vehicle, Vector3 position, Quaternion rotation)
    {
        if (vehicle == null) return;
        var rigid = vehicle.Rigid;
        if (rigid == null) return;

        // The trailer's place is taken from the poses before the car moves; measured afterwards it would be
        // relative to the new pose and the trailer would land wherever the car came from.
        Rigidbody? trailerRigid = null;
        Vector3 trailerOffset = default;
        Quaternion trailerRelativeRotation = Quaternion.identity;
        var trailer = vehicle.ConnectedTrailer;
        if (trailer != null)
        {
            trailerRigid = trailer.GetComponent<Rigidbody>();
            if (trailerRigid != null)
            {
                var inverse = Quaternion.Inverse(rigid.rotation);
                trailerOffset = inverse * (trailerRigid.position - rigid.position);
                trailerRelativeRotation = inverse * trailerRigid.rotation;
            }
        }

        MoveResettingVelocity(vehicle, rigid, position, rotation);
        if (trailerRigid != null)
            MoveResettingVelocity(null, trailerRigid, position + rotation * trailerOffset, rotation * trailerRelativeRotation);
        // The new pose holds before the next physics step, for queries made in between too.
        Physics.SyncTransforms();
    }

    /// <summary>Moves the vehicle to the pose; with <paramref name="resetVelocity"/> it also stops it and releases the motors.</summary>
    public void Transport(VEX_CarController? vehicle, Vector3 position, Quaternion rotation, bool resetVelocity)
    {
        if (vehicle == null) return;
        var rigid = vehicle.Rigid;
        if (rigid == null) return;
        if (resetVelocity)
            MoveResettingVelocity(vehicle, rigid, position, rotation);
        else
        {
            rigid.MovePosition(position);
            rigid.MoveRotation(rotation);
        }
        Physics.SyncTransforms();
    }

    private static void MoveResettingVelocity(VEX_CarController? vehicle, Rigidbody rigid, Vector3 position, Quaternion rotation)
    {
        var interpolation = rigid.interpolation;
        rigid.interpolation = RigidbodyInterpolation.None;
        rigid.linearVelocity = Vector3.zero;
        rigid.angularVelocity = Vector3.zero;
        rigid.MovePosition(position);
        rigid.MoveRotation(rotation);
        rigid.linearVelocity = Vector3.zero;
        rigid.angularVelocity = Vector3.zero;
        rigid.interpolation = interpolation;
        if (vehicle == null) return;
        foreach (var wheel in vehicle.AllWheelColliders)
        {
            if (wheel == null) continue;
            wheel.motorTorque = 0f;
            var engineWheel = wheel.WheelCollider;
            if (engineWheel != null) engineWheel.motorTorque = 0f;
        }
    }

    // ---- start-up checks

    /// <summary>
    /// Runs an empty action on a worker task and gives it one second to report back. The second is counted in
    /// unscaled time: a scene that starts paused (time scale 0) would otherwise never finish the probe.
    /// </summary>
    private IEnumerator CheckMultithreading()
    {
        asyncAttempted = false;
        asyncReceived = false;
        if (!VEXSettings.multithreading)
        {
            mutlithreadingSupported = false;
            yield break;
        }

        asyncAttempted = true;
        asyncReceived = false;
        var probe = Workers.Run(static () => { });
        float countdown = probeSeconds;
        while (countdown > 0f)
        {
            yield return null;
            countdown -= Time.unscaledDeltaTime;
            // Read on the main thread once a frame, so the flag needs no lock and no captured context.
            if (probe.IsCompletedSuccessfully) asyncReceived = true;
        }

        if (asyncAttempted && asyncReceived) mutlithreadingSupported = true;
        else
        {
            mutlithreadingSupported = false;
            Debug.LogWarning("Multithreading is disabled on this platform, async can't be used with it. Regular methods will be used.");
        }
        yield return null;
    }

    /// <summary>Lens flares and post effects only show through a camera that renders them.</summary>
    private IEnumerator CheckMainCamera()
    {
        yield return new WaitForSeconds(cameraCheckDelay);
        if (activeMainCamera != null && !activeMainCamera.renderPostProcessing) activeMainCamera.renderPostProcessing = true;
    }

    /// <summary>
    /// Reads every active terrain's splat map once, so wheels can tell its texture layers apart without asking the
    /// terrain each step. A terrain without data leaves the records unused.
    /// </summary>
    private IEnumerator GetAllTerrains()
    {
        yield return new WaitForFixedUpdate();
        allTerrains = Terrain.activeTerrains;
        yield return new WaitForFixedUpdate();
        if (allTerrains.Length == 0) yield break;

        terrains = new Terrains[allTerrains.Length];
        bool missing = false;
        foreach (var terrain in allTerrains)
        {
            if (terrain != null && terrain.terrainData != null) continue;
            Debug.LogError("Terrain data of the " + (terrain != null ? terrain.name : "") + " is missing! Check the terrain data...");
            missing = true;
            yield return null;
        }
        if (missing) yield break;

        for (int i = 0; i < allTerrains.Length; i++)
        {
            var terrain = allTerrains[i];
            var data = terrain.terrainData!;
            int width = data.alphamapWidth, height = data.alphamapHeight;
            var splat = data.GetAlphamaps(0, 0, width, height);
            terrains[i] = new Terrains
            {
                terrain = terrain,
                mTerrainData = data,
                terrainCollider = terrain.GetComponent<Collider>()?.sharedMaterial,
                alphamapWidth = width,
                alphamapHeight = height,
                mSplatmapData = splat,
                mNumTextures = splat.Length / (width * height),
            };
        }
        terrainsInitialized = true;
    }

    /// <summary>What the wheels need of one terrain, read once.</summary>
    public class Terrains
    {
        public Terrain? terrain;
        public TerrainData? mTerrainData;
        /// <summary>The shared physics material of the terrain's collider.</summary>
        public PhysicsMaterial? terrainCollider;
        public int alphamapWidth;
        public int alphamapHeight;
        /// <summary>The whole splat map, [z, x, layer].</summary>
        public float[,,]? mSplatmapData;
        public float mNumTextures;
    }
}
