/*
 * Checks the rules around a race, from spawn to stored score, on a flat strip without the race
 * scenes. Race builds a new host, registers a list with one car, creates the manager and runs a
 * single step; the tests then move time on with Seconds and call the manager directly. Stored
 * preferences and event handlers have to be in place before the manager exists, which is what the
 * beforeStart callback is for.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Highway;

/// <summary>
/// The race flow on a flat strip: spawn, countdown, pause, the end of the race and the best score, with the race
/// screen stand-in doing what the options interface does on pause.
/// </summary>
public class RaceFlowTests
{
    /// <summary>
    /// Both callbacks are optional and differ in timing: beforeStart runs before the manager is
    /// created, scene runs on the created manager before its first step, as values saved in a scene
    /// would be set.
    /// </summary>
    private static QM_GamePlayManager Race(Action? beforeStart = null, Action<QM_GamePlayManager>? scene = null)
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        HighwayContent.Register();
        // The car of the list carries the player rules, as every player car does.
        var template = Templates.Get(CarTemplates.SportsCar)!;
        // The template may already carry the component, and a second one would give the car two
        // sets of player rules.
        if (template.GetComponent<QM_Player>() == null) template.AddComponent<QM_Player>();
        // Registered after the highway content under the same resource name, so that the tests get
        // this list of one car; the index tests depend on that length.
        Resources.Register(QM_PlayerCars.ResourceName, () =>
        {
            var list = ScriptableObject.CreateInstance<QM_PlayerCars>();
            list.cars = [new QM_PlayerCars.Cars { vehicleName = "Test", playerCar = template, unlocked = true }];
            return list;
        });
        TestDriveScene.BuildFlatGround(new Vector3(0f, 0f, 1000f), 60f, 2400f);
        RaceHud.Build();
        beforeStart?.Invoke();
        var manager = new GameObject("QM_GamePlayManager").AddComponent<QM_GamePlayManager>();
        manager.spawnLocation = QM_GamePlayManager.FindOrCreateSpawnLocation();
        manager.spawnLocation.position = new Vector3(1.8f, 0.3f, 0f);
        scene?.Invoke(manager);
        host.Step(1, 0.02f);
        return manager;
    }

    /// <summary>
    /// Rounds to whole steps, since 0.02 has no exact float form and a plain cast could lose a
    /// step.
    /// </summary>
    private static void Seconds(float s) => Host.Current.Step((int)MathF.Round(s / 0.02f), 0.02f);

    [Fact]
    public void The_car_rolls_in_at_the_start_speed_and_gets_control_only_after_the_countdown()
    {
        int spawned = 0, countdowns = 0, starts = 0;
        var manager = Race(() =>
        {
            QM_Events.OnPlayerSpawned += _ => spawned++;
            QM_Events.OnCountDownStarted += () => countdowns++;
            QM_Events.OnRaceStarted += () => starts++;
        });
        var car = manager.PlayerCar!;
        Assert.NotNull(manager.player);
        Assert.Equal(1, spawned);
        Assert.Equal(1, countdowns);
        // In metres per second, about 54 to 63 km/h, read after a single step.
        Assert.InRange(car.Rigid!.velocity.Z, 15f, 17.5f);
        Assert.True(manager.player!.canCrash);

        // Together with the step in Race this makes 3.92 s, and the next wait reaches 4.12 s, so
        // the countdown has to end between the two.
        Seconds(3.9f);
        Assert.False(manager.gameStarted);
        Assert.False(car.canControl);
        Assert.Equal(0, starts);
        Seconds(0.2f);
        Assert.True(manager.gameStarted);
        Assert.True(car.canControl);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_pause_during_the_countdown_holds_it()
    {
        var manager = Race();
        Seconds(2f);
        manager.Paused();
        Assert.True(manager.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        // Ten seconds of steps at time scale 0, far longer than the countdown has left.
        Seconds(10f);
        Assert.False(manager.gameStarted);

        // The same call switches the pause off again.
        manager.Paused();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        // Without the pause the race has run 3.92 s here, the same bracket as in the countdown
        // test, so the paused time must not have counted.
        Seconds(1.9f);
        Assert.False(manager.gameStarted);
        Seconds(0.2f);
        Assert.True(manager.gameStarted);
    }

    [Fact]
    public void The_sound_fades_in_from_silence_to_the_stored_volume()
    {
        var manager = Race(() => PlayerPrefs.SetFloat(QM_API.AudioVolumeKey, 0.6f));
        // The limits at the start, after 0.1 s and after 2 s tell a fade apart from a jump to 0.6.
        Assert.InRange(AudioListener.volume, 0f, 0.15f);
        Seconds(0.1f);
        Assert.InRange(AudioListener.volume, 0.2f, 0.5f);
        Seconds(2f);
        Assert.Equal(0.6f, AudioListener.volume, 3);
    }

    [Fact]
    public void The_race_ends_once_and_the_score_is_kept_a_second_later_even_while_paused()
    {
        int died = 0;
        int[]? sums = null;
        var manager = Race(() => QM_Events.OnPlayerDied += (_, s) => { died++; sums = s; });
        // Past the countdown, so the race is running when it is ended.
        Seconds(4.5f);
        manager.player!.score = 1234.9f;
        manager.CrashedPlayer(manager.player, [1, 2, 3, 4]);
        // The second call must change nothing: neither another event nor the other sums.
        manager.CrashedPlayer(manager.player, [9, 9, 9, 9]);
        Assert.False(manager.gameStarted);
        Assert.Equal(1, died);
        Assert.Equal([1, 2, 3, 4], sums!);

        // With the game paused, the wait for the score has to run on unscaled time; it must end
        // between 0.9 and 1.1 s.
        manager.Paused();
        Seconds(0.9f);
        Assert.Equal(0, QM_API.GetHighScores()[0]);
        Seconds(0.2f);
        // The fraction is cut off, not rounded: 1234.9 is kept as 1234.
        Assert.Equal(1234, QM_API.GetHighScores()[0]);
    }

    [Theory]
    [InlineData(440.4f)]
    [InlineData(440.5f)]
    [InlineData(440.6f)]
    public void A_race_ended_on_a_fractional_score_shows_and_keeps_the_same_whole_number(float score)
    {
        var manager = Race();
        Seconds(4.5f);
        var player = manager.player!;
        player.score = score;
        // One step lets the display show the score before the race ends. The inputs sit around
        // 440.5, where rounding in one place and cutting in another would give 441 against 440.
        Seconds(0.02f);
        var hud = Engine.Object.FindObjectOfType<RaceHud>()!;
        string lastShown = hud.gameplay!.score!.text;
        player.GameOver();
        Seconds(5f);

        Assert.True(hud.results!.content!.activeSelf);
        Assert.Equal(440, QM_API.GetHighScores()[0]);
        Assert.Equal("440", lastShown);
        Assert.Equal("440", hud.results.totalScore!.text);
    }

    [Theory]
    [InlineData(0, 500f, 500)]
    [InlineData(900, 500f, 900)]
    [InlineData(500, 500.7f, 500)]
    [InlineData(500, 501f, 501)]
    public void The_best_score_of_the_mode_never_drops(int stored, float score, int expected)
    {
        var manager = Race(() =>
        {
            // Index 3 selects Bomb, so only that mode's best score may change; the 77 stored for
            // one-way is there to prove it.
            PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, 3);
            PlayerPrefs.SetInt("bestScoreBomb", stored);
            PlayerPrefs.SetInt("bestScoreOneWay", 77);
        });
        Assert.Equal(QM_GamePlayManager.Mode.Bomb, manager.mode);
        manager.player!.score = score;
        manager.FinishRace();
        // For example, 500.7 against a stored 500 is cut to 500 and changes nothing, while 501
        // replaces it. The default of -1 would reveal a missing key.
        Assert.Equal(expected, PlayerPrefs.GetInt("bestScoreBomb", -1));
        Assert.Equal(77, PlayerPrefs.GetInt("bestScoreOneWay", -1));
    }

    [Theory]
    [InlineData(7, QM_GamePlayManager.Mode.TwoWay)]
    [InlineData(-1, QM_GamePlayManager.Mode.TwoWay)]
    [InlineData(2, QM_GamePlayManager.Mode.TimeAttack)]
    [InlineData(0, QM_GamePlayManager.Mode.OneWay)]
    public void A_stored_mode_that_is_no_mode_keeps_the_scene_mode(int stored, QM_GamePlayManager.Mode expected)
    {
        // The scene's mode is set before the first step, when the stored index is applied over it.
        // Index 2 replaces it with TimeAttack, while 7 and -1 leave TwoWay standing.
        var manager = Race(() => PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, stored), m => m.mode = QM_GamePlayManager.Mode.TwoWay);
        Assert.Equal(expected, manager.mode);
        // The index keeps the stored number even when it names no mode, unlike the car index,
        // which falls back to 0.
        Assert.Equal(stored, manager.selectedModeIndex);
    }

    [Fact]
    public void A_stored_car_index_outside_the_list_races_the_first_car_with_one_log_line()
    {
        var lines = new List<string>();
        var manager = Race(() =>
        {
            PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, 5);
            // Filtered by type and text, so unrelated warnings don't upset the count of one.
            Debug.messageReceived += (message, _, type) => { if (type == LogType.Warning && message.Contains("stored car")) lines.Add(message); };
        });
        Assert.NotNull(manager.PlayerCar);
        Assert.Equal(0, manager.selectedCarIndex);
        Assert.Single(lines);
    }
}
