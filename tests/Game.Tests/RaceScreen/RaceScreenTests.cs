/*
 * Drives the race screen's parts by calling their handlers or raising events, then steps frames
 * and reads labels, positions and active flags. Most tests pair a PlayerFixture, which supplies
 * the race, car and frame stepping, with a screen from RaceHud.Build, while the counter and
 * steering tests need just a bare host. A default frame advances the game clock by 0.02 s, so
 * frame counts stand for times. Several tests set Time.timeScale to 0 to tell what runs in real
 * time from what stops with the race.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.HighwayPlayer;
using Kavrolo;
using Testing;

namespace Game.Tests.RaceScreen;

/// <summary>
/// The race screen on a race in progress: the near-miss pop-up at the car's point on the screen, the badges, the
/// results panel counting up to the sums of the race's end, the counters' reading of their labels, pause and resume,
/// and the steering-scheme buttons.
/// </summary>
public class RaceScreenTests
{
    /// <summary>
    /// Builds a camera that looks from one point towards another. The MainCamera tag is what lets
    /// it be found as the main camera.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.rotation = Quaternion.LookRotation(lookAt - position);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(QM_UI_DynamicScoreDisplayer.Side.Center, 0f)]
    [InlineData(QM_UI_DynamicScoreDisplayer.Side.Left, -185f)]
    [InlineData(QM_UI_DynamicScoreDisplayer.Side.Right, 185f)]
    public void The_near_miss_popup_settles_at_the_cars_screen_point_beside_it_and_fades_after_its_life(QM_UI_DynamicScoreDisplayer.Side side, float offset)
    {
        using var race = new PlayerFixture();
        race.flow.player = race.player;
        // Off to one side and above, so the car is nowhere near the screen's middle.
        var camera = MainCamera(race.car.transform.position + new Vector3(4f, 3f, -9f), race.car.transform.position + new Vector3(2f, 0f, 4f));
        var hud = RaceHud.Build();
        race.Frame(0f);

        hud.popup!.QM_PlayerHandler_OnNearMiss(race.player, 250, side);
        // 40 frames are 0.8 s, within the pop-up's life, so its text is still fully opaque.
        race.Frame(0f, 40);
        var text = hud.popup.scoreText!;
        Assert.Equal("+250", text.text);
        Assert.Equal(1f, text.color.a);
        var screen = camera.WorldToScreenPoint(race.car.transform.position);
        // Guards the test itself: with the car at least 30 pixels off the middle, a pop-up left at
        // the screen's centre could not pass by accident.
        Assert.InRange(MathF.Abs(screen.X - Screen.width * 0.5f), 30f, float.MaxValue);

        // Another 110 frames bring the total to 3 s, by which time the pop-up has reached its
        // place and faded out.
        race.Frame(0f, 110);
        // The side shifts the pop-up horizontally by 185 pixels at most, and its height stays that
        // of the car.
        Assert.Equal(screen.X + offset, text.transform.position.X, 1f);
        Assert.Equal(screen.Y, text.transform.position.Y, 1f);
        Assert.InRange(text.color.a, 0f, 0.05f);
    }

    [Fact]
    public void A_side_value_outside_the_three_leaves_the_popup_alone()
    {
        using var race = new PlayerFixture();
        var hud = RaceHud.Build();
        hud.popup!.QM_PlayerHandler_OnNearMiss(race.player, 250, (QM_UI_DynamicScoreDisplayer.Side)7);
        // A timer still at 0 shows that the pop-up was not started.
        Assert.Equal(0f, hud.popup.timer);
    }

    [Theory]
    [InlineData(1, -500f)]
    [InlineData(2, 0f)]
    public void The_combo_badge_comes_home_from_a_combo_of_two_and_stands_still_while_paused(int combo, float away)
    {
        using var race = new PlayerFixture();
        var hud = RaceHud.Build();
        var panel = hud.gameplay!;
        panel.QM_PlayerHandler_OnPlayerSpawned(race.player);
        Assert.True(panel.content!.activeSelf);
        var badge = panel.comboMImage!.rectTransform;
        // The car's rules let an idle combo lapse; the test holds it.
        void Hold(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Both fields are written again before each frame, since the car's own update may
                // change them.
                race.player.combo = combo;
                race.player.comboTime = 0f;
                race.Frame(0f);
            }
        }
        Time.timeScale = 0f;
        Hold(50);
        // With time stopped the badge stays 500 units left of home, even for a combo of two.
        Assert.Equal(panel.comboDefPos.X - 500f, badge.anchoredPosition.X, 0.01f);
        Time.timeScale = 1f;
        Hold(150);
        // After 3 s of running time a combo of 1 is still 500 units away, while a combo of 2 has
        // come home.
        Assert.Equal(panel.comboDefPos.X + away, badge.anchoredPosition.X, 0.5f);
        Assert.Equal(combo.ToString(), panel.combo!.text);

        panel.QM_PlayerHandler_OnPlayerDied(race.player, [0, 0, 0, 0]);
        Assert.False(panel.content.activeSelf);
    }

    [Fact]
    public void The_results_show_a_second_after_the_end_and_count_up_to_the_four_sums_and_their_total_even_while_paused()
    {
        using var race = new PlayerFixture();
        var hud = RaceHud.Build();
        var results = hud.results!;
        // The fractions are chosen to show how the labels shorten them: the score 1234.6 appears
        // as 1234, while the distance 2.345 appears as 2.35.
        race.player.score = 1234.6f;
        race.player.distance = 2.345f;
        race.player.nearMisses = 7;
        race.player.highSpeedTotal = 12.34f;
        race.player.opposideDirectionTotal = 3.21f;

        QM_Events.Event_OnPlayerDied(race.player, [120, 340, 56, 78]);
        // Time is stopped after the event, so the delay and the counting below can only advance in
        // real time.
        Time.timeScale = 0f;
        // 45 frames are 0.9 s, just short of the one-second delay. The next 10 bring it to 1.1 s,
        // just past it.
        race.Frame(0f, 45);
        Assert.False(results.content!.activeSelf);
        race.Frame(0f, 10);
        Assert.True(results.content.activeSelf);
        Assert.Equal("2.35", results.totalDistance!.text);
        Assert.Equal("12.3", results.totalOverspeed!.text);
        Assert.Equal("3.2", results.totalOppositeDirection!.text);

        var totals = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            race.Frame(0f);
            totals.Add(int.Parse(results.totalMoney!.text, CultureInfo.InvariantCulture));
        }
        // A list equal to its sorted self never falls, so the shown total does not drop at any
        // frame.
        Assert.Equal(totals.OrderBy(v => v), totals);
        // At least one value in between proves that the total counts up instead of jumping to its
        // end.
        Assert.Contains(totals, v => v is > 0 and < 594);
        // 120 + 340 + 56 + 78 = 594.
        Assert.Equal(594, totals[^1]);
        Assert.Equal(["120", "340", "56", "78"], new[] { results.totalDistanceMoney, results.totalNearMissMoney, results.totalOverspeedMoney, results.totalOppositeDirectionMoney }.Select(l => l!.text));
        Assert.Equal("1234", results.totalScore!.text);
        Assert.Equal("7", results.totalNearMiss!.text);
        Assert.All(results.GetComponentsInChildren<RaceSlideIn>(), s => Assert.True(s.endedAnimation));
    }

    [Theory]
    [InlineData("12345", 12345f, 4.0f, 4.3f)]
    [InlineData("12.5", 12.5f, 0f, 0.1f)]
    [InlineData("0", 0f, 0f, 0.05f)]
    [InlineData("lots", 0f, 0f, 0.05f)]
    public void A_counter_reads_its_label_in_the_invariant_culture_and_counts_in_real_time(string label, float value, float minSeconds, float maxSeconds)
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the comma as decimal sign and the dot to group digits, so "12.5" read in the
        // current culture would not give 12.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            TestHost.Create();
            var go = new GameObject("Counter", typeof(RectTransform));
            var text = go.AddComponent<Text>();
            text.text = label;
            var counter = go.AddComponent<QM_UI_CountAnimation>();
            counter.GetNumber();
            Assert.Equal(value, counter.originalValue);
            // Reading the number also sets the label to 0, where the count starts, so GetNumber
            // has to run before Count.
            Assert.Equal("0", text.text);
            counter.Count();
            Time.timeScale = 0f;
            float seconds = 0f;
            // The 10 s limit ends the loop if the animation never finishes, and the range check
            // below then fails.
            while (!counter.endedAnimation && seconds < 10f)
            {
                Host.Current.Step(1, 0.01f);
                seconds += 0.01f;
            }
            // The large number needs a little over 4 s, while 0 and unreadable text, which counts
            // as 0, finish almost at once.
            Assert.InRange(seconds, minSeconds, maxSeconds);
            Assert.Equal(value.ToString("F0", CultureInfo.InvariantCulture), text.text);
        }
        finally
        {
            // Restored even when an assertion fails, so that later code on this thread does not
            // run with German formatting.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Pause_stops_the_race_clock_and_shows_the_menu_and_resume_restarts_both()
    {
        using var race = new PlayerFixture();
        var hud = RaceHud.Build();
        race.Frame(0f, 5);
        var menu = hud.pauseMenu!;
        race.flow.Paused();
        Assert.True(menu.pausedMenu!.activeInHierarchy);
        Assert.True(menu.pausedButtons!.activeInHierarchy);
        float clock = Time.time;
        race.Frame(0f, 50);
        // 50 frames pass without moving the game clock, so the pause holds time itself and not
        // just the menu.
        Assert.Equal(clock, Time.time);
        Assert.True(AudioListener.pause);

        menu.OptionsMenu(true);
        Assert.True(menu.optionsMenu!.activeInHierarchy);
        // The options take the place of the pause buttons, so only one of the two groups is shown
        // at a time.
        Assert.False(menu.pausedButtons.activeInHierarchy);
        menu.OptionsMenu(false);

        menu.ResumeGame();
        Assert.False(race.flow.paused);
        Assert.False(menu.pausedMenu.activeInHierarchy);
        race.Frame(0f, 50);
        // 50 frames of 0.02 s add exactly one second, counted from the moment of the pause, so no
        // time is made up on resuming.
        Assert.Equal(clock + 1f, Time.time, 3);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void The_steering_buttons_highlight_the_stored_scheme_store_a_click_and_tell_the_options_listeners()
    {
        TestHost.Create();
        VehicleContent.Register();
        var keypad = SteeringButton(QM_UI_Controller_Type.ControllerType.keypad);
        var tilt = SteeringButton(QM_UI_Controller_Type.ControllerType.accelerometer);
        // The first step lets the buttons start up, after their kinds have been set, and choose
        // their colours.
        Host.Current.Step(1, 0.02f);
        // The fallback of -1 tells a missing key from a stored 0, so this also proves that the
        // default scheme was written.
        Assert.Equal(0, PlayerPrefs.GetInt(QM_API.ControllerTypeKey, -1));
        Assert.Equal(QM_UI_Controller_Type.Highlight, Colour(keypad));
        Assert.Equal(Color.gray, Colour(tilt));

        int changed = 0;
        QM_Events.OnOptionsChanged += () => changed++;
        tilt.OnClick();
        Assert.Equal(1, changed);
        Assert.Equal(1, PlayerPrefs.GetInt(QM_API.ControllerTypeKey, -1));
        // The click reaches the running vehicle settings too: the accelerometer button selects
        // Gyro, which is stored as 1.
        Assert.Equal(VEX_Settings.MobileController.Gyro, VEX_Settings.Instance.mobileController);
        // The other button loses its highlight without being clicked itself.
        Assert.Equal(Color.gray, Colour(keypad));
        Assert.Equal(QM_UI_Controller_Type.Highlight, Colour(tilt));

        // A scheme the options panel stored that neither button stands for leaves both as they are.
        PlayerPrefs.SetInt(QM_API.ControllerTypeKey, 3);
        // Check is called by hand because the key was written directly, without an options event.
        keypad.Check();
        tilt.Check();
        Assert.Equal(Color.gray, Colour(keypad));
        Assert.Equal(QM_UI_Controller_Type.Highlight, Colour(tilt));
    }

    private static QM_UI_Controller_Type SteeringButton(QM_UI_Controller_Type.ControllerType kind)
    {
        var go = new GameObject(kind.ToString(), typeof(RectTransform));
        go.AddComponent<Image>().color = Color.gray;
        go.AddComponent<Button>();
        var type = go.AddComponent<QM_UI_Controller_Type>();
        // Set right after the component is added and before the host steps, so the button knows
        // its scheme by the first frame.
        type._controllerType = kind;
        return type;
    }

    private static Color Colour(QM_UI_Controller_Type button) => button.GetComponent<Image>()!.color;
}
