using System.Collections;

/// <summary>
/// Runs one race of a gameplay scene from start to end: it reads the car and mode chosen in the menu, spawns the car
/// rolling at the start speed with its saved loadout, lights its headlights at night, counts down four seconds, hands
/// control to the player, fades the sound in, pauses and resumes, and after the crash reports the result and keeps
/// the best score of the mode.
/// </summary>
public class QM_GamePlayManager : Behaviour
{
    /// <summary>The game mode; its number is the stored "SelectedModeIndex" and the index of the best scores.</summary>
    public enum Mode
    {
        OneWay = 0,
        TwoWay = 1,
        TimeAttack = 2,
        Bomb = 3,
    }

    public enum DayOrNight
    {
        Day = 0,
        Night = 1,
    }

    public const string SpawnLocationName = "QM_SpawnLocation";
    public const float CountdownSeconds = 4f;

    public static QM_GamePlayManager? instance;

    /// <summary>True from the end of the countdown until the crash: scoring, crash checks and traffic run only then.</summary>
    public bool gameStarted;
    public QM_Player? player;
    public DayOrNight dayOrNight = DayOrNight.Day;
    /// <summary>The scene's mode, replaced at start by the stored choice when that is a mode.</summary>
    public Mode mode = Mode.OneWay;
    public Transform? spawnLocation;
    public int selectedCarIndex;
    public int selectedModeIndex;
    public bool paused;
    /// <summary>Forward speed given to the car as it is spawned, km/h.</summary>
    public float minimumSpeedAtStart = 60f;

    // The result is reported and the score kept once, however often the end is asked for.
    private bool raceOver;

    // A scene that is gone stays reachable through the static reference until the next one of its kind is made
    // (keeping the whole old scene in memory): let go of it as it goes.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static QM_GamePlayManager() => Host.Resetting += () => instance = null;

