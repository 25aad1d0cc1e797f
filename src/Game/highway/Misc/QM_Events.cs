/// <summary>
/// The highway game's static events: the steps of a race (countdown, start, player spawned, player died with the
/// money earned, pause, resume) and of the menus (car shown in the showroom, options changed). Raising one with no
/// subscriber does nothing; subscribing and unsubscribing swap the callback list atomically (the compiler's event
/// accessors use a compare-and-exchange loop), so they need no lock.
/// </summary>
public static class QM_Events
{
    public delegate void onCountDownStarted();
    public delegate void onRaceStarted();
    public delegate void onPlayerSpawned(QM_Player player);
    /// <param name="scores">The four money sums of the race: distance, near misses, high speed, opposite direction.</param>
    public delegate void onPlayerDied(QM_Player player, int[] scores);
    public delegate void onPaused();
    public delegate void onResumed();
    public delegate void onVehicleChanged(int carIndex);
    public delegate void OptionsChanged();

    public static event onCountDownStarted? OnCountDownStarted;
    public static event onRaceStarted? OnRaceStarted;
    public static event onPlayerSpawned? OnPlayerSpawned;
    public static event onPlayerDied? OnPlayerDied;
    public static event onPaused? OnPaused;
    public static event onResumed? OnResumed;
    public static event onVehicleChanged? OnVehicleChanged;
    public static event OptionsChanged? OnOptionsChanged;

    // A new host is a new run: listeners left behind by the previous one must not hear this run's events.
    static QM_Events() => Host.Resetting += Clear;

    public static void Event_OnCountDownStarted() => OnCountDownStarted?.Invoke();
    public static void Event_OnRaceStarted() => OnRaceStarted?.Invoke();
    public static void Event_OnPlayerSpawned(QM_Player player) => OnPlayerSpawned?.Invoke(player);
    public static void Event_OnPlayerDied(QM_Player player, int[] scores) => OnPlayerDied?.Invoke(player, scores);
    public static void Event_OnPaused() => OnPaused?.Invoke();
    public static void Event_OnResumed() => OnResumed?.Invoke();
    public static void Event_OnVehicleChanged(int carIndex) => OnVehicleChanged?.Invoke(carIndex);
    public static void Event_OnOptionsChanged() => OnOptionsChanged?.Invoke();

    private static void Clear()
    {
        OnCountDownStarted = null;
        OnRaceStarted = null;
        OnPlayerSpawned = null;
        OnPlayerDied = null;
        OnPaused = null;
        OnResumed = null;
        OnVehicleChanged = null;
        OnOptionsChanged = null;
    }
}
