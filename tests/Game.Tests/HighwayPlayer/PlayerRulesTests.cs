/*
 * Checks how the player car scores, takes damage and counts near misses. Each test builds its own
 * PlayerFixture, which supplies the player, the car, the race flow and traffic cars to place by
 * hand. A test sets fields or moves a traffic car, then calls OnCollisionEnter with a made-up hit
 * or runs Frame at a given speed, and reads the player's state and the recorded near misses. A
 * near miss takes two steps: a frame with a car beside the player, and a later frame with that car
 * gone.
 */
using System.Numerics;
using Engine;
using Mode = QM_GamePlayManager.Mode;

namespace Game.Tests.HighwayPlayer;

public class PlayerRulesTests
{
    // Strength = |impulse| / 2000 against the threshold 4; damage is three times the strength.
    [Theory]
    [InlineData(Mode.OneWay, 0f, 7999f, 0f, false, 3)]
    [InlineData(Mode.OneWay, 0f, 8000f, 12f, false, 0)]
    [InlineData(Mode.OneWay, 88f, 8000f, 100f, false, 0)]
    [InlineData(Mode.OneWay, 88f, 8001f, 100f, true, 0)]
    [InlineData(Mode.Bomb, 95f, 8000f, 100f, false, 0)]
    public void A_hard_hit_with_traffic_adds_damage_ends_the_combo_and_past_100_ends_the_race(Mode mode, float before, float impulse, float after, bool over, int combo)
    {
        using var f = new PlayerFixture(mode);
        var traffic = f.Traffic("Saloon", PlayerFixture.FarAway);
        // The damage before the hit decides the row: 88 + 3 × 4 is exactly 100 and the race goes
        // on, while an impulse of 8001 adds slightly more than 12, which ends the race and leaves
        // the damage at 100.
        f.player.damage = before;
        // Starts above zero so that the rows can tell a combo that was kept (3, below the
        // threshold) from one that was ended (0).
        f.player.combo = 3;
        f.player.OnCollisionEnter(PlayerFixture.Hit(traffic, impulse));
        // In the bomb row 95 + 12 would make 107, but the damage stops at 100 and the race runs
        // on; the bomb's health pays the same 12, from 100 down to 88.
        Assert.Equal(after, f.player.damage, 3);
        Assert.Equal(over, f.player.crashed);
        Assert.Equal(!over, f.flow.gameStarted);
        Assert.Equal(combo, f.player.combo);
        // In the bomb mode the bomb takes the hit instead of ending the race.
        if (mode == Mode.Bomb) Assert.Equal(88f, f.player.bombHealth, 3);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Hits_count_only_against_traffic_during_a_race_while_the_car_can_crash()
    {
        using var f = new PlayerFixture();
        var wall = new GameObject("Barrier");
        wall.AddComponent<BoxCollider>();
        // An impulse of 50000 is a strength of 25, far over the threshold of 4, so zero damage can
        // only come from the rule under test.
        f.player.OnCollisionEnter(PlayerFixture.Hit(wall, 50000f));
        Assert.Equal(0f, f.player.damage);

        var traffic = f.Traffic("Van", PlayerFixture.FarAway);
        f.player.canCrash = false;
        f.player.OnCollisionEnter(PlayerFixture.Hit(traffic, 50000f));
        Assert.Equal(0f, f.player.damage);

        // The car can crash again here, which leaves the stopped race as the one thing that blocks
        // the hit.
        f.player.canCrash = true;
        f.flow.gameStarted = false;
        f.player.OnCollisionEnter(PlayerFixture.Hit(traffic, 50000f));
        Assert.Equal(0f, f.player.damage);
    }

    [Fact]
    public void Near_misses_pay_a_growing_bonus_up_to_2000_and_build_a_combo()
    {
        using var f = new PlayerFixture();
        var traffic = f.Traffic("Hatchback", PlayerFixture.FarAway);
        var scores = new List<float>();
        for (int i = 0; i < 31; i++)
        {
            // The car is beside the player for one frame and gone in the next; the bonus is paid
            // in that second frame, so the score is read between the two.
            traffic.transform.position = f.Beside();
            f.Frame(120f);
            float before = f.player.score;
            traffic.transform.position = PlayerFixture.FarAway;
            f.Frame(120f);
            // One frame of driving at 120 km/h scores 120 × 0.02 × 0.05 besides the bonus.
            scores.Add(f.player.score - before - 0.12f);
        }
        // The expected values fit 100 × n ÷ 1.5 for the nth miss in a row, with a floor of 100: n
        // = 1 gives 66.7 and is raised to 100, n = 2 gives 133.3, and n = 30 reaches the cap of
        // 2000. The reported score drops the fraction, while the points added keep it.
        Assert.Equal(new[] { 100, 133, 200, 266, 333 }, f.nearMisses.Take(5).Select(n => n.score));
        Assert.Equal(133.333f, scores[1], 2);
        Assert.All(f.nearMisses.Skip(29), n => Assert.Equal(2000, n.score));
        Assert.All(f.nearMisses, n => Assert.Equal(QM_UI_DynamicScoreDisplayer.Side.Right, n.side));
        Assert.Equal((31, 31, 31), (f.player.nearMisses, f.player.combo, f.player.maxCombo));

        // Two seconds without one end the combo; the best stays.
        f.Frame(120f, 101);
        // The 101 frames of 0.02 s make 2.02 s, just past the limit.
        Assert.Equal((0, 31), (f.player.combo, f.player.maxCombo));
    }

    // Scoring needs the minimum speed (80 km/h); a near miss needs more than it.
    [Theory]
    [InlineData(79.9f, false, false)]
    [InlineData(80f, true, false)]
    [InlineData(80.5f, true, true)]
    public void Score_starts_at_the_minimum_speed_and_near_misses_above_it(float speed, bool scores, bool nearMiss)
    {
        using var f = new PlayerFixture();
        // The argument -1 puts the car on the left, so the row that pays also checks the reported
        // side.
        var traffic = f.Traffic("Hatchback", f.Beside(-1f));
        f.Frame(speed);
        traffic.transform.position = PlayerFixture.FarAway;
        f.Frame(speed);
        Assert.Equal(nearMiss ? 1 : 0, f.nearMisses.Count);
        if (nearMiss) Assert.Equal(QM_UI_DynamicScoreDisplayer.Side.Left, f.nearMisses[0].side);
        Assert.Equal(scores, f.player.score > 0f);
    }

    [Fact]
    public void Cars_passed_back_to_back_count_once_and_a_car_just_hit_counts_not_at_all()
    {
        using var f = new PlayerFixture();
        var first = f.Traffic("Bus", f.Beside());
        var second = f.Traffic("Lorry", PlayerFixture.FarAway);
        f.Frame(120f);
        (first.transform.position, second.transform.position) = (PlayerFixture.FarAway + Vector3.UnitX * 10f, f.Beside());
        // The cars changed places between two frames, so the side was not empty in any frame in
        // between; the pair yields one miss.
        f.Frame(120f);
        second.transform.position = PlayerFixture.FarAway;
        f.Frame(120f);
        Assert.Single(f.nearMisses);

        // A scrape too light to damage still means the car was not missed.
        first.transform.position = f.Beside();
        f.Frame(120f);
        // An impulse of 100 is a strength of 0.05, against the 4 needed for damage.
        f.player.OnCollisionEnter(PlayerFixture.Hit(first, 100f));
        first.transform.position = PlayerFixture.FarAway;
        f.Frame(120f);
        Assert.Single(f.nearMisses);

        // The next car that goes by untouched pays again.
        second.transform.position = f.Beside();
        f.Frame(120f);
        second.transform.position = PlayerFixture.FarAway;
        f.Frame(120f);
        Assert.Equal(2, f.nearMisses.Count);
    }

    [Fact]
    public void The_side_ray_keeps_the_nearest_traffic_car_and_ignores_hits_without_a_body()
    {
        using var f = new PlayerFixture();
        // Made first, so an engine that answered in creation order would report it first.
        var far = f.Traffic("Far", f.car.transform.position + new Vector3(2.6f, 0f, 0f));
        var near = f.Traffic("Near", f.car.transform.position + new Vector3(1.3f, 0f, 0f));
        f.Frame(120f);
        Assert.Equal("Near", f.player.currentTrafficCarNameRight);
        // Both cars leave in the same frame, yet one miss is paid, because only the nearest was
        // kept.
        far.transform.position = near.transform.position = PlayerFixture.FarAway;
        f.Frame(120f);
        Assert.Single(f.nearMisses);

        // The sign has no body, so it leaves no name on the player and pays nothing when it goes.
        var sign = f.Traffic("Sign", f.Beside(), withBody: false);
        f.Frame(120f);
        Assert.Null(f.player.currentTrafficCarNameRight);
        sign.transform.position = PlayerFixture.FarAway;
        f.Frame(120f);
        Assert.Single(f.nearMisses);
    }
}
