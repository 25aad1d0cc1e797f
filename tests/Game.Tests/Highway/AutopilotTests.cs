/*
 * Puts the sports car under the autopilot on a straight strip with four lanes and sends it at
 * kinematic boxes that move slower than it does. Strip builds the world, the lanes and the pilot;
 * Slow adds the boxes, which a Mover pushes along each physics step. The tests step the current
 * host and ask Touching after every step, so a brief contact is not missed. The last test turns
 * avoidance off and expects a hit, which shows that the check can fail the others.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Kavrolo.Tools;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.Highway;

/// <summary>The autopilot on a straight four-lane strip among slow boxes that stand in for traffic.</summary>
public class AutopilotTests
{
    /// <summary>
    /// Lane centres in metres, 3.5 m apart and symmetric about x = 0; the car starts in index 2, at
    /// 1.75.
    /// </summary>
    private static readonly float[] LaneX = [-5.25f, -1.75f, 1.75f, 5.25f];

    /// <summary>Moves a kinematic box along +z at a steady speed, as a traffic car does.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// In metres per second, unlike the km/h that Slow takes.
        /// </summary>
        public float speed;

        public override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // A kinematic body isn't moved by forces, so the box keeps its speed even when it is
            // hit.
            body.MovePosition(body.position + Vector3.UnitZ * speed * Time.fixedDeltaTime);
        }
    }

    /// <summary>
    /// Returns the car and its pilot in a new host. The host becomes Host.Current, which is where
    /// the tests fetch it, so they must call this first and add their boxes afterwards.
    /// </summary>
    private static (VEX_CarController car, Autopilot pilot) Strip(float length = 6000f)
    {
        TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        TestDriveScene.BuildFlatGround(new Vector3(0f, 0f, length * 0.5f - 100f), 60f, length);
        var managerGo = new GameObject("QM_LaneManager");
        var manager = managerGo.AddComponent<QM_LaneManager>();
        manager.lanes = new QM_LaneManager.Lane[LaneX.Length];
        for (int i = 0; i < LaneX.Length; i++)
        {
            var laneGo = new GameObject("Lane_" + (i + 1), managerGo.transform);
            var lane = laneGo.AddComponent<QM_Lane>();
            for (float z = -100f; z <= length; z += 20f)
            {
                var point = new GameObject("Waypoint", laneGo.transform);
                point.transform.position = new Vector3(LaneX[i], 0f, z);
                lane.points.Add(point.transform);
            }
            // The manager's lane array follows LaneX, so a lane has the same index in both.
            manager.lanes[i] = new QM_LaneManager.Lane { lane = lane };
        }
        var car = VEX.SpawnTKV(CarTemplates.Get(CarTemplates.SportsCar), new Vector3(LaneX[2], 0.05f, 0f), Quaternion.Identity, true, true, true)!;
        var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
        pilot.car = car;
        return (car, pilot);
    }

    private static GameObject Slow(float x, float z, float speedKmh)
    {
        var go = new GameObject("Slow car");
        go.transform.position = new Vector3(x, 0.8f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(1.9f, 1.5f, 4.4f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // For example, 60 km/h becomes about 16.7 m/s.
        go.AddComponent<Mover>().speed = speedKmh / 3.6f;
        return go;
    }

    private static bool Touching(VEX_CarController car, GameObject box)
    {
        // Compares centre distances along the world axes and ignores how far the car is turned. A
        // car level with the box but one lane away is 3.5 m aside and doesn't count; in the same
        // lane it counts once the centres are under 4.6 m apart.
        var d = car.transform.position - box.transform.position;
        return MathF.Abs(d.X) < 2.1f && MathF.Abs(d.Z) < 4.6f;
    }

    [Fact]
    public void Passes_slow_cars_in_its_lane_without_touching_them()
    {
        var (car, pilot) = Strip();
        var boxes = new[] { Slow(LaneX[2], 150f, 60f), Slow(LaneX[1], 400f, 60f), Slow(LaneX[2], 650f, 60f) };
        var host = Host.Current;
        bool touched = false;
        // These 2400 steps are 48 s, in which a 60 km/h box covers 800 m. The last one ends near z
        // = 1450, so the car must average about 110 km/h to be 10 m past it.
        for (int i = 0; i < 2400; i++)
        {
            host.Step(1, 0.02f);
            foreach (var b in boxes) touched |= Touching(car, b);
        }
        Assert.False(touched, "the autopilot drove into a slow car");
        Assert.True(pilot.laneChanges >= 2, $"only {pilot.laneChanges} lane changes");
        foreach (var b in boxes) Assert.True(car.transform.position.Z > b.transform.position.Z + 10f, "a slow car is still ahead");
        Assert.True(car.speed > 100f, $"speed {car.speed} km/h after passing");
        Assert.InRange(car.transform.position.X, -7f, 7f);
    }

    [Fact]
    public void Follows_without_touching_when_every_lane_is_blocked()
    {
        var (car, pilot) = Strip();
        // One box per lane, level with each other and equally fast, so no gap ever opens.
        var boxes = LaneX.Select(x => Slow(x, 200f, 50f)).ToArray();
        var host = Host.Current;
        bool touched = false;
        for (int i = 0; i < 2000; i++)
        {
            host.Step(1, 0.02f);
            foreach (var b in boxes) touched |= Touching(car, b);
        }
        Assert.False(touched, "the autopilot drove into the wall of cars");
        // The range brackets the boxes' 50 km/h: the car must have matched their pace, neither
        // stopping nor pushing on.
        Assert.InRange(car.speed, 35f, 65f);
        Assert.True(pilot.obstacleDistance < pilot.lookAhead, "it no longer sees the cars ahead");
    }

    [Fact]
    public void Without_avoidance_it_drives_into_what_is_ahead()
    {
        var (car, pilot) = Strip();
        pilot.avoidTraffic = false;
        var box = Slow(LaneX[2], 120f, 40f);
        var host = Host.Current;
        bool touched = false;
        for (int i = 0; i < 1000 && !touched; i++)
        {
            host.Step(1, 0.02f);
            touched = Touching(car, box);
        }
        Assert.True(touched);
        // Rules out that the car met the box while changing lanes.
        Assert.Equal(0, pilot.laneChanges);
    }
}
