/// <summary>
/// The vehicle package's static events. Raising one with no subscriber does nothing; subscribing and unsubscribing
/// swap the callback list atomically, so they need no lock.
/// </summary>
public static class VEX_Events
{
    public static event Action<VEX_CarController>? OnVEXSpawned;
    public static event Action<VEX_CarController>? OnVEXDestroyed;
    public static event Action<VEX_CarController, Collision>? OnVEXCollision;
    public static event Action? OnBehaviorChanged;

    public static void Event_OnVEXSpawned(VEX_CarController vehicle) => OnVEXSpawned?.Invoke(vehicle);
    public static void Event_OnVEXDestroyed(VEX_CarController vehicle) => OnVEXDestroyed?.Invoke(vehicle);
    public static void Event_OnVEXCollision(VEX_CarController vehicle, Collision collision) => OnVEXCollision?.Invoke(vehicle, collision);
    public static void Event_OnBehaviorChanged() => OnBehaviorChanged?.Invoke();
}
