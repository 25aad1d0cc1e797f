/*
 * Checks the aids that act on a car during a race: indicators that follow held steering, the
 * barrier's push, the stabilizer's pull toward the lane, and the handling of missing parts. Each
 * test builds a PlayerFixture, sets steering, position or velocity, and calls Frame to run 0.02 s
 * physics steps before it reads the result. A push asked for in one step shows in the velocity in
 * the next, so the frame counts are part of what is tested. The fixture listens to static events
 * and must be disposed, hence the using declarations.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Object = Engine.Object;

namespace Game.Tests.HighwayPlayer;

public class DrivingAidTests
{
    [Fact]
    public void Holding_the_steering_to_one_side_sets_that_indicator_and_letting_go_clears_it()
    {
        using var f = new PlayerFixture(body: true);
        var lights = f.car.Lights!;
        f.record.steerInput = 0.8f;
        // Five frames are 0.1 s, too short to count as holding. The 20 that follow make 0.5 s, by
        // which time the lamp must be on.
        f.Frame(0f, 5);
        Assert.False(lights.indicatorsRight);
        f.Frame(0f, 20);
        Assert.True(lights.indicatorsRight);
        Assert.False(lights.indicatorsLeft);

        f.record.steerInput = -0.8f;
        f.Frame(0f, 25);
        Assert.False(lights.indicatorsRight);
        Assert.True(lights.indicatorsLeft);

        // The car takes the stage's steering in the next physics step, so the lamp goes out a frame later.
        f.record.steerInput = 0.2f;
        // Steering of 0.2 is not centred, yet it counts as letting go.
        f.Frame(0f, 2);
        Assert.False(lights.indicatorsLeft || lights.indicatorsRight);
    }

    [Fact]
    public void The_barrier_eases_a_car_back_once_per_step_however_many_of_its_colliders_are_inside()
    {
        using var f = new PlayerFixture();
        var barrier = new GameObject("Barrier Guard");
        barrier.transform.position = new Vector3(6f, 1f, 0f);
        var box = barrier.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on X 6 and 4 m wide, the trigger spans X 4 to 8, so the car placed at X 6 starts
        // inside it.
        box.size = new Vector3(4f, 3f, 40f);
        barrier.AddComponent<QM_BarrierCollisionProtector>().collisionSide = QM_BarrierCollisionProtector.CollisionSide.Right;

        var root = VehicleFixture.Root("Other Car");
        root.transform.position = new Vector3(6f, 1f, 0f);
        root.AddComponent<VEX_CarController>().ineffectiveBehavior = true;
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Three separate colliders at Z -1, 0 and 1 are all inside the trigger, so a push given
        // per collider would act three times.
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Panel " + i, root.transform);
            part.transform.localPosition = new Vector3(0f, 0f, i - 1f);
            part.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 0.9f);
        }
        var car = VehicleFixture.Spawn(root);
        body.velocity = new Vector3(3f, 0f, 20f);
        body.angularVelocity = new Vector3(0.2f, 0.5f, 0.1f);
        // Overlaps begin in the first step and stay from the second.
        f.Frame(0f, 2);

        // The guard removes the speed toward the barrier and the yaw and roll, but keeps the
        // forward speed and the pitch rate.
        Assert.Equal(0f, body.velocity.X, 3);
        Assert.Equal(20f, body.velocity.Z, 2);
        Assert.Equal((0f, 0f), (body.angularVelocity.Y, body.angularVelocity.Z));
        Assert.Equal(0.2f, body.angularVelocity.X, 2);
        // The push asked for in that step acts in the next one; with the guard gone it is all the car gets.
        Object.DestroyImmediate(barrier);
        f.Frame(0f);
        // One push gives 1 m/s away from the barrier; one for each panel would have given 3.
        Assert.Equal(-1f, body.velocity.X, 3);
        Assert.NotNull(car);
    }

    [Fact]
    public void The_stabilizer_turns_and_pulls_the_car_toward_its_lane_and_damps_its_yaw()
    {
        using var f = new PlayerFixture(body: true);
        var stabilizer = f.car.gameObject.AddComponent<QM_PlayerStabilizer>();
        var lanes = new GameObject("QM_LaneManager").AddComponent<QM_LaneManager>();
        var lane = new GameObject("Lane", lanes.transform).AddComponent<QM_Lane>();
        // Two waypoints at X -2 make a straight lane along Z, so sideways distance and heading
        // error can be read directly from the car's pose.
        foreach (float z in new[] { -100f, 300f })
        {
            var p = new GameObject("Waypoint", lane.transform);
            p.transform.position = new Vector3(-2f, 0f, z);
            lane.points.Add(p.transform);
        }
        lanes.lanes = [new QM_LaneManager.Lane { lane = lane }];
        var body = f.car.Rigid!;

        // On the lane and along it: only the yaw damping acts.
        f.car.transform.position = new Vector3(-2f, 1f, 0f);
        body.angularVelocity = new Vector3(0f, 1f, 0f);
        f.Frame(0f);
        // One step keeps 92.5% of the yaw rate, so 1 rad/s becomes 0.925.
        Assert.Equal(0.925f, body.angularVelocity.Y, 0.002f);

        // 10° off to the right, 2 m right of the lane: a yaw change back of 10 × 0.002 rad/s and a sideways one of
        // 0.002 × 10 × 2 m/s to the left, both acting in the step after the damping.
        f.car.transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.Euler(0f, 10f, 0f));
        body.angularVelocity = Vector3.Zero;
        body.velocity = Vector3.Zero;
        f.Frame(0f);
        Assert.Equal(-0.02f, body.angularVelocity.Y, 3);
        Assert.Equal(-0.04f, body.velocity.X, 3);

        // The car is still turned and off its lane, so there is something to correct; zero
        // velocity shows that the stabilizer leaves a car without control alone.
        f.car.canControl = false;
        body.angularVelocity = Vector3.Zero;
        body.velocity = Vector3.Zero;
        f.Frame(0f);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.NotNull(stabilizer);
    }

    [Fact]
    public void Missing_lanes_aerodynamics_or_race_flow_are_passed_over_with_one_log_line_each()
    {
        using var f = new PlayerFixture(aero: false);
        var traffic = f.Traffic("Hatchback", f.Beside());
        f.Frame(120f, 30);
        // The traffic car goes from beside the player to far down the road, so a pass has begun
        // and ended before the near misses are checked.
        traffic.transform.position = PlayerFixture.FarAway;
        f.Frame(120f, 30);
        Assert.Empty(f.nearMisses);
        // Sixty frames have run by now, so a single match means the message is not repeated each
        // frame.
        Assert.Single(f.logs, l => l.Contains("aerodynamics"));
        Assert.Single(f.logs, l => l.Contains("lanes"));

        Object.DestroyImmediate(f.flow.gameObject);
        f.Frame(120f, 30);
        Assert.Single(f.logs, l => l.Contains("race flow"));
        // Frame still sets the car's own speed to 120, so the 0 shows that the player takes no
        // speed from it without a race flow.
        Assert.Equal(0f, f.player.speed);
        Assert.Empty(f.errors);
    }
}
