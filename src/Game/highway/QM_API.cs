/// <summary>
/// The one door to the player's saved progress and options (money, name, played time, owned cars, best scores, sound,
/// draw distance, shadows, post-processing, touch scheme, quality level) and to the three scene changes that leave a
/// race (back to the menu, restart, wipe everything).
/// </summary>
/// <remarks>
/// A stored value that is missing or of the wrong kind reads as its default; the first such read of a key in a run
/// says so once in the log. Money never goes below zero: a payment larger than the balance is refused.
/// </remarks>
public static class QM_API
{
    public const string CurrencyKey = "Currency";
    public const string PlayerNameKey = "PlayerName";
    public const string TotalPlayedTimeKey = "TotalPlayedTime";
    public const string OwnedSuffix = "Owned";
    public const string AudioVolumeKey = "AudioVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string DrawDistanceKey = "DrawDistance";
    public const string ShadowsKey = "Shadows";
    public const string PPKey = "PP";
    public const string ControllerTypeKey = "ControllerType";
    public const string QualityLevelKey = "QualityLevel";
    public const string SelectedPlayerCarIndexKey = "SelectedPlayerCarIndex";
    public const string SelectedModeIndexKey = "SelectedModeIndex";
    public const string SelectedSceneKey = "SelectedScene";
    public const string UnlockedPrefix = "Unlocked_";

    public const string DefaultPlayerName = "New Player";

    /// <summary>The best-score keys in the order of <see cref="QM_GamePlayManager.Mode"/>.</summary>
    public static readonly string[] BestScoreKeys = ["bestScoreOneWay", "bestScoreTwoWay", "bestScoreTimeAttack", "bestScoreBomb"];

    public delegate void onPlayerMoneyChanged();
    public delegate void onPlayerNameChanged();

    public static event onPlayerMoneyChanged? OnPlayerMoneyChanged;
    public static event onPlayerNameChanged? OnPlayerNameChanged;

    // Keys already reported as missing or unreadable this run, so a label that reads every frame logs once.
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static QM_API() => Host.Resetting += () =>
    {
        OnPlayerMoneyChanged = null;
        OnPlayerNameChanged = null;
        reported.Clear();
    };

    // ---- money ----

    public static int GetCurrency() => Math.Max(0, ReadInt(CurrencyKey, 0));

    /// <summary>Adds to the balance (a negative amount takes away, down to zero at most) and raises the money event.</summary>
    public static void AddCurrency(int add)
    {
        long balance = Math.Clamp((long)GetCurrency() + add, 0, int.MaxValue);
        PlayerPrefs.SetInt(CurrencyKey, (int)balance);
        OnPlayerMoneyChanged?.Invoke();
    }

    /// <summary>
    /// Pays <paramref name="consume"/> out of the balance and raises the money event. A payment the balance cannot
    /// cover, or a negative one, changes nothing, is logged and returns false.
    /// </summary>
    public static bool ConsumeCurrency(int consume)
    {
        int balance = GetCurrency();
        if (consume < 0)
        {
            Debug.LogError($"A payment of {consume} is not a payment; the balance stays {balance}.");
            return false;
        }
        if (consume > balance)
        {
            Debug.LogWarning($"A payment of {consume} is more than the balance of {balance}; nothing was paid.");
            return false;
        }
        PlayerPrefs.SetInt(CurrencyKey, balance - consume);
        OnPlayerMoneyChanged?.Invoke();
        return true;
    }

    // ---- player ----

    public static string GetPlayerName() => ReadString(PlayerNameKey, DefaultPlayerName);

    public static void SetPlayerName(string newPlayerName)
    {
        PlayerPrefs.SetString(PlayerNameKey, newPlayerName ?? "");
        SetTotalPlayedTime();
        OnPlayerNameChanged?.Invoke();
    }

    public static float GetTotalPlayedTime() => ReadFloat(TotalPlayedTimeKey, 0f);

    /// <summary>Adds the time since the current scene was loaded to the stored total.</summary>
    public static void SetTotalPlayedTime()
    {
        float since = Time.timeSinceLevelLoad;
        PlayerPrefs.SetFloat(TotalPlayedTimeKey, GetTotalPlayedTime() + (float.IsFinite(since) ? MathF.Max(0f, since) : 0f));
    }

    /// <summary>A player counts as new until more than one second of play has been recorded.</summary>
    public static bool IsFirstGameplay() => GetTotalPlayedTime() <= 1f;

    // ---- owned cars ----

    public static void UnlockVehicle(int index)
    {
        if (OwnedKey(index) is { } key) PlayerPrefs.SetInt(key, 1);
    }

    public static void LockVehicle(int index)
    {
        if (OwnedKey(index) is { } key) PlayerPrefs.DeleteKey(key);
    }

    /// <summary>Whether car <paramref name="index"/> of the car list is owned; false (logged) for an index outside it.</summary>
    public static bool OwnedVehicle(int index) => OwnedKey(index) is { } key && PlayerPrefs.HasKey(key);

