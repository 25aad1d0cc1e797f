using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.Traffic;

/// <summary>Traffic on the real endless highway, with the camera driving down the road as a race's would.</summary>
public class TrafficOnHighwayTests
{
    [Theory]
    [InlineData(QM_GamePlayManager.Mode.OneWay)]
    [InlineData(QM_GamePlayManager.Mode.TwoWay)]
    public void Traffic_rides_on_the_road_surface_and_keeps_to_the_carriageway(QM_GamePlayManager.Mode mode)
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        HighwayContent.Register();
        TrafficTemplates.Register();
        var road = HighwayRoad.Build(mode == QM_GamePlayManager.Mode.TwoWay ? RoadStyle.TwoWay : RoadStyle.OneWay);
        var flow = new GameObject("Flow").AddComponent<QM_GamePlayManager>();
        // Only the race state is wanted: a running race flow would spawn its own car and count down.
        flow.enabled = false;
        flow.mode = mode;
        flow.gameStarted = true;
        var camera = new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 3f, 0f);
        // The road path keeps itself sorted around the player; a stand-in rides with the camera.
        var player = new GameObject("Player").AddComponent<QM_Player>();
        QM_Events.Event_OnPlayerSpawned(player);
        var traffic = new GameObject("Traffic").AddComponent<QM_TrafficManager>();
        traffic.trafficCars = TrafficTemplates.Pool(20);
        int roadOnly = 1 << 0;

        for (int second = 0; second < 30; second++)
        {
            host.Step(50, 0.02f);
            camera.transform.position += new Vector3(0f, 0f, 25f);
            player.transform.position = camera.transform.position - new Vector3(0f, 3f, -6f);
            foreach (var car in traffic.spawnedTrafficCars.Where(c => c.gameObject.activeInHierarchy))
            {
                var p = car.transform.position;
                // Behind the camera the road is taken up and laid again ahead; those cars are about to be re-placed.
                if (p.Z < camera.transform.position.Z - 40f) continue;
                Assert.True(Physics.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 4f, roadOnly, QueryTriggerInteraction.Ignore),
                    $"{car.name} at {p} has no road under it");
                Assert.Equal(hit.point.Y + car.spawnHeight, p.Y, 2);
                var lane = road.laneManager.FindClosestPointOnLane(car.currentLane!, p, out _);
                if (car.changingLines == QM_TrafficCar.ChangingLines.Straight)
                    Assert.True(MathF.Abs(lane.X - p.X) < 0.6f, $"{car.name} at {p} is {lane.X - p.X} m off its lane");
                if (!car.crashed) Assert.Equal(car.oppositeDirection ? -1f : 1f, MathF.Sign(car.transform.forward.Z));
            }
        }
        Assert.True(traffic.placements > 20, $"{traffic.placements} placements");
        Assert.Contains(traffic.spawnedTrafficCars, c => c.oppositeDirection == (mode == QM_GamePlayManager.Mode.TwoWay));
    }
}
