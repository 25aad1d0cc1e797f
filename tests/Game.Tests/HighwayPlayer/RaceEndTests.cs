/*
 * Checks what a race adds up and how it ends: by a direct GameOver call, by the time limit or by
 * the bomb. Time passes through the fixture's Frame, which runs steps of 0.02 s at a given speed,
 * so durations are written as frame counts. Frame does not move the car along the road, so the
 * distance test shifts its position itself before each frame. Limits are tested with a few frames
 * to spare on either side, because the summed time carries rounding errors.
 */
using System.Numerics;
using Engine;
using Mode = QM_GamePlayManager.Mode;

namespace Game.Tests.HighwayPlayer;

public class RaceEndTests
{
    [Fact]
    public void Game_over_pays_the_four_sums_once_stops_the_car_and_reports_to_the_race_flow()
    {
        using var f = new PlayerFixture();
        var reported = new List<int[]>();
        int paid = 0;
        // The events are static, so the handlers are kept in variables and removed in the finally
        // block; left in place, they would still be called by later tests.
        QM_Events.onPlayerDied died = (_, scores) => reported.Add(scores);
        QM_API.onPlayerMoneyChanged money = () => paid++;
        QM_Events.OnPlayerDied += died;
        QM_API.OnPlayerMoneyChanged += money;
        try
        {
            (f.player.distance, f.player.nearMisses, f.player.highSpeedTotal, f.player.opposideDirectionTotal) = (2.5f, 3, 10.55f, 4.25f);
            int before = QM_API.GetCurrency();
            f.player.GameOver();
            // The second call must change nothing, or the report and the payments below would
            // double.
            f.player.GameOver();

            var sums = Assert.Single(reported);
            // 2.5 km × 360, 3 × 30, floor(10.55 s × 20), floor(4.25 s × 30).
            Assert.Equal(new[] { 900, 90, 211, 127 }, sums);
            // Each sum is paid on its own, hence four money events; together 900 + 90 + 211 + 127
            // = 1328.
            Assert.Equal(4, paid);
            Assert.Equal(before + 1328, QM_API.GetCurrency());
            Assert.False(f.flow.gameStarted);
            Assert.True(f.player.crashed);
            Assert.False(f.car.canControl);
            Assert.False(f.car.engineRunning);
            Assert.True(f.car.Lights!.indicatorsAll);
            Assert.True(f.car.Inputs!.applyBrakeOnDisable && f.car.Inputs.applyHandBrakeOnDisable);
        }
        finally
        {
            QM_Events.OnPlayerDied -= died;
            QM_API.OnPlayerMoneyChanged -= money;
        }
    }

    [Fact]
    public void Distance_high_speed_and_opposite_lane_time_add_up_only_while_racing()
    {
        using var f = new PlayerFixture(Mode.TwoWay);
        var lanes = new GameObject("QM_LaneManager").AddComponent<QM_LaneManager>();
        lanes.lanes = [new QM_LaneManager.Lane { lane = Lane(lanes, -4.8f, leftSide: true) }, new QM_LaneManager.Lane { lane = Lane(lanes, 4.8f, leftSide: false) }];
        // At x = -4 the car is 0.8 m from the left-side lane at -4.8 and 8.8 m from the other, so
        // it counts as driving in the opposite direction.
        f.car.transform.position = new Vector3(-4f, 1f, 0f);
        // The countdown: the car is only followed.
        f.flow.gameStarted = false;
        f.Frame(120f);
        f.flow.gameStarted = true;
        for (int i = 0; i < 50; i++)
        {
            // At 120 km/h the car covers 33.3 m a second, or 0.667 m a frame. Fifty frames make
            // 33.3 m and exactly one second for both timers.
            f.car.transform.position += new Vector3(0f, 0f, 120f / 3.6f * 0.02f);
            f.Frame(120f);
        }
        Assert.Equal(120f / 3.6f / 1000f, f.player.distance, 4);
        Assert.Equal(1f, f.player.highSpeedTotal, 3);
        Assert.Equal(1f, f.player.opposideDirectionTotal, 3);
        Assert.True(f.player.oppositeDirection);

        // Under 100 km/h the current stretches end; on the own side only the high speed counts.
        f.Frame(99f);
        Assert.Equal((0f, 0f), (f.player.highSpeedCurrent, f.player.opposideDirectionCurrent));
        f.car.transform.position = new Vector3(4f, 1f, 40f);
        // Ten frames add 0.2 s of high speed, from 1.0 to 1.2, while the opposite-lane total stays
        // at 1.
        f.Frame(120f, 10);
        Assert.False(f.player.oppositeDirection);
        Assert.Equal(1f, f.player.opposideDirectionTotal, 3);
        Assert.Equal(1.2f, f.player.highSpeedTotal, 3);

        // Before the start and after the end nothing counts, and the combo waits at its limit.
        f.flow.gameStarted = false;
        float distance = f.player.distance, score = f.player.score;
        // A jump of 500 m would show as half a kilometre if the distance were still being counted.
        f.car.transform.position += new Vector3(0f, 0f, 500f);
        f.Frame(120f, 10);
        Assert.Equal((distance, score, 0f, 2f), (f.player.distance, f.player.score, f.player.speed, f.player.comboTime));
    }

