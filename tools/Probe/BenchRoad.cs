using System.Diagnostics;
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// The endless road under a driving car: the sports car on "HighwayTest", headless, full throttle with the lane
/// assist steering, one 0.02 s step per frame for --seconds of game time (default 180). Times each piece move (the
/// move, the bend, the collider bake and the path and lane updates it triggers) and the frames, counts what the
/// frames allocate apart from the moves (all of it, and the road's own share), the live meshes at the start and the end, and how well the car kept its lane.
/// </summary>
internal static class BenchRoad
{
    private const float Dt = 0.02f;
    private const int WarmUp = 250;
    private const string Usage = "usage: bench-road [--seconds N>0] [--seed N]";

    public static Dictionary<string, object?> Run(Args args)
    {
        int seconds = args.GetInt("seconds", 180);
        if (args.Get("seconds") is { } given && (!int.TryParse(given, out seconds) || seconds <= 0))
            return new() { ["error"] = Usage };
        int frames = Math.Max((int)(seconds / Dt), WarmUp + 1);

        var host = Host.CreateHeadless(new ManualClock());
        Resources.UnloadUnusedAssets();
        // The bends are random; a seed makes a run repeatable.
        if (args.Get("seed") is { } seedText)
        {
            if (!int.TryParse(seedText, out int seed)) return new() { ["error"] = Usage };
            Engine.Random.InitState(seed);
        }
        SceneManager.RegisterScene(HighwayTestScene.SceneName, HighwayTestScene.Build);
        SceneManager.LoadScene(HighwayTestScene.SceneName);
        host.Step(50, Dt);
        var road = QM_CurvedRoadManager.Instance!;
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        var input = car.GetComponentInChildren<VEX_Input>()!;
        // The bench moves the pieces itself, so each move can be timed on its own.
        road.enabled = false;
        DriverInput.Take().throttleInput = 1f;

        int liveStart = 0;
        var frameTimes = new List<double>(frames);
        var moveTimes = new List<double>();
        long quietAlloc = 0, moveAlloc = 0, roadAlloc = 0;
        var path = QM_PathManager.Instance;
        var startLane = input.FindClosestLane(car.transform.position);
        int laneChanges = 0;
        int quietFrames = 0;
        float startZ = car.transform.position.Z, worstLaneOffset = 0f, worstRoadOffset = 0f;
        var lastRoad = road.lastRoad;
        for (int i = 0; i < frames; i++)
        {
            // The car makes its skid-mark meshes on the first skid; the count starts once the drive is under way.
            if (i == WarmUp) liveStart = Mesh.liveCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            road.AnimateRoads();
            double move = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bool moved = road.lastRoad != lastRoad;
            if (!moved && i >= WarmUp)
            {
                // The road's own frame work apart from a move: the pass check above and a refresh of the path.
                path.ProcessPath();
                roadAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            lastRoad = road.lastRoad;
            host.Step(1, Dt);
            double frame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            frameTimes.Add(frame);
            if (moved)
            {
                moveTimes.Add(move);
                moveAlloc += allocated;
            }
            // The first seconds warm caches and pools up; from then on a frame without a move should allocate nothing.
            else if (i >= WarmUp)
            {
                quietAlloc += allocated;
                quietFrames++;
            }
            var position = car.transform.position;
            var lane = input.FindClosestLane(position);
            if (lane != startLane) laneChanges++;
            startLane = lane;
            if (lane != null && lane.TryFindClosestPointOnPath(position, out var onLane, out _))
                worstLaneOffset = MathF.Max(worstLaneOffset, Flat(onLane - position));
            var onPath = QM_PathManager.Instance.FindClosestPointOnPath(position, out _);
            worstRoadOffset = MathF.Max(worstRoadOffset, Flat(onPath - position));
        }

        return new()
        {
            ["seconds"] = seconds,
            ["frames"] = frames,
            ["pieces"] = road.spawnedRoads.Count,
            ["pieces_moved"] = moveTimes.Count,
            ["move_ms_median"] = Median(moveTimes),
            ["move_ms_max"] = moveTimes.Count > 0 ? Math.Round(moveTimes.Max(), 4) : null,
            ["frame_ms_median"] = Median(frameTimes),
            ["alloc_bytes_per_frame"] = quietFrames > 0 ? quietAlloc / quietFrames : null,
            ["road_alloc_bytes_per_frame"] = quietFrames > 0 ? roadAlloc / quietFrames : null,
            ["alloc_bytes_per_move"] = moveTimes.Count > 0 ? moveAlloc / moveTimes.Count : null,
            ["live_meshes_start"] = liveStart,
            ["live_meshes_end"] = Mesh.liveCount,
            ["distance_km"] = Math.Round((car.transform.position.Z - startZ) / 1000f, 3),
            ["speed_kmh_end"] = Math.Round(car.speed, 1),
            ["max_lane_offset_m"] = Math.Round(worstLaneOffset, 3),
            ["max_offset_from_road_middle_m"] = Math.Round(worstRoadOffset, 3),
            ["road_ahead_m"] = Math.Round(RoadAhead(road, car.transform.position), 1),
            ["lane_changes"] = laneChanges,
            ["lane_end"] = Array.FindIndex(QM_LaneManager.Instance!.lanes, l => l.lane == input.FindClosestLane(car.transform.position)),
            ["car_x_end"] = Math.Round(car.transform.position.X, 2),
            ["path_x_end"] = Math.Round(QM_PathManager.Instance.FindClosestPointOnPath(car.transform.position, out _).X, 2),
        };
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>How far the chain reaches past the car: the farthest end point's z minus the car's.</summary>
    internal static float RoadAhead(QM_CurvedRoadManager road, Vector3 from)
    {
        float front = float.MinValue;
        foreach (var piece in road.spawnedRoads)
            if (piece != null && piece.endPoint != null) front = MathF.Max(front, piece.endPoint.position.Z);
        return front - from.Z;
    }

    private static double? Median(List<double> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToList();
        return Math.Round(sorted[sorted.Count / 2], 4);
    }
}
