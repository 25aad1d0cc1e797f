using System.Diagnostics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// Cost of a busy road: a pool of traffic cars (40 by default) around the player's car on autopilot on the endless
/// highway, headless, one 0.02 s step per frame for a stretch of game time after a few seconds to settle. Prints frame
/// and physics-step times, allocation per frame, how often the pool re-placed a car and how many traffic cars crashed.
/// </summary>
internal static class BenchTraffic
{
    private const string Usage = "usage: bench-traffic [--cars N>0] [--seconds S>0] [--mode OneWay|TwoWay]";
    private const float Dt = 0.02f;

    public static Dictionary<string, object?> Run(Args args)
    {
        int cars = args.GetInt("cars", 40);
        double seconds = double.TryParse(args.Get("seconds", "120"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : double.NaN;
        if (cars <= 0 || !(seconds > 0) || !double.IsFinite(seconds) || !TrafficScene.TryMode(args.Get("mode", "OneWay"), out var mode))
            return new() { ["error"] = Usage };

        var host = Host.CreateHeadless(new ManualClock());
        var physics = new PhysicsClock();
        host.AddModule(physics.start);
        host.AddModule(physics.stop);
        var scene = TrafficScene.Build(cars, mode, night: false);

        // Settle: the pool made and placed, the car up to speed.
        host.Step(250, Dt);
        var pool = scene.traffic.spawnedTrafficCars;
        var wasCrashed = new bool[pool.Count];
        int placementsBefore = scene.traffic.placements;
        int crashes = 0, resets = 0;
        float stuck = 0f;
        float startZ = scene.car != null ? scene.car.transform.position.Z : 0f;

        int frames = (int)Math.Ceiling(seconds / Dt);
        var times = new double[frames];
        var physicsTimes = new double[frames];
        var allocs = new long[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            physics.elapsed = 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1, Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            physicsTimes[i] = physics.elapsed * 1000.0 / Stopwatch.Frequency;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (scene.car != null && scene.car.speed < 15f) stuck += Dt;
            else stuck = 0f;
            if (stuck > 3f)
            {
                ResetAhead(scene.car!);
                resets++;
                stuck = 0f;
            }
            for (int k = 0; k < pool.Count; k++)
            {
                bool now = pool[k].crashed;
                if (now && !wasCrashed[k]) crashes++;
                wasCrashed[k] = now;
            }
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int active = 0;
        foreach (var car in pool)
            if (car.gameObject.activeInHierarchy) active++;
        Array.Sort(times);
        Array.Sort(physicsTimes);
        Array.Sort(allocs);
        return new()
        {
            ["cars"] = pool.Count,
            ["mode"] = mode.ToString(),
            ["seconds"] = seconds,
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 4),
            ["frame_ms_p99"] = Math.Round(times[Math.Min(frames - 1, (int)(frames * 0.99))], 4),
            ["physics_ms_median"] = Math.Round(physicsTimes[frames / 2], 4),
            ["alloc_bytes_per_frame"] = alloc / frames,
            // The mean carries the rare heavy frames (a road piece re-baked, a dented car); the median is the steady frame.
            ["alloc_bytes_frame_median"] = allocs[frames / 2],
            ["allocating_frames"] = allocs.Count(a => a > 0),
            ["cars_replaced"] = scene.traffic.placements - placementsBefore,
            ["traffic_crashes"] = crashes,
            ["cars_on_road"] = active,
            ["player_distance_m"] = scene.car != null ? Math.Round(scene.car.transform.position.Z - startZ, 1) : 0.0,
            ["player_speed_kmh"] = scene.car != null ? Math.Round(scene.car.speed, 1) : 0.0,
            ["player_resets"] = resets,
        };
    }

    /// <summary>
    /// Puts a car that has stood still for seconds (wedged against a wreck) back on the road 40 m further on, rolling,
    /// as the race's own reset would: the camera must keep moving for the pool to keep working.
    /// </summary>
    private static void ResetAhead(VEX_CarController car)
    {
        var lanes = QM_LaneManager.Instance;
        var lane = lanes != null && lanes.lanes.Length > 0 ? lanes.lanes[Math.Min(2, lanes.lanes.Length - 1)].lane : null;
        var target = car.transform.position + new System.Numerics.Vector3(0f, 0f, 40f);
        var direction = System.Numerics.Vector3.UnitZ;
        var point = target;
        if (lane != null && lane.TryFindClosestPointOnPath(target, out var onLane, out var along))
        {
            point = onLane;
            if (along.LengthSquared() > 1e-6f) direction = along;
        }
        var body = car.Rigid;
        car.transform.SetPositionAndRotation(point + new System.Numerics.Vector3(0f, 0.3f, 0f), System.Numerics.Quaternion.LookRotation(direction));
        if (body != null)
        {
            body.angularVelocity = System.Numerics.Vector3.Zero;
            body.velocity = System.Numerics.Vector3.Normalize(direction) * (80f / 3.6f);
        }
    }

    /// <summary>Two engine modules either side of the physics step that add up the time spent between them.</summary>
    private sealed class PhysicsClock
    {
        public long elapsed;
        private long started;
        public readonly IEngineModule start, stop;

        public PhysicsClock()
        {
            start = new Edge(-101, this, true);
            stop = new Edge(-99, this, false);
        }

        private sealed class Edge(int order, PhysicsClock clock, bool begins) : IEngineModule
        {
            public int ModuleOrder => order;

            public void PhysicsStep(float deltaTime)
            {
                long now = Stopwatch.GetTimestamp();
                if (begins) clock.started = now;
                else clock.elapsed += now - clock.started;
            }
        }
    }
}
