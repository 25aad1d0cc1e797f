/*
 * Drives the player's car 20 km along the test highway at full throttle and checks every ten
 * frames that it stays in its lane, near the road's middle and at a sensible height. The scene
 * must be registered before it is loaded, and 50 frames run before the car, lane and road are
 * looked up. Recycling is followed through the static OnRoadAligned event, and the count of live
 * meshes shows whether anything piles up.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.Roads;

public class HighwayDriveTests
{
    [Fact]
    public void On_the_test_highway_the_lane_assist_holds_the_car_in_its_lane_for_20_km_while_the_road_is_recycled()
    {
        var host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        // The same bends on every run, whatever ran before.
        Engine.Random.InitState(7);
        HighwayTestScene.Register();
        SceneManager.LoadScene(HighwayTestScene.SceneName);
        host.Step(50, 0.02f);
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        var input = car.GetComponentInChildren<VEX_Input>()!;
        var path = QM_PathManager.Instance;
        var road = QM_CurvedRoadManager.Instance!;
        var lane = input.FindClosestLane(car.transform.position);
        Assert.NotNull(lane);
        Assert.Same(car.GetComponent<QM_Player>(), path.player);

        // The mesh baseline is taken once, in the pass where frame is 500, after 510 steps or 10.2
        // s of driving. It is compared only at the end of the drive.
        int moves = 0, live = 0;
        QM_CurvedRoadManager.onRoadAligned count = _ => moves++;
        QM_CurvedRoadManager.OnRoadAligned += count;
        try
        {
            // Full throttle and nothing else: the steering is the lane assist's alone.
            VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { throttleInput = 1f });
            float startZ = car.transform.position.Z;
            for (int frame = 0; car.transform.position.Z - startZ < 20000f; frame += 10)
            {
                // The limit of 30000 frames is 600 s of game time, so the car must average at
                // least about 33 m/s. It also ends the loop if the car gets stuck.
                Assert.True(frame < 30000, $"the car got only {(car.transform.position.Z - startZ) / 1000f:F1} km in {frame * 0.02f:F0} s");
                host.Step(10, 0.02f);
                // The car's skid marks and pools are made in the first seconds; from then on nothing may pile up.
                if (frame == 500) live = Mesh.liveCount;
                var position = car.transform.position;
                Assert.Same(lane, input.FindClosestLane(position));
                var middle = path.FindClosestPointOnPath(position, out _);
                var piece = path.FindRoadByPlayer();
                Assert.NotNull(piece);
                float off = new Vector2(position.X - middle.X, position.Z - middle.Z).Length();
                Assert.True(off < piece!.roadWidth, $"the car is {off:F1} m from the road's middle at {position.Z / 1000f:F2} km");
                Assert.True(position.Y > -0.5f && position.Y < 2f, $"the car is at height {position.Y:F2} m");
                Assert.True(BenchRoadAhead(road, position) >= 600f, $"only {BenchRoadAhead(road, position):F0} m of road ahead");
            }
            Assert.True(moves >= 20000f / RoadTemplates.PieceLength - 2f, $"only {moves} pieces were moved to the front in 20 km");
            Assert.Equal(live, Mesh.liveCount);
        }
        finally
        {
            QM_CurvedRoadManager.OnRoadAligned -= count;
        }
    }

    /// <summary>
    /// Takes the largest end z over all the pieces, since recycling moves pieces without reordering
    /// the list and the last entry need not be the front one.
    /// </summary>
    private static float BenchRoadAhead(QM_CurvedRoadManager road, Vector3 from) =>
        road.spawnedRoads.Max(p => p.endPoint!.position.Z) - from.Z;
}
