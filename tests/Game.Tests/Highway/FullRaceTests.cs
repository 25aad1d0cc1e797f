using System.Numerics;
using Engine;
using Kavrolo;
using Kavrolo.Tools;
using Debug = Engine.Debug;
using Random = Engine.Random;
using Mode = QM_GamePlayManager.Mode;

namespace Game.Tests.Highway;

/// <summary>Whole races in the race scenes, headless, with the autopilot at the wheel.</summary>
public class FullRaceTests
{
    private const float Dt = 0.04f;

    private sealed class Race
    {
        public readonly QM_GamePlayManager manager;
        public readonly Autopilot pilot;
        public int died;
        public int[]? sums;
        public int moneyEvents;

        public Race(string scene, Mode mode, int car = 0)
        {
            var host = Host.CreateHeadless(new ManualClock());
            Debug.echoToConsole = false;
            Resources.UnloadUnusedAssets();
            // The traffic's draws are the same every run.
            Random.InitState(7);
            Scenes.RegisterAll();
            PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, (int)mode);
            PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, car);
            QM_Events.OnPlayerDied += (_, s) => { died++; sums = s; };
            QM_API.OnPlayerMoneyChanged += () => moneyEvents++;
            SceneManager.LoadScene(scene);
            host.Step(1, Dt);
            manager = QM_GamePlayManager.Instance!;
            pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            // A two-way race keeps to its own carriageway unless a test sends it into the oncoming one.
            pilot.laneAllowed = lane => !lane.leftSide;
        }

        public QM_Player Player => manager.player!;

        public void Seconds(float s) => Host.Current.Step((int)MathF.Round(s / Dt), Dt);

        /// <summary>Runs until the race is over or the time is up; true when it ended.</summary>
        public bool Until(float seconds, Action? each = null)
        {
            for (int i = 0; i < seconds / Dt; i++)
            {
                Host.Current.Step(1, Dt);
                each?.Invoke();
                if (Player.crashed) return true;
            }
            return false;
        }

        /// <summary>The end of every race: one result with four sums, each paid once, and the score kept.</summary>
        public void AssertPaidAndStored(Mode mode)
        {
            Assert.False(manager.gameStarted);
            Assert.Equal(1, died);
            Assert.NotNull(sums);
            Assert.Equal(4, sums!.Length);
            Assert.All(sums, s => Assert.True(s >= 0));
            Assert.True(sums[0] > 0, "no money for the distance driven");
            Assert.Equal(4, moneyEvents);
            Assert.Equal(sums.Sum(), QM_API.GetCurrency());
            Seconds(1.2f);
            Assert.Equal((int)Player.score, QM_API.GetHighScores()[(int)mode]);
            Assert.True(Player.score > 0);
            Assert.Equal(1, died);
        }
    }

    [Theory]
    [InlineData(Scenes.HighwayOneWay, Mode.OneWay)]
    [InlineData(Scenes.HighwayTwoWay, Mode.TwoWay)]
    public void A_race_ends_in_a_crash_once_the_damage_passes_100(string scene, Mode mode)
    {
        var race = new Race(scene, mode);
        Assert.Equal(mode, race.manager.mode);
        Assert.False(race.Until(25f), "the race ended while the autopilot was avoiding traffic");
        Assert.True(race.manager.gameStarted);
        Assert.True(race.Player.distance > 0.4f);
        // Now straight into what is ahead; on the two-way road, into the oncoming traffic.
        race.pilot.avoidTraffic = false;
        if (mode == Mode.TwoWay) race.pilot.laneAllowed = lane => lane.leftSide;
        Assert.True(race.Until(240f), $"no crash ended the race: damage {race.Player.damage}");
        Assert.Equal(100f, race.Player.damage);
        race.AssertPaidAndStored(mode);
    }

    [Fact]
    public void A_time_attack_race_ends_when_its_time_runs_out()
    {
        var race = new Race(Scenes.HighwayOneWay, Mode.TimeAttack);
        Assert.True(race.Until(110f), "the timer did not end the race");
        Assert.Equal(0f, race.Player.timeLeft);
        Assert.True(race.Player.damage < 100f);
        race.AssertPaidAndStored(Mode.TimeAttack);
    }

    [Fact]
    public void A_bomb_race_ends_when_the_car_drives_too_slowly_for_too_long()
    {
        var race = new Race(Scenes.HighwayNight, Mode.Bomb);
        Assert.False(race.Until(20f));
        Assert.True(race.Player.bombHealth > 0f);
        race.pilot.cruiseSpeed = 55f;
        Assert.True(race.Until(40f), $"the bomb did not go off: health {race.Player.bombHealth}");
        Assert.Equal(0f, race.Player.bombHealth);
        race.AssertPaidAndStored(Mode.Bomb);
    }

    [Fact]
    public void Over_5_km_the_origin_shifts_twice_and_the_race_distance_stays_true()
    {
        // The sports car, so that 5 km go by in a few minutes of game time even behind slow traffic.
        var race = new Race(Scenes.HighwayOneWay, Mode.OneWay, car: 4);
        var origin = Engine.Object.FindObjectOfType<QM_FixFloatingOrigin>()!;
        var car = race.manager.PlayerCar!;
        // This drive is about the distance, not about the traffic: a knock on the way must not end it.
        race.Player.canCrash = false;
        race.Seconds(4.1f);
        Assert.True(race.manager.gameStarted);
        var last = car.transform.position;
        double trueMetres = 0;
        float startKm = race.Player.distance;
        int shiftsSeen = origin.shifts;
        for (int i = 0; i < 400f / Dt && trueMetres < 5000; i++)
        {
            Host.Current.Step(1, Dt);
            var now = car.transform.position;
            var step = now - last;
            if (origin.shifts != shiftsSeen)
            {
                step.Z += origin.zLimit * (origin.shifts - shiftsSeen);
                shiftsSeen = origin.shifts;
            }
            trueMetres += step.Length();
            last = now;
            Assert.False(race.Player.crashed, "the car crashed on the way");
        }
        Assert.True(trueMetres >= 5000, $"only {trueMetres:0} m driven");
        Assert.Equal(2, origin.shifts);
        Assert.InRange(car.transform.position.Z, 0f, origin.zLimit);
        Assert.InRange((race.Player.distance - startKm) * 1000.0, trueMetres - 5, trueMetres + 5);
    }
}
