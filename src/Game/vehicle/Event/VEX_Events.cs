/// <summary>
/// The vehicle package's static events: vehicles, AI vehicles, cameras and dashboards appearing and disappearing,
/// collisions, informer texts, behaviour switches and player-vehicle changes. Raising one with no subscriber does
/// nothing; subscribing and unsubscribing swap the callback list atomically (the compiler's event accessors use a
/// compare-and-exchange loop), so they need no lock.
/// </summary>
public static class VEX_Events
{
    public static event Action<VEX_CarController>? OnVEXSpawned;
    public static event Action<VEX_CarController>? OnVEXDestroyed;
    public static event Action<VEX_CarController>? OnVEXAISpawned;
    public static event Action<VEX_CarController>? OnVEXAIDestroyed;
    public static event Action<VEX_CarController, Collision>? OnVEXCollision;
    public static event Action<VEX_Camera>? OnVEXCameraSpawned;
    public static event Action<VEX_UIManager>? OnVEXUISpawned;
    public static event Action<VEX_UIManager>? OnVEXUIDestroyed;
    public static event Action<string>? OnVEXUIInformer;
    public static event Action? OnBehaviorChanged;
    public static event Action? OnVehicleChanged;
    public static event Action<VEX_CarController>? OnVehicleChangedToVehicle;

    // A new host is a new run: listeners left behind by the previous one must not hear this run's events.
    static VEX_Events() => Host.Resetting += Clear;

    public static void Event_OnVEXSpawned(VEX_CarController vehicle) => OnVEXSpawned?.Invoke(vehicle);
    public static void Event_OnVEXDestroyed(VEX_CarController vehicle) => OnVEXDestroyed?.Invoke(vehicle);
    public static void Event_OnVEXAISpawned(VEX_CarController vehicle) => OnVEXAISpawned?.Invoke(vehicle);
    public static void Event_OnVEXAIDestroyed(VEX_CarController vehicle) => OnVEXAIDestroyed?.Invoke(vehicle);
    public static void Event_OnVEXCollision(VEX_CarController vehicle, Collision collision) => OnVEXCollision?.Invoke(vehicle, collision);
    public static void Event_OnVEXCameraSpawned(VEX_Camera camera) => OnVEXCameraSpawned?.Invoke(camera);
    public static void Event_OnVEXUISpawned(VEX_UIManager dashboard) => OnVEXUISpawned?.Invoke(dashboard);
    public static void Event_OnVEXUIDestroyed(VEX_UIManager dashboard) => OnVEXUIDestroyed?.Invoke(dashboard);
    public static void Event_OnVEXUIInformer(string text) => OnVEXUIInformer?.Invoke(text);
    public static void Event_OnBehaviorChanged() => OnBehaviorChanged?.Invoke();
    public static void Event_OnVehicleChanged() => OnVehicleChanged?.Invoke();
    public static void Event_OnVehicleChangedToVehicle(VEX_CarController vehicle) => OnVehicleChangedToVehicle?.Invoke(vehicle);

    private static void Clear()
    {
        OnVEXSpawned = null;
        OnVEXDestroyed = null;
        OnVEXAISpawned = null;
        OnVEXAIDestroyed = null;
        OnVEXCollision = null;
        OnVEXCameraSpawned = null;
        OnVEXUISpawned = null;
        OnVEXUIDestroyed = null;
        OnVEXUIInformer = null;
        OnBehaviorChanged = null;
        OnVehicleChanged = null;
        OnVehicleChangedToVehicle = null;
    }
}
