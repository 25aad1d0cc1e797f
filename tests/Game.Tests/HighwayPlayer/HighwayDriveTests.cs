using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Mode = QM_GamePlayManager.Mode;

namespace Game.Tests.HighwayPlayer;

/// <summary>The sports car racing down "HighwayTest" at full throttle, its lane assist steering, past parked cars.</summary>
public class HighwayDriveTests
{
    // The car's collisions as the physics engine reports them.
    private sealed class HitLog : Behaviour
    {
        public readonly List<(Collider other, Vector3 impulse)> hits = new();
        public override void OnCollisionEnter(Collision collision) => hits.Add((collision.collider, collision.impulse));
    }

    private sealed class Race
    {
        public readonly Host host;
        public readonly QM_GamePlayManager flow;
        public readonly VEX_Inputs record = new() { throttleInput = 1f };
        public readonly VEX_CarController car;
        public readonly QM_Player player;
        public readonly QM_Lane lane;
        public readonly int trafficLayer;
        public readonly List<QM_UI_DynamicScoreDisplayer.Side> nearMisses = new();

        public Race()
        {
            host = Host.CreateHeadless(new ManualClock());
            Debug.echoToConsole = false;
            Resources.UnloadUnusedAssets();
            // The same bends every run.
            Engine.Random.InitState(23);
            HighwayContent.Register();
            HighwayTestScene.Register();
            SceneManager.LoadScene(HighwayTestScene.SceneName);
            // Later tests get random numbers as they would without this one.
            Engine.Random.InitState(Environment.TickCount);
            flow = PlayerFixture.Race(Mode.OneWay);
            // The countdown: the car rolls, nothing counts yet.
            flow.gameStarted = false;
            VEX_Singleton<VEX_InputManager>.Instance.OverrideInputs(record);
            car = VEX_SceneManager.Instance.activePlayerVehicle!;
            player = car.GetComponent<QM_Player>()!;
            trafficLayer = player.TrafficLayer;
            lane = car.Inputs!.FindClosestLane(car.transform.position)!;
            QM_Player.OnNearMiss += (_, _, side) => nearMisses.Add(side);
        }

        public void Step(int frames = 1) => host.Step(frames, 0.02f);

        /// <summary>Drives on until the car is <paramref name="metres"/> past <paramref name="z"/> (at most a minute).</summary>
        public void DriveTo(float z, float metres = 10f)
        {
            for (int i = 0; i < 3000 && car.transform.position.Z < z + metres; i++) Step();
        }

        /// <summary>
        /// A parked car on the traffic layer <paramref name="ahead"/> metres ahead by the car's line as it holds its
        /// lane: its near side <paramref name="gap"/> metres from the car's middle, to the right for a positive gap, to
        /// the left for a negative; across the car's line for 0. Placed when the car is 40 m short of it.
        /// </summary>
        public GameObject Parked(string name, float ahead, float gap)
        {
            float z = car.transform.position.Z + ahead;
            DriveTo(z - 40f, 0f);
            var here = car.transform.position;
            float offset = here.X - lane.FindClosestPointOnPath(here, out _).X;
            var p = lane.FindClosestPointOnPath(new Vector3(here.X, here.Y, z), out _);
            const float halfWidth = 0.9f;
            var go = new GameObject(name) { layer = trafficLayer };
            go.transform.position = new Vector3(p.X + offset + gap + MathF.Sign(gap) * halfWidth, p.Y + 0.75f, z);
            go.AddComponent<BoxCollider>().size = new Vector3(2f * halfWidth, 1.5f, 4.4f);
            go.AddComponent<Rigidbody>().isKinematic = true;
            return go;
        }

        public void UpToSpeed(float kmh)
        {
            for (int i = 0; i < 1000 && car.speed < kmh; i++) Step();
            flow.gameStarted = true;
        }
    }

    [Fact]
    public void A_parked_car_1_5_m_from_the_car_line_is_a_near_miss_and_one_4_m_away_is_not()
    {
        var race = new Race();
        race.UpToSpeed(100f);
        var near = race.Parked("Near", 80f, 1.5f);
        race.DriveTo(near.transform.position.Z);
        Assert.Equal([QM_UI_DynamicScoreDisplayer.Side.Right], race.nearMisses);
        Assert.True(race.player.score > 100f);
        var far = race.Parked("Far", 80f, -4f);
        race.DriveTo(far.transform.position.Z);
        Assert.Single(race.nearMisses);
        Assert.Equal(1, race.player.nearMisses);
        Assert.Equal(0f, race.player.damage);
        Assert.True(race.player.distance > 0.12f, $"{race.player.distance} km");
    }

    [Fact]
    public void Running_into_a_parked_car_at_speed_takes_damage_by_the_impulse_of_the_hit()
    {
        var race = new Race();
        var log = race.car.gameObject.AddComponent<HitLog>();
        race.UpToSpeed(90f);
        race.Parked("Stopped", 80f, 0f);
        race.Step(150);

        // Every hit with traffic at strength 4 or more adds three times its strength, until the damage passes 100.
        float expected = 0f;
        foreach (var (other, impulse) in log.hits)
        {
            float x = impulse.Length() / 2000f;
            if (expected <= 100f && other.gameObject.layer == race.trafficLayer && x >= 4f) expected += 3f * x;
        }
        Assert.True(expected > 12f, $"a hit at 90 km/h counts: {expected}");
        Assert.Equal(MathF.Min(expected, 100f), race.player.damage, 2);
        Assert.Equal(0, race.player.combo);
    }

    [Fact]
    public void Steered_at_the_barrier_the_car_is_pushed_back_before_it_gets_there_and_takes_no_damage()
    {
        var race = new Race();
        race.UpToSpeed(90f);
        var path = QM_PathManager.Instance;
        float widest = 0f;
        for (int i = 0; i < 250; i++)
        {
            race.record.steerInput = 1f;
            race.Step();
            var c = path.FindClosestPointOnPath(race.car.transform.position, out _);
            widest = MathF.Max(widest, race.car.transform.position.X - c.X);
        }
        // The barrier's face stands 9.35 m out; the road's width (6.6 m) is where the push begins.
        Assert.InRange(widest, 6.6f, 9.35f - 1f);
        Assert.Equal(0f, race.player.damage);
        Assert.False(race.player.crashed);
    }

    // Stopped, driving backwards, just under 10 km/h; and just over it, which is left alone.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    [InlineData(2.7f, true)]
    [InlineData(3.1f, false)]
    public void A_car_crawling_in_the_race_is_put_back_15_m_ahead_of_its_path_point_at_12_m_s(float metresPerSecond, bool reset)
    {
        var race = new Race();
        race.Step(100);
        var point = QM_PathManager.Instance.closestPathPointToPlayer!;
        var expected = point.position + point.up * 2f + point.forward * 15f;
        var body = race.car.Rigid!;
        body.velocity = race.car.transform.forward * metresPerSecond;
        race.flow.gameStarted = true;
        race.Step();
        if (!reset)
        {
            Assert.True(Vector3.Distance(expected, race.car.transform.position) > 5f);
            return;
        }
        Assert.True(Vector3.Distance(expected, race.car.transform.position) < 0.5f, $"{race.car.transform.position} near {expected}");
        Assert.Equal(12f, body.velocity.Z, 0);
    }
}