    public static void UnlockAllVehicles()
    {
        var cars = CarList();
        foreach (var car in cars)
            if (car?.playerCar != null) PlayerPrefs.SetInt(car.playerCar.name + OwnedSuffix, 1);
    }

    /// <summary>The indices, ascending, of the owned cars.</summary>
    public static int[] UnlockedVehicles()
    {
        var cars = CarList();
        var owned = new List<int>();
        for (int i = 0; i < cars.Length; i++)
            if (cars[i]?.playerCar is { } template && template && PlayerPrefs.HasKey(template.name + OwnedSuffix)) owned.Add(i);
        return owned.ToArray();
    }

    /// <summary>The stored key that marks car <paramref name="index"/> owned, or null (logged) when there is no such car.</summary>
    public static string? OwnedKey(int index)
    {
        var cars = CarList();
        if (index < 0 || index >= cars.Length || cars[index]?.playerCar is not { } template || !template)
        {
            Debug.LogError($"There is no player car {index}: the car list holds {cars.Length}.");
            return null;
        }
        return template.name + OwnedSuffix;
    }

    private static QM_PlayerCars.Cars[] CarList() => QM_PlayerCars.Instance?.cars ?? [];

    // ---- best scores ----

    /// <summary>The four best scores in <see cref="QM_GamePlayManager.Mode"/> order.</summary>
    public static int[] GetHighScores() => BestScoreKeys.Select(k => ReadInt(k, 0)).ToArray();

    /// <summary>Stores the first four scores under the four best-score keys; a shorter array leaves the rest alone.</summary>
    public static void SaveHighScores(int[] scores)
    {
        if (scores is null) return;
        for (int i = 0; i < BestScoreKeys.Length && i < scores.Length; i++) PlayerPrefs.SetInt(BestScoreKeys[i], scores[i]);
    }

    // ---- options ----

    /// <summary>Sets the master volume (0 to 1) heard at once, stores it and raises the options event.</summary>
    public static void SetAudioVolume(float volume)
    {
        volume = Volume(volume, GetAudioVolume());
        AudioListener.volume = volume;
        PlayerPrefs.SetFloat(AudioVolumeKey, volume);
        QM_Events.Event_OnOptionsChanged();
    }

    public static float GetAudioVolume()
    {
        float fallback = QM_Settings.Instance?.defaultAudioVolume ?? 1f;
        return Volume(ReadFloat(AudioVolumeKey, fallback), fallback);
    }

    /// <summary>Puts the stored master volume on the listener: menus and races call it as they open.</summary>
    public static void ApplyAudioVolume() => AudioListener.volume = GetAudioVolume();

    public static void SetMusicVolume(float volume)
    {
        PlayerPrefs.SetFloat(MusicVolumeKey, Volume(volume, GetMusicVolume()));
        QM_Events.Event_OnOptionsChanged();
    }

    public static float GetMusicVolume()
    {
        float fallback = QM_Settings.Instance?.defaultMusicVolume ?? 0.65f;
        return Volume(ReadFloat(MusicVolumeKey, fallback), fallback);
    }

    public static void SetDrawDistance(float distance)
    {
        if (!float.IsFinite(distance) || distance <= 0f)
        {
            Debug.LogError($"A draw distance of {distance} m is not one; it stays {GetDrawDistance()} m.");
            return;
        }
        PlayerPrefs.SetFloat(DrawDistanceKey, distance);
        QM_Events.Event_OnOptionsChanged();
    }

    public static float GetDrawDistance()
    {
        float fallback = QM_Settings.Instance?.defaultDrawDistance ?? 350f;
        float d = ReadFloat(DrawDistanceKey, fallback);
        return float.IsFinite(d) && d > 0f ? d : fallback;
    }

    /// <summary>Switches shadows on when they are off and off when they are on.</summary>
    public static void SetShadows()
    {
        PlayerPrefs.SetInt(ShadowsKey, GetShadows() ? 0 : 1);
        QM_Events.Event_OnOptionsChanged();
    }

    public static bool GetShadows() => ReadInt(ShadowsKey, QM_Settings.Instance?.defaultShadows == true ? 1 : 0) == 1;

    /// <summary>Switches post-processing on when it is off and off when it is on.</summary>
    public static void SetPP()
    {
        PlayerPrefs.SetInt(PPKey, GetPP() ? 0 : 1);
        QM_Events.Event_OnOptionsChanged();
    }

    public static bool GetPP() => ReadInt(PPKey, QM_Settings.Instance?.defaultPP == true ? 1 : 0) == 1;

