/*
 * Tests what QM_API keeps in PlayerPrefs: defaults, values read back after a relaunch, and the
 * handling of bad input. Each test builds its own ProgressFixture, which points the preferences at
 * a fresh folder and collects the log, so counts of warnings and errors start from an empty list.
 * Relaunch swaps in a new host on the same file, which separates what is stored from what lives
 * only for one run. Values that a running game takes from elsewhere, such as the steering scheme,
 * need ApplyStoredOptions after a relaunch.
 */
using Engine;
using Kavrolo;

namespace Game.Tests.Progress;

public class SavedProgressTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var f = new ProgressFixture();
        Assert.Equal(0, QM_API.GetCurrency());
        Assert.Equal("New Player", QM_API.GetPlayerName());
        Assert.Equal([0, 0, 0, 0], QM_API.GetHighScores());
        Assert.True(QM_API.IsFirstGameplay());
        Assert.Equal(1f, QM_API.GetAudioVolume());
        Assert.Equal(0.65f, QM_API.GetMusicVolume());
        Assert.Equal(350f, QM_API.GetDrawDistance());
        Assert.False(QM_API.GetShadows());
        Assert.False(QM_API.GetPP());
        Assert.Equal(0, QM_API.GetControllerType());
        Assert.Empty(QM_API.UnlockedVehicles());
        // Reading keys that were never written must not count as a problem, so neither warnings
        // nor errors are allowed.
        Assert.Equal(0, f.Count(LogType.Error) + f.Count(LogType.Warning));
    }

    [Fact]
    public void Every_stored_key_reads_back_after_a_relaunch()
    {
        using var f = new ProgressFixture();
        f.host.Step(100, 0.02f); // two seconds in the scene

        QM_API.AddCurrency(1500);
        // Setting the name also adds the time played so far, so the two seconds stepped above are
        // stored here.
        QM_API.SetPlayerName("Rita");
        QM_API.UnlockVehicle(2);
        QM_API.SaveHighScores([11, 22, 33, 44]);
        QM_API.SetAudioVolume(0.4f);
        QM_API.SetMusicVolume(0.3f);
        QM_API.SetDrawDistance(520f);
        QM_API.SetShadows();
        QM_API.SetPP();
        QM_API.SetControllerType(2);
        // 0 differs from the quality of 2 that a relaunch without the start-up step gives, so
        // reading 0 later proves that it was restored.
        QM_API.SetQuality(0);
        // Keys the menu, the shop and the race flow write themselves.
        PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, 2);
        PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, (int)QM_GamePlayManager.Mode.Bomb);
        PlayerPrefs.SetString(QM_API.SelectedSceneKey, Scenes.HighwayTwoWay);
        PlayerPrefs.SetInt("Paint_Red", 1);
        // The key is the car's name followed directly by the upgrade's, so it is looked up below
        // as "GammaCarEngine_2".
        PlayerPrefs.SetInt("GammaCar" + "Engine_2", 1);
        PlayerPrefs.SetInt(QM_API.UnlockedPrefix + "NightTrack", 1);
        PlayerPrefs.SetString("GammaCar", "{\"paint\":1}");

        f.Relaunch();
        // Must follow the relaunch: it carries the stored scheme and quality into the new run,
        // whose statics begin at their defaults.
        QM_API.ApplyStoredOptions();

        Assert.Equal(1500, QM_API.GetCurrency());
        Assert.Equal("Rita", QM_API.GetPlayerName());
        // 100 steps of 0.02 s make 2 s, with a margin of 0.1 s either way.
        Assert.InRange(QM_API.GetTotalPlayedTime(), 1.9f, 2.1f);
        Assert.False(QM_API.IsFirstGameplay());
        Assert.Equal([2], QM_API.UnlockedVehicles());
        Assert.True(QM_API.OwnedVehicle(2));
        Assert.Equal([11, 22, 33, 44], QM_API.GetHighScores());
        Assert.Equal(0.4f, QM_API.GetAudioVolume());
        // The engine's listener is checked as well as the stored number, so the volume has to be
        // applied and not just remembered.
        Assert.Equal(0.4f, AudioListener.volume);
        Assert.Equal(0.3f, QM_API.GetMusicVolume());
        Assert.Equal(520f, QM_API.GetDrawDistance());
        Assert.True(QM_API.GetShadows());
        Assert.True(QM_API.GetPP());
        Assert.Equal(2, QM_API.GetControllerType());
        Assert.Equal(0, QM_API.GetQuality());
        Assert.Equal(2, PlayerPrefs.GetInt(QM_API.SelectedPlayerCarIndexKey));
        // The mode is stored as the integer of its enum value, so Mode.Bomb has to stay 3 for
        // existing preferences to keep their meaning.
        Assert.Equal(3, PlayerPrefs.GetInt(QM_API.SelectedModeIndexKey));
        Assert.Equal(Scenes.HighwayTwoWay, PlayerPrefs.GetString(QM_API.SelectedSceneKey));
        Assert.True(PlayerPrefs.HasKey("Paint_Red"));
        Assert.True(PlayerPrefs.HasKey("GammaCarEngine_2"));
        Assert.True(PlayerPrefs.HasKey("Unlocked_NightTrack"));
        Assert.Equal("{\"paint\":1}", PlayerPrefs.GetString("GammaCar"));
    }

    [Fact]
    public void Without_the_start_up_step_a_relaunch_keeps_the_default_scheme_and_quality()
    {
        // The stored scheme is read once at start, not on every query: the running scheme is the per-run one.
        using var f = new ProgressFixture();
        QM_API.SetControllerType(3);
        QM_API.SetQuality(1);
        f.Relaunch();
        // The run falls back to scheme 0 and quality 2, while the key checked last still holds the
        // stored 3.
        Assert.Equal(0, QM_API.GetControllerType());
        Assert.Equal(2, QM_API.GetQuality());
        Assert.Equal(3, PlayerPrefs.GetInt(QM_API.ControllerTypeKey));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void The_running_scheme_is_the_vehicle_settings_not_the_stored_key(int running, int expected)
    {
        using var f = new ProgressFixture();
        // The stored 1 differs from the expected result in all rows but the first, so reading the
        // key by mistake would show up.
        PlayerPrefs.SetInt(QM_API.ControllerTypeKey, 1);
        // The cast lets through numbers outside the four schemes. Rows 7 and -1 expect these to
        // read as 0.
        VEX_Settings.Instance.mobileController = (VEX_Settings.MobileController)running;
        Assert.Equal(expected, QM_API.GetControllerType());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_scheme_outside_the_four_changes_nothing_but_still_announces(int index)
    {
        using var f = new ProgressFixture();
        // A valid scheme comes first, so that a rejected index has something other than the
        // default to leave untouched.
        QM_API.SetControllerType(1);
        int raised = 0;
        QM_Events.OnOptionsChanged += () => raised++;
        QM_API.SetControllerType(index);
        Assert.Equal(1, raised);
        Assert.Equal(1, QM_API.GetControllerType());
        Assert.Equal(1, PlayerPrefs.GetInt(QM_API.ControllerTypeKey));
    }

    [Fact]
    public void Toggled_options_invert_the_stored_flag()
    {
        using var f = new ProgressFixture();
        // The setter takes no value: it flips the flag, so one call gives 1 and a second brings it
        // back to 0.
        QM_API.SetShadows();
        Assert.Equal(1, PlayerPrefs.GetInt(QM_API.ShadowsKey));
        QM_API.SetShadows();
        Assert.Equal(0, PlayerPrefs.GetInt(QM_API.ShadowsKey));
        Assert.False(QM_API.GetShadows());
        QM_API.SetPP();
        QM_API.SetPP();
        Assert.False(QM_API.GetPP());
    }

    [Fact]
    public void Money_never_goes_below_zero_and_a_refused_payment_changes_nothing()
    {
        using var f = new ProgressFixture();
        int raised = 0;
        QM_API.OnPlayerMoneyChanged += () => raised++;

        QM_API.AddCurrency(1000);
        Assert.True(QM_API.ConsumeCurrency(400));
        // Two events so far, one for the 1000 added and one for the 400 spent.
        Assert.Equal((600, 2), (QM_API.GetCurrency(), raised));

        // 601 is one more than the balance and -50 is not a valid price. Both are refused without
        // raising the event, and together they leave one warning and one error.
        Assert.False(QM_API.ConsumeCurrency(601));
        Assert.False(QM_API.ConsumeCurrency(-50));
        Assert.Equal((600, 2), (QM_API.GetCurrency(), raised));
        Assert.Equal(1, f.Count(LogType.Warning));
        Assert.Equal(1, f.Count(LogType.Error));

        // Spending exactly the balance is allowed and leaves 0.
        Assert.True(QM_API.ConsumeCurrency(600));
        Assert.Equal(0, QM_API.GetCurrency());
        // A negative amount stops at 0 instead of going into debt.
        QM_API.AddCurrency(-10);
        Assert.Equal(0, QM_API.GetCurrency());
        QM_API.AddCurrency(int.MaxValue);
        // The second addition would overflow an int, so the balance has to stay at the maximum
        // instead of wrapping to a negative number.
        QM_API.AddCurrency(int.MaxValue);
        Assert.Equal(int.MaxValue, QM_API.GetCurrency());
    }

    [Fact]
    public void Setting_the_name_adds_the_time_played_and_announces_it()
    {
        using var f = new ProgressFixture();
        int raised = 0;
        QM_API.OnPlayerNameChanged += () => raised++;
        // 25 steps of 0.02 s give the half second expected below.
        f.host.Step(25, 0.02f);
        QM_API.SetPlayerName("Ada");
        Assert.Equal(1, raised);
        Assert.Equal("Ada", QM_API.GetPlayerName());
        Assert.InRange(QM_API.GetTotalPlayedTime(), 0.45f, 0.55f);
        Assert.True(QM_API.IsFirstGameplay()); // half a second is not yet a player
    }

    [Fact]
    public void Owning_cars_skips_empty_entries_and_an_unknown_index_is_logged_not_thrown()
    {
        using var f = new ProgressFixture();
        QM_API.UnlockAllVehicles();
        // Index 1 is the fixture's entry without a car, so unlocking everything owns 0 and 2 and
        // logs no error.
        Assert.Equal([0, 2], QM_API.UnlockedVehicles());
        QM_API.LockVehicle(0);
        Assert.Equal([2], QM_API.UnlockedVehicles());
        Assert.Equal(0, f.Count(LogType.Error));

        // One index below the range, the empty entry, the first past the end of three, and one far
        // outside.
        foreach (int bad in new[] { -1, 1, 3, 99 })
        {
            Assert.False(QM_API.OwnedVehicle(bad));
            QM_API.UnlockVehicle(bad);
            QM_API.LockVehicle(bad);
        }
        // Four bad indexes times three calls, with one error logged per call.
        Assert.Equal(12, f.Count(LogType.Error));
        Assert.Equal([2], QM_API.UnlockedVehicles());
    }

    [Theory]
    [InlineData("Currency")]
    [InlineData("bestScoreTwoWay")]
    [InlineData("AudioVolume")]
    [InlineData("PlayerName")]
    [InlineData("Shadows")]
    public void A_stored_value_of_the_wrong_kind_reads_as_the_default_with_one_log_line(string key)
    {
        using var f = new ProgressFixture();
        // The name is stored as text, so its wrong kind is a number. The other keys hold numbers
        // and get text.
        if (key == "PlayerName") PlayerPrefs.SetInt(key, 7);
        else PlayerPrefs.SetString(key, "lots");

        // Three rounds show that repeated reads neither change the result nor repeat the warning.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, QM_API.GetCurrency());
            Assert.Equal([0, 0, 0, 0], QM_API.GetHighScores());
            Assert.Equal(1f, QM_API.GetAudioVolume());
            Assert.Equal("New Player", QM_API.GetPlayerName());
            Assert.False(QM_API.GetShadows());
        }
        Assert.Single(f.logs, l => l.type == LogType.Warning && l.text.Contains($"\"{key}\""));
    }

    [Fact]
    public void A_missing_value_is_reported_once_per_run()
    {
        using var f = new ProgressFixture();
        for (int i = 0; i < 3; i++) QM_API.GetCurrency();
        // The line names the key but is logged below warning level, as the next check requires.
        Assert.Single(f.logs, l => l.text.Contains("\"Currency\""));
        Assert.Equal(0, f.Count(LogType.Error) + f.Count(LogType.Warning));
    }

    [Fact]
    public void Out_of_range_volumes_and_distances_are_kept_sane()
    {
        using var f = new ProgressFixture();
        // Volumes are limited to 0 to 1, so 3 reads back as 1 and -1 as 0.
        QM_API.SetAudioVolume(3f);
        Assert.Equal(1f, QM_API.GetAudioVolume());
        QM_API.SetMusicVolume(-1f);
        Assert.Equal(0f, QM_API.GetMusicVolume());
        // NaN cannot be limited by comparison, so the distance reads as its default of 350.
        QM_API.SetDrawDistance(float.NaN);
        Assert.Equal(350f, QM_API.GetDrawDistance());
        // Writing the key directly bypasses the setter, so the getter itself has to deal with
        // infinity.
        PlayerPrefs.SetFloat(QM_API.AudioVolumeKey, float.PositiveInfinity);
        Assert.Equal(1f, QM_API.GetAudioVolume());
    }
}
