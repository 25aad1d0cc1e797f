/*
 * Drives a sports car with the AI driver through physics steps and checks what it does with
 * waypoints, with a target, without waypoints and when switched off. Each test spawns a car from a
 * DriveFixture, hangs a driver under the car's add-ons manager and then sets the driver's mode or
 * waypoints. Distances are measured on the ground plane from car positions, so the driver's own
 * counters are checked against an independent measure.
 */
using System.Numerics;
using Engine;
using Game.Tests.Drive;
using Kavrolo;

namespace Game.Tests.VehicleAI;

public class AITests
{
    /// <summary>
    /// The driver's object is parented under the add-ons manager, and the assertion makes sure the
    /// manager reports this very driver as its AI before a test goes on.
    /// </summary>
    private static VEX_AI Driver(VEX_CarController car)
    {
        var ai = new GameObject("AI", car.OtherAddonsManager!.transform).AddComponent<VEX_AI>();
        Assert.Same(ai, car.OtherAddonsManager.AI);
        return ai;
    }

    // A loop of waypoints on a circle, counter-clockwise seen from above, starting ahead of a car at the origin.
    private static VEX_AIWaypointsContainer Loop(int count, float radius, float speed)
    {
        var root = new GameObject("Waypoints");
        // The root sleeps until its waypoints and container are in place, so the container wakes
        // with its children already there.
        root.SetActive(false);
        var center = new Vector3(-radius, 0f, 60f);
        for (int i = 0; i < count; i++)
        {
            // Waypoint 0 lies at (0, 0, 60) for any radius, because the centre is shifted left by
            // the radius. With count 4 and radius 30 the others follow at (-30, 90), (-60, 60) and
            // (-30, 30) in x and z.
            float a = MathF.PI * 2f * i / count;
            var point = new GameObject("Waypoint " + i, root.transform);
            point.transform.position = center + new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
            point.AddComponent<VEX_Waypoint>().targetSpeed = speed;
        }
        var container = root.AddComponent<VEX_AIWaypointsContainer>();
        root.SetActive(true);
        return container;
    }

    [Fact]
    public void The_driver_reaches_each_waypoint_of_a_loop_in_order_and_counts_the_lap()
    {
        using var f = new DriveFixture();
        var container = Loop(6, 50f, 60f);
        Assert.Equal(6, container.waypoints.Count);
        var car = f.Spawn(CarTemplates.SportsCar);
        var spawned = new List<VEX_CarController>();
        Action<VEX_CarController> onSpawn = spawned.Add;
        // Subscribed before the driver is created, since the event is raised while it is being
        // added; the finally block takes the handler off the static event.
        VEX_Events.OnVEXAISpawned += onSpawn;
        VEX_AI ai;
        try { ai = Driver(car); }
        finally { VEX_Events.OnVEXAISpawned -= onSpawn; }
        Assert.Same(car, Assert.Single(spawned));
        ai.waypointsContainer = container;
        Assert.True(car.Inputs!.overridePlayerInputs, "the driver takes the car's inputs");

        // Measured here, not by the driver's own counter: the next waypoint of the loop is reached when the car
        // comes within the pass distance of it.
        int next = 0, reached = 0;
        float fastest = 0f;
        var points = container.waypoints.Select(w => w.transform.position).ToArray();
        // The goal is one more waypoint than the loop has: for 6 points the seventh hit is
        // waypoint 0 again, which closes the lap. The step limit ends the run if the car gets
        // stuck.
        for (int i = 0; i < 3000 && reached < points.Length + 1; i++)
        {
            f.Step();
            fastest = MathF.Max(fastest, car.speed);
            var p = car.transform.position;
            // A car near a waypoint out of turn fails the test. The one just passed is excepted,
            // as the car is still beside it, and nothing counts before the first hit. Adding the
            // length before the modulo keeps the index positive: with next 0 of 6 it gives 5.
            for (int k = 0; k < points.Length; k++)
                if (k != next && Flat(p, points[k]) < 8f && reached > 0 && k != (next + points.Length - 1) % points.Length)
                    Assert.Fail($"the car came to waypoint {k} before waypoint {next}");
            if (Flat(p, points[next]) < ai.nextWaypointPassDistance)
            {
                reached++;
                next = (next + 1) % points.Length;
            }
        }
        Assert.True(reached > points.Length, $"reached {reached} waypoints of a loop of {points.Length} in a minute");
        Assert.Equal(1, ai.lap);
        Assert.True(ai.totalWaypointsPassed >= points.Length + 1);
        // The waypoints ask for 60, so the top speed must show that the car really drove and did
        // not run far past that target.
        Assert.InRange(fastest, 30f, 75f);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void After_its_last_lap_the_driver_stops_the_car()
    {
        using var f = new DriveFixture();
        var container = Loop(4, 30f, 50f);
        var car = f.Spawn(CarTemplates.SportsCar);
        var ai = Driver(car);
        ai.waypointsContainer = container;
        ai.stopAfterLap = true;
        ai.stopLap = 1;
        // Stops at the first step that shows the finished lap, so the 300 steps below are the time
        // the car has to brake to a standstill.
        for (int i = 0; i < 3000 && ai.lap < 1; i++) f.Step();
        Assert.Equal(1, ai.lap);
        f.Step(300);
        Assert.True(car.absoluteSpeed < 1f, $"still at {car.speed:F1} km/h after the last lap");
    }

    [Theory]
    [InlineData(false, "Waypoints Container Couldn't Found!")]
    [InlineData(true, "Waypoints Container Doesn't Have Any Waypoints!")]
    public void Without_waypoints_the_driver_holds_the_car_and_says_so_once(bool emptyContainer, string message)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var ai = Driver(car);
        if (emptyContainer) ai.waypointsContainer = new GameObject("Waypoints").AddComponent<VEX_AIWaypointsContainer>();
        f.Step(100);
        // The condition lasts for all 100 steps, yet the list must hold exactly one message, so a
        // driver that logs on each step fails here.
        Assert.Equal(new[] { message }, f.errors);
        Assert.Equal(1f, ai.handbrakeInput);
        Assert.Equal(0f, ai.throttleInput);
        Assert.True(car.absoluteSpeed < 1f);
    }