    /// <summary>
    /// Picks the touch scheme (0 touch screen, 1 tilt, 2 steering wheel, 3 joystick), stores it and tells the vehicle
    /// package; an index outside 0 to 3 changes nothing. The options event is raised either way.
    /// </summary>
    public static void SetControllerType(int controllerIndex)
    {
        if (controllerIndex is >= 0 and <= 3)
        {
            PlayerPrefs.SetInt(ControllerTypeKey, controllerIndex);
            VEX.SetMobileController((VEX_Settings.MobileController)controllerIndex);
        }
        else
        {
            Debug.LogError($"There is no touch scheme {controllerIndex}; the scheme stays {GetControllerType()}.");
        }
        QM_Events.Event_OnOptionsChanged();
    }

    /// <summary>The touch scheme in use this run (the vehicle package's per-run settings), not the stored one.</summary>
    public static int GetControllerType()
    {
        int kind = (int)VEX_Settings.Instance.mobileController;
        return kind is >= 1 and <= 3 ? kind : 0;
    }

    /// <summary>Selects a quality level, stores it for the next start and raises the options event.</summary>
    public static void SetQuality(int qualityIndex)
    {
        if (qualityIndex < 0 || qualityIndex >= QualitySettings.names.Length)
        {
            Debug.LogError($"There is no quality level {qualityIndex}; it stays {GetQuality()}.");
        }
        else
        {
            QualitySettings.SetQualityLevel(qualityIndex);
            PlayerPrefs.SetInt(QualityLevelKey, qualityIndex);
        }
        QM_Events.Event_OnOptionsChanged();
    }

    public static int GetQuality() => QualitySettings.GetQualityLevel();

    /// <summary>
    /// Puts the stored options that outlive a run back in force: the touch scheme, the quality level and the master
    /// volume. The game calls it once at start.
    /// </summary>
    public static void ApplyStoredOptions()
    {
        if (PlayerPrefs.HasKey(ControllerTypeKey))
        {
            int kind = ReadInt(ControllerTypeKey, 0);
            if (kind is >= 0 and <= 3) VEX_Settings.Instance.mobileController = (VEX_Settings.MobileController)kind;
            else Debug.LogWarning($"The stored touch scheme {kind} is not one; the default is used.");
        }
        if (PlayerPrefs.HasKey(QualityLevelKey))
        {
            int level = ReadInt(QualityLevelKey, GetQuality());
            if (level >= 0 && level < QualitySettings.names.Length) QualitySettings.SetQualityLevel(level);
            else Debug.LogWarning($"The stored quality level {level} is not one; the default is used.");
        }
        ApplyAudioVolume();
    }

    // ---- scene changes ----

    /// <summary>The build index of the main-menu scene, for leaving, resetting and the menu music alike.</summary>
    public static int MainMenuSceneIndex => QM_Settings.Instance?.mainMenuSceneIndex ?? 0;

    /// <summary>Goes back to the main menu, adding the time played in this scene.</summary>
    public static void MainMenu()
    {
        SceneManager.LoadSceneAsync(MainMenuSceneIndex);
        SetTotalPlayedTime();
    }

    /// <summary>Loads the current scene again, adding the time played in it.</summary>
    public static void RestartGame()
    {
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex);
        SetTotalPlayedTime();
    }

    /// <summary>Wipes every stored preference of the game, not only the highway's, and opens the main menu.</summary>
    public static void ResetGame()
    {
        PlayerPrefs.DeleteAll();
        reported.Clear();
        var load = SceneManager.LoadSceneAsync(MainMenuSceneIndex);
        // The scene being left stores a few things of its own as it goes (the input bindings); wipe those too.
        if (load != null) load.completed += _ => PlayerPrefs.DeleteAll();
    }

    // ---- reading stored values ----

    private static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : Math.Clamp(fallback, 0f, 1f);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static int ReadInt(string key, int fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return Missing(key, fallback);
        // The store keeps one kind per key and answers a read of another kind with the default given: two different
        // defaults tell a stored integer from something else.
        int a = PlayerPrefs.GetInt(key, 0), b = PlayerPrefs.GetInt(key, 1);
        return a == b ? a : Unreadable(key, "a whole number", fallback);
    }

    public static float ReadFloat(string key, float fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return Missing(key, fallback);
        float a = PlayerPrefs.GetFloat(key, 0f), b = PlayerPrefs.GetFloat(key, 1f);
        if (a != b) return Unreadable(key, "a number", fallback);
        return float.IsFinite(a) ? a : Unreadable(key, "a finite number", fallback);
    }

    public static string ReadString(string key, string fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return Missing(key, fallback);
        string a = PlayerPrefs.GetString(key, "\0a"), b = PlayerPrefs.GetString(key, "\0b");
        return a == b ? a : Unreadable(key, "a text", fallback);
    }

    private static T Missing<T>(string key, T fallback)
    {
        if (reported.Add(key)) Debug.Log($"Stored \"{key}\" is not set yet; using {fallback}.");
        return fallback;
    }

    private static T Unreadable<T>(string key, string kind, T fallback)
    {
        if (reported.Add(key)) Debug.LogWarning($"Stored \"{key}\" is not {kind}; using {fallback}.");
        return fallback;
    }
}
