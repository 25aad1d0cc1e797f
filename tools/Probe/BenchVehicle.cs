using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// Cost of the car's physics-step gathering and drivetrain: N default cars on a ground box driving off at full throttle,
/// headless, one 0.02 s step per frame, measured after the launch (--launch frames, reported apart). Also reports what
/// the first car's drivetrain reached.
/// </summary>
internal static class BenchVehicle
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int cars = args.GetInt("cars", 20);
        int frames = args.GetInt("frames", 500);
        var host = Host.CreateHeadless(new ManualClock());
        VehicleContent.Register();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 4000f);
        var template = Templates.Get(VehicleTemplates.DefaultCarName)!;
        var list = new List<VEX_CarController>();
        for (int i = 0; i < cars; i++)
        {
            var car = Engine.Object.Instantiate(template, new Vector3(i * 4f, 0.2f, 0f), Quaternion.Identity).GetComponent<VEX_CarController>()!;
            list.Add(car);
        }
        for (int i = 0; i < 25; i++) host.Step(1, 0.02f);
        DriverInput.Take().throttleInput = 1f;
        // The launch: wheelspin lays the first skid marks, which makes the scene's skid-mark service and grows its
        // rings. Measured on its own; the frames after it are the steady cost of cars driving.
        int launch = args.GetInt("launch", 150);
        long launchBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < launch; i++) host.Step(1, 0.02f);
        long launchAlloc = GC.GetAllocatedBytesForCurrentThread() - launchBefore;

        var times = new double[frames];
        int maxGear = 0;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step(1, 0.02f);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            maxGear = Math.Max(maxGear, list[0].currentGear);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        var first = list[0];
        return new()
        {
            ["cars"] = cars,
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 4),
            ["frame_ms_p99"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["alloc_bytes_per_frame"] = alloc / frames,
            ["launch_frames"] = launch,
            ["launch_alloc_bytes_per_frame"] = launch > 0 ? launchAlloc / launch : 0,
            ["car0_speed_kmh"] = Math.Round(first.speed, 2),
            ["car0_engine_rpm"] = Math.Round(first.engineRPM, 1),
            ["car0_highest_gear"] = maxGear,
            ["car0_distance_m"] = Math.Round(first.transform.position.Z, 2),
        };
    }
}