    [Fact]
    public void Chasing_drives_up_to_the_target_and_following_keeps_its_distance()
    {
        using var f = new DriveFixture();
        // The driver is never given this object; the later check on targetChase shows that it
        // found the target itself, with the tag set here.
        var target = new GameObject("Target") { tag = "Player" };
        target.transform.position = new Vector3(40f, 0f, 120f);
        var chaser = f.Spawn(CarTemplates.SportsCar);
        var ai = Driver(chaser);
        ai.navigationMode = VEX_AI.NavigationMode.ChaseTarget;
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 1000; i++)
        {
            f.Step();
            // The nearest approach is kept over the whole run, because a chaser may overshoot and
            // end farther away than it came.
            closest = MathF.Min(closest, Flat(chaser.transform.position, target.transform.position));
        }
        Assert.Same(target.transform, ai.targetChase);
        Assert.True(closest < 5f, $"the chaser came within {closest:F1} m of its target");

        // Puts the car back at the origin, about 126 m from the target, so that following starts
        // from afar and not from where the chase ended.
        VEX.Transport(chaser, Vector3.Zero, Quaternion.Identity);
        ai.navigationMode = VEX_AI.NavigationMode.FollowTarget;
        f.Step(1500);
        float distance = Flat(chaser.transform.position, target.transform.position);
        // The band is lopsided: the car may roll up to 12 m inside the stop distance but may halt
        // only 3 m short of it.
        Assert.InRange(distance, ai.stopFollowDistance - 12f, ai.stopFollowDistance + 3f);
        Assert.True(chaser.absoluteSpeed < 2f, $"the follower still drives at {chaser.speed:F1} km/h");
    }

    [Fact]
    public void Switched_off_the_driver_gives_the_car_back_and_announces_it()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var ai = Driver(car);
        var gone = new List<VEX_CarController>();
        Action<VEX_CarController> onGone = gone.Add;
        VEX_Events.OnVEXAIDestroyed += onGone;
        // Disabling the component is enough to raise the destroyed event and release the inputs;
        // the object itself stays.
        try { ai.enabled = false; }
        finally { VEX_Events.OnVEXAIDestroyed -= onGone; }
        Assert.Same(car, Assert.Single(gone));
        Assert.False(car.Inputs!.overridePlayerInputs);
    }

    /// <summary>
    /// Leaves out height, so the car's ride height and suspension travel do not count towards a
    /// distance.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
