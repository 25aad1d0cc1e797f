/// <summary>
/// The vehicle package's front door. It keeps no state: each call acts on the vehicle it is given or forwards to the
/// scene manager, which is made on first use when the scene has none.
/// </summary>
public static class VEX
{
    private static VEX_SceneManager SceneManager => VEX_Singleton<VEX_SceneManager>.Instance;

    /// <summary>
    /// Makes a car from <paramref name="vehiclePrefab"/> at the pose and returns it; null (with a logged error) when
    /// there is no template.
    /// </summary>
    public static VEX_CarController? SpawnTKV(VEX_CarController? vehiclePrefab, Vector3 position, Quaternion rotation, bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        if (vehiclePrefab == null)
        {
            Debug.LogError("SpawnTKV needs a vehicle template; nothing was spawned.");
            return null;
        }

        // The car announces itself while it is activated; the scene manager has to be listening by then, or a car
        // spawned without registering would never be listed.
        var sceneManager = SceneManager;
        var spawned = Object.Instantiate(vehiclePrefab, position, rotation);
        spawned.gameObject.SetActive(true);
        spawned.canControl = isControllable;
        if (registerAsPlayerVehicle) sceneManager.RegisterPlayer(spawned);
        if (isEngineRunning) spawned.StartEngine();
        else spawned.KillEngine();
        return spawned;
    }

    public static void RegisterPlayerVehicle(VEX_CarController vehicle) => SceneManager.RegisterPlayer(vehicle);

    public static void RegisterPlayerVehicle(VEX_CarController vehicle, bool isControllable) => SceneManager.RegisterPlayer(vehicle, isControllable);

    public static void RegisterPlayerVehicle(VEX_CarController vehicle, bool isControllable, bool engineState) => SceneManager.RegisterPlayer(vehicle, isControllable, engineState);

    public static void DeRegisterPlayerVehicle() => SceneManager.DeRegisterPlayer();

    public static void SetControl(VEX_CarController vehicle, bool isControllable)
    {
        if (Missing(vehicle, nameof(SetControl))) return;
        vehicle.canControl = isControllable;
    }

    /// <summary>Hands the car to outside control (an AI, a replay) or back to the player's input.</summary>
    public static void SetExternalControl(VEX_CarController vehicle, bool isExternal)
    {
        if (Missing(vehicle, nameof(SetExternalControl))) return;
        vehicle.externalControl = isExternal;
    }

    public static void SetEngine(VEX_CarController vehicle, bool engineState)
    {
        if (Missing(vehicle, nameof(SetEngine))) return;
        if (engineState) vehicle.StartEngine();
        else vehicle.KillEngine();
    }

    public static void SetMobileController(VEX_Settings.MobileController mobileController)
    {
        SceneManager.SetMobileController(mobileController);
        Debug.Log("Mobile Controller has been changed to " + mobileController);
    }

    public static void SetAutomaticGear(VEX_CarController vehicle, bool state)
    {
        if (Missing(vehicle, nameof(SetAutomaticGear))) return;
        var gearbox = vehicle.Gearbox;
        if (gearbox != null) gearbox.transmissionType = state ? VEX_Gearbox.TransmissionType.Automatic : VEX_Gearbox.TransmissionType.Manual;
    }

    public static void SetAutomaticGear(VEX_CarController vehicle, VEX_Gearbox.TransmissionType transmissionType)
    {
        if (Missing(vehicle, nameof(SetAutomaticGear))) return;
        var gearbox = vehicle.Gearbox;
        if (gearbox != null) gearbox.transmissionType = transmissionType;
    }

    public static void StartStopRecord(VEX_CarController vehicle)
    {
        var recorder = RecorderOf(vehicle);
        if (recorder != null) recorder.Record();
    }

    public static void StartStopReplay(VEX_CarController vehicle)
    {
        var recorder = RecorderOf(vehicle);
        if (recorder != null) recorder.Play();
    }

    public static void StartStopReplay(VEX_CarController vehicle, VEX_Recorder.RecordedClip clip)
    {
        var recorder = RecorderOf(vehicle);
        if (recorder != null) recorder.Play(clip);
    }

    public static void StopRecordReplay(VEX_CarController vehicle)
    {
        var recorder = RecorderOf(vehicle);
        if (recorder != null) recorder.Stop();
    }

    public static void SetBehavior(int behaviorIndex)
    {
        SceneManager.SetBehavior(behaviorIndex);
        Debug.Log("Behavior has been changed to " + behaviorIndex);
    }

    public static void ChangeCamera() => SceneManager.ChangeCamera();

    /// <summary>Moves the player vehicle (and its trailer) to the pose, stopped.</summary>
    public static void Transport(Vector3 position, Quaternion rotation) => SceneManager.Transport(position, rotation);

    public static void Transport(VEX_CarController vehicle, Vector3 position, Quaternion rotation) => SceneManager.Transport(vehicle, position, rotation);

    public static void Transport(VEX_CarController vehicle, Vector3 position, Quaternion rotation, bool resetVelocity) => SceneManager.Transport(vehicle, position, rotation, resetVelocity);

    public static void CleanSkidmarks() => VEX_Singleton<VEX_SkidmarksManager>.Instance.CleanSkidmarks();

    public static void CleanSkidmarks(int index) => VEX_Singleton<VEX_SkidmarksManager>.Instance.CleanSkidmarks(index);

    /// <summary>Asks the car's damage component to undo all damage; a car without one is left as it is.</summary>
    public static void Repair(VEX_CarController vehicle)
    {
        if (Missing(vehicle, nameof(Repair))) return;
        var damage = vehicle.Damage;
        if (damage != null) damage.repairNow = true;
    }

    /// <summary>Repairs the player vehicle, when there is one.</summary>
    public static void Repair()
    {
        var player = SceneManager.activePlayerVehicle;
        if (player != null) Repair(player);
    }

    private static VEX_Recorder? RecorderOf(VEX_CarController vehicle)
    {
        if (vehicle == null) return null;
        var addons = vehicle.OtherAddonsManager;
        return addons != null ? addons.Recorder : null;
    }

    private static bool Missing(VEX_CarController? vehicle, string operation)
    {
        if (vehicle != null) return false;
        Debug.LogError($"VEX.{operation} needs a vehicle; nothing was changed.");
        return true;
    }
}
