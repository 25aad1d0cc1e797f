/*
 * Checks how the traffic manager fills, places and parks its pool of cars. Each test builds a
 * TrafficFixture, whose constructor steps the host ten times, so the pool is already made and
 * placed when the test body goes on. The tests then call ReAlignTraffic or CheckIfClipping
 * directly, or move the camera and step the host to let the manager act by itself. Parked cars
 * stay in spawnedTrafficCars but are inactive, so position checks over the pool filter on
 * activity.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.Traffic;

public class TrafficManagerTests
{
    [Fact]
    public void The_pool_is_made_once_under_its_container_and_first_placed_near_then_re_placed_further_ahead()
    {
        var f = new TrafficFixture(cars: 24);
        var m = f.manager;

        Assert.Equal(24, m.spawnedTrafficCars.Count);
        Assert.All(m.spawnedTrafficCars, c => Assert.Same(m.spawnedTrafficCarsContainer!.transform, c.transform.parent));
        Assert.Equal(QM_TrafficManager.ContainerName, m.spawnedTrafficCarsContainer!.name);
        // The first placement: 60 m up to the near bound (they have driven a few metres since); a car that lands in
        // another's box waits, parked.
        Assert.True(f.Active.Count() >= 12, $"{f.Active.Count()} of 24 placed");
        // The fixture runs 10 × 0.02 = 0.2 s and places the cars after about 0.1 s, so the 4 m of
        // slack covers the remaining 0.1 s at up to 40 m/s.
        Assert.All(f.Active, c => Assert.InRange(c.transform.position.Z, 60f - 4f, m.minDistance + 4f));

        // With false, a car goes between minDistance and maxDistance instead of the nearer first
        // band; the camera is at z 0, so world z is the distance ahead.
        foreach (var car in m.spawnedTrafficCars) m.ReAlignTraffic(car, false);
        Assert.All(f.Active, c => Assert.InRange(c.transform.position.Z, m.minDistance, m.maxDistance));
        Assert.All(f.Active, c => Assert.Contains(MathF.Round(c.transform.position.X, 1), new[] { -4.8f, -1.6f, 1.6f, 4.8f }));
        f.host.Step(5, TrafficFixture.Dt);
        Assert.Equal(24, m.spawnedTrafficCars.Count);
    }

    [Fact]
    public void Cars_left_behind_by_the_camera_are_re_placed_ahead_while_the_race_runs()
    {
        var f = new TrafficFixture(cars: 10);
        var car = f.Active.First();
        float z = car.transform.position.Z;

        // The race is stopped before the camera moves, or the next step would already re-place the
        // car now 150 m behind.
        f.flow.gameStarted = false;
        f.camera.transform.position = new Vector3(0f, 3f, z + 150f);
        f.host.Step(2, TrafficFixture.Dt);
        Assert.True(car.transform.position.Z < z + 10f, "re-placed after the race");

        f.flow.gameStarted = true;
        f.host.Step(2, TrafficFixture.Dt);
        float cam = f.camera.transform.position.Z;
        Assert.All(f.manager.spawnedTrafficCars.Where(c => c.gameObject.activeSelf), c => Assert.InRange(c.transform.position.Z, cam - 100f, cam + f.manager.maxDistance));
        // The car may have landed in another's box and been parked, so its place is checked only
        // if it is still active.
        if (car.gameObject.activeSelf) Assert.InRange(car.transform.position.Z, cam + f.manager.minDistance - 1f, cam + f.manager.maxDistance + 1f);
    }

    [Theory]
    [InlineData(QM_GamePlayManager.Mode.TwoWay, true)]
    [InlineData(QM_GamePlayManager.Mode.OneWay, false)]
    public void On_the_two_way_road_cars_on_left_hand_lanes_face_the_player(QM_GamePlayManager.Mode mode, bool oncoming)
    {
        var f = new TrafficFixture(cars: 30, mode: mode);
        var left = f.Active.Where(c => c.currentLane!.leftSide).ToList();
        var right = f.Active.Where(c => !c.currentLane!.leftSide).ToList();
        Assert.NotEmpty(left);
        Assert.NotEmpty(right);

        Assert.All(left, c => Assert.Equal(oncoming, c.oppositeDirection));
        Assert.All(left, c => Assert.Equal(oncoming ? -1f : 1f, c.transform.forward.Z, 3));
        Assert.All(right, c => Assert.False(c.oppositeDirection));
        // 50 steps of 0.02 s give the cars one second to get moving.
        f.host.Step(50, TrafficFixture.Dt);
        // They drive their way: oncoming cars toward the camera.
        Assert.All(left, c => Assert.True(oncoming ? c.Rigid!.velocity.Z < -1f : c.Rigid!.velocity.Z > 1f));
    }

    [Fact]
    public void Only_lanes_with_a_path_take_cars_and_a_road_without_any_parks_them_all()
    {
        QM_LaneManager.Lane[] Lanes(QM_LaneManager owner) =>
        [
            new() { lane = null },
            new() { lane = TrafficFixture.Lane(owner, -1.6f, false, waypoints: 1) },
            new() { lane = TrafficFixture.Lane(owner, 1.6f, false) },
        ];
        // configure runs before the first step, so the pool is placed on these lanes only; a
        // missing path and a single waypoint both rule a lane out, which leaves x 1.6.
        var f = new TrafficFixture(cars: 8, configure: m => m.LaneManager!.lanes = Lanes(m.LaneManager));
        Assert.NotEmpty(f.Active);
        Assert.All(f.Active, c => Assert.Equal(1.6f, c.transform.position.X, 2));

        f.laneManager.lanes = [new() { lane = null }, new() { lane = TrafficFixture.Lane(f.laneManager, 4.8f, false, waypoints: 0) }];
        foreach (var car in f.manager.spawnedTrafficCars) f.manager.ReAlignTraffic(car, false);
        Assert.Empty(f.Active);
    }

    [Fact]
    public void A_car_placed_into_another_cars_detection_box_is_parked()
    {
        var f = new TrafficFixture(cars: 2);
        var a = f.manager.spawnedTrafficCars[0];
        var b = f.manager.spawnedTrafficCars[1];
        // Either car may have been parked by the first placement, so both are switched on before
        // they are set 6 m apart in one lane.
        a.gameObject.SetActive(true);
        b.gameObject.SetActive(true);
        a.transform.position = new Vector3(1.6f, 0f, 200f);
        b.transform.position = new Vector3(1.6f, 0f, 206f);
        Assert.True(f.manager.CheckIfClipping(b.triggerCollider));

        b.transform.position = new Vector3(-4.8f, 0f, 260f);
        Assert.False(f.manager.CheckIfClipping(b.triggerCollider));
        Assert.False(f.manager.CheckIfClipping(null));
    }
}