    /// <summary>
    /// Builds a straight lane at the given x with two waypoints, at z = -100 and z = 300, so the
    /// stretch driven in the race, from 0 to 40, lies between them.
    /// </summary>
    private static QM_Lane Lane(QM_LaneManager manager, float x, bool leftSide)
    {
        var lane = new GameObject("Lane", manager.transform).AddComponent<QM_Lane>();
        lane.leftSide = leftSide;
        for (int i = 0; i < 2; i++)
        {
            var p = new GameObject("Waypoint_" + i, lane.transform);
            p.transform.position = new Vector3(x, 0f, -100f + 400f * i);
            lane.points.Add(p.transform);
        }
        return lane;
    }

    [Fact]
    public void Time_attack_ends_after_100_seconds_of_racing_with_no_time_left()
    {
        using var f = new PlayerFixture(Mode.TimeAttack);
        // These 4990 frames are 99.8 s, and the next 20 reach 100.2 s, which puts the limit of 100
        // s between the two checks.
        f.Frame(50f, 4990);
        Assert.False(f.player.crashed);
        f.Frame(50f, 20);
        Assert.True(f.player.crashed);
        Assert.Equal(0f, f.player.timeLeft);
        Assert.False(f.flow.gameStarted);
    }

    [Theory]
    [InlineData(80f, false)]
    [InlineData(80.1f, true)]
    public void The_bomb_arms_the_first_frame_above_80_kmh(float speed, bool armed)
    {
        using var f = new PlayerFixture(Mode.Bomb, bomb: true);
        f.Frame(speed);
        Assert.Equal(armed, f.player.bombTriggered);
        Assert.Equal(100f, f.player.bombHealth);
    }

    [Fact]
    public void An_armed_bomb_runs_down_at_or_below_80_kmh_recharges_above_it_and_goes_off_after_10_seconds()
    {
        using var f = new PlayerFixture(Mode.Bomb, bomb: true);
        var bomb = f.car.GetComponentInChildren<QM_Bomb>()!;
        Assert.True(bomb.gameObject.activeSelf);
        f.Frame(100f);
        // Two seconds at 80 cost 20 health, 10 a second; two seconds at 100 give back 10, 5 a
        // second. Four more seconds would lead to 110, but health stops at 100.
        f.Frame(80f, 100);
        Assert.Equal(80f, f.player.bombHealth, 2);
        f.Frame(100f, 100);
        Assert.Equal(90f, f.player.bombHealth, 2);
        f.Frame(100f, 200);
        Assert.Equal(100f, f.player.bombHealth);

        // From 100, 9.9 s at 10 a second leave about 1; the ten frames after that use it up and
        // end the race.
        f.Frame(60f, 495);
        Assert.False(f.player.crashed);
        Assert.True(f.flow.gameStarted);
        f.Frame(60f, 10);
        Assert.True(f.player.crashed);
        Assert.Equal(0f, f.player.bombHealth);
        Assert.False(f.flow.gameStarted);
        // The variable still holds the object used above, so this comparison is true only because
        // the engine treats a destroyed object as equal to null.
        Assert.True(bomb == null, "the bomb is gone with the explosion");
    }

    // One beep a second at full health, five at none: the rate is 5 − 4 × health. Over 2.2 s:
    [Theory]
    [InlineData(100f, 2)]
    [InlineData(50f, 6)]
    public void The_bomb_beeps_faster_as_its_health_runs_out(float health, int expectedBeeps)
    {
        using var f = new PlayerFixture(Mode.Bomb, bomb: true);
        var bomb = f.car.GetComponentInChildren<QM_Bomb>()!;
        f.player.bombTriggered = true;
        int beeps = 0;
        float last = 0f;
        for (int i = 0; i < 110; i++)
        {
            // Health is set again before each frame, because driving at 100 recharges the bomb and
            // would shift the beep rate during the count.
            f.player.bombHealth = health;
            f.Frame(100f);
            // The timer climbs and falls back at a beep, so a drop from one frame to the next is
            // one beep. At half health the rate is 5 − 4 × 0.5 = 3 a second, which is 6.6 over 2.2
            // s and so six whole beeps.
            if (bomb.bombTimer < last) beeps++;
            last = bomb.bombTimer;
        }
        Assert.Equal(expectedBeeps, beeps);
    }

    [Fact]
    public void Outside_the_bomb_mode_and_without_a_race_the_bomb_stays_off()
    {
        // The lookup passes true to include inactive objects; the switched-off bomb would not be
        // found otherwise.
        using (var f = new PlayerFixture(Mode.OneWay, bomb: true))
            Assert.False(f.car.GetComponentInChildren<QM_Bomb>(true)!.gameObject.activeSelf);
    }
}