    /// <summary>The scene's race manager, or null when the scene has none; never creates one.</summary>
    public static QM_GamePlayManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<QM_GamePlayManager>();
            return instance;
        }
    }

    /// <summary>The spawned car's controller, or null before the spawn.</summary>
    public VEX_CarController? PlayerCar => player != null ? player.GetComponent<VEX_CarController>() : null;

    public override void Awake()
    {
        Time.timeScale = 1f;
        QM_API.ApplyAudioVolume();
        AudioListener.pause = false;
    }

    public override void Start()
    {
        Time.timeScale = 1f;
        AudioListener.volume = 0f;
        AudioListener.pause = false;
        gameStarted = false;
        selectedCarIndex = QM_API.ReadInt(QM_API.SelectedPlayerCarIndexKey, 0);
        selectedModeIndex = QM_API.ReadInt(QM_API.SelectedModeIndexKey, 0);
        if (selectedModeIndex is >= 0 and <= 3) mode = (Mode)selectedModeIndex;
        // The options panel shows the stored options before it is first opened.
        QM_UIOptionsManager.Instance?.Refresh();
        SpawnPlayer();
        StartCoroutine(StartRaceDelayed());
        StartCoroutine(AdjustAudioOnStart());
    }

    /// <summary>Spawns the chosen car at the spawn location, rolling forward, not yet controllable, engine running.</summary>
    public void SpawnPlayer()
    {
        var template = CarTemplate();
        if (template == null) return;
        if (spawnLocation == null)
        {
            Debug.LogWarning("The race scene has no spawn location; the car starts at the default one.", this);
            spawnLocation = FindOrCreateSpawnLocation();
        }

        var car = VEX.SpawnTKV(template, spawnLocation.position, spawnLocation.rotation, registerAsPlayerVehicle: true, isControllable: false, isEngineRunning: true);
        if (car == null) return;
        car.gameObject.name = template.gameObject.name;
        player = car.GetComponent<QM_Player>();
        if (player == null)
        {
            Debug.LogError($"The car {car.gameObject.name} has no player rules (QM_Player); it cannot race.", car);
            return;
        }
        player.canCrash = true;
        var body = car.Rigid;
        if (body != null) body.velocity = new Vector3(0f, 0f, minimumSpeedAtStart / 3.6f);
        // The wheels roll at that speed too, or all four would skid (smoke, marks, a screech) while they spin up.
        foreach (var wheel in car.AllWheelColliders) wheel.WheelCollider?.RollAt(minimumSpeedAtStart / 3.6f);
        StartCoroutine(CheckDayTime());

        var customizer = car.Customizer;
        if (customizer == null) CustomizerMissing();
        else if (PlayerPrefs.HasKey(customizer.saveFileName))
        {
            LoadCustomization();
            ApplyCustomization();
        }
        else SaveCustomization();

        QM_Events.Event_OnPlayerSpawned(player);
    }

    /// <summary>The template of the stored car; the first car when the stored index is not in the list.</summary>
    private VEX_CarController? CarTemplate()
    {
        var cars = QM_PlayerCars.Instance?.cars;
        if (cars == null || cars.Length == 0)
        {
            Debug.LogError("The player-car list is missing or empty; no car can race.", this);
            return null;
        }
        if (selectedCarIndex < 0 || selectedCarIndex >= cars.Length || cars[selectedCarIndex]?.playerCar == null)
        {
            Debug.LogWarning($"The stored car {selectedCarIndex} is not in the list of {cars.Length} cars; the first car races.", this);
            selectedCarIndex = 0;
        }
        var template = cars[selectedCarIndex]?.playerCar?.GetComponent<VEX_CarController>();
        if (template == null) Debug.LogError($"Car {selectedCarIndex} of the player-car list has no car controller; no car can race.", this);
        return template;
    }

    /// <summary>The scene's object named "QM_SpawnLocation", or a new one at the default start of a race.</summary>
    public static Transform FindOrCreateSpawnLocation()
    {
        var found = GameObject.Find(SpawnLocationName);
        if (found != null) return found.transform;
        var go = new GameObject(SpawnLocationName);
        go.transform.SetPositionAndRotation(new Vector3(1.8f, 1f, 10f), Quaternion.Identity);
        return go.transform;
    }

    /// <summary>Switches the headlights on at night and off by day, once the car has had its first physics step.</summary>
    public IEnumerator CheckDayTime()
    {
        var lights = PlayerCar?.Lights;
        if (lights == null) yield break;
        yield return new WaitForFixedUpdate();
        if (lights != null) lights.lowBeamHeadlights = dayOrNight == DayOrNight.Night;
    }

    /// <summary>The countdown: it waits in game time, so a pause holds it.</summary>
    public IEnumerator StartRaceDelayed()
    {
        QM_Events.Event_OnCountDownStarted();
        yield return new WaitForSeconds(CountdownSeconds);
        if (raceOver) yield break;
        gameStarted = true;
        var car = PlayerCar;
        if (car != null) VEX.SetControl(car, true);
        QM_Events.Event_OnRaceStarted();
    }

    /// <summary>Raises the listener volume from silence to the stored volume over the first part of the countdown.</summary>
    public IEnumerator AdjustAudioOnStart()
    {
        float timer = 2f;
        while (timer > 0f)
        {
            timer -= Time.deltaTime;
            AudioListener.volume = Mathf.MoveTowards(AudioListener.volume, QM_API.GetAudioVolume(), 3f * Time.deltaTime);
            yield return null;
        }
        AudioListener.volume = QM_API.GetAudioVolume();
    }

    /// <summary>Called by the player's car when its race is over, after it has paid the four money sums.</summary>
    public void CrashedPlayer(QM_Player crashed, int[] scores)
    {
        if (raceOver) return;
        raceOver = true;
        gameStarted = false;
        QM_Events.Event_OnPlayerDied(crashed, scores);
        // A manager switched off runs no routines: it keeps the score at once instead of never.
        if (isActiveAndEnabled) StartCoroutine(FinishRaceDelayed(1f));
        else FinishRace();
    }

    /// <summary>Waits in real time, so a pause over the results does not hold the score back.</summary>
    public IEnumerator FinishRaceDelayed(float delayTime)
    {
        yield return new WaitForSecondsRealtime(delayTime);
        FinishRace();
    }

    /// <summary>Keeps the race's score as the mode's best when it beats the stored one.</summary>
    public void FinishRace()
    {
        if (player == null) return;
        int m = (int)mode;
        if (m < 0 || m >= QM_API.BestScoreKeys.Length) return;
        string key = QM_API.BestScoreKeys[m];
        int score = player.WholeScore;
        int best = QM_API.ReadInt(key, 0);
        if (score > best) PlayerPrefs.SetInt(key, score);
    }

    /// <summary>Toggles the pause; the options interface stops and restarts time and sound on the events.</summary>
    public void Paused()
    {
        paused = !paused;
        if (paused) QM_Events.Event_OnPaused();
        else QM_Events.Event_OnResumed();
    }

    public void MainMenu() => QM_API.MainMenu();

    public void RestartGame() => QM_API.RestartGame();

    public void SaveCustomization()
    {
        var customizer = PlayerCar?.Customizer;
        if (customizer == null) CustomizerMissing();
        else customizer.Save();
    }

    public void LoadCustomization()
    {
        var customizer = PlayerCar?.Customizer;
        if (customizer == null) CustomizerMissing();
        else customizer.Load();
    }

    public void ApplyCustomization()
    {
        var customizer = PlayerCar?.Customizer;
        if (customizer == null) CustomizerMissing();
        else customizer.Initialize();
    }

    private void CustomizerMissing()
    {
        string name = player != null ? player.gameObject.name : "(none)";
        Debug.LogWarning("Customizer couldn't found on this player vehicle named " + name + ", please add customizer component through the VEX_CarController!", this);
    }
}
