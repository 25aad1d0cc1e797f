/*
 * Times the sound synthesis on its own, then loads the test drive and measures the rendered mix
 * twice: after one second without throttle and after six more seconds at full throttle. It ends by
 * timing the audio part's update in a tight loop. The host is not stepped after the throttle run,
 * so the reported rpm and speed belong to the same moment as the flat-out level.
 */
using System.Diagnostics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// The player's car as heard in the test drive: how long the car sounds take to make, how loud the mix is at idle
/// and flat out, how many sources the car keeps, and what the sound part's per-frame step costs.
/// </summary>
internal static class CarSound
{
    private const float Dt = 0.02f;

    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = args.GetInt("frames", 20000);
        Host.CreateHeadless(new ManualClock());
        var clock = Stopwatch.StartNew();
        VehicleSounds.Fill(ScriptableObject.CreateInstance<VEX_Settings>());
        double synthMs = clock.Elapsed.TotalMilliseconds;

        Resources.UnloadUnusedAssets();
        string carName = args.Get("car", CarTemplates.SportsCar);
        TestDriveScene.Register(carName);
        SceneManager.LoadScene(TestDriveScene.SceneName);
        Host.Current.Step(50, Dt);
        var car = VEX_SceneManager.Instance.activePlayerVehicle;
        if (car == null || car.Audio == null) return new() { ["error"] = "the test drive has no player car with a sound part" };
        var audio = car.Audio;
        var idle = Level();

        DriverInput.Take().throttleInput = 1f;
        Host.Current.Step(300, Dt);
        var flatOut = Level();
        // Passing true counts sources on inactive objects too, so silent ones are included.
        int sources = audio.GetComponentsInChildren<AudioSource>(true).Length;

        // One call ahead of the measurement keeps first-call costs out of it. The loop then calls
        // the update directly, so the figures exclude the rest of the frame; 40 ms over 20000
        // calls reads as 2 µs.
        audio.Update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (int i = 0; i < frames; i++) audio.Update();
        double perFrameUs = clock.Elapsed.TotalMilliseconds * 1000.0 / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        return new()
        {
            ["car"] = carName,
            ["clip_synthesis_ms"] = Math.Round(synthMs, 1),
            ["idle_rms"] = idle.rms,
            ["idle_peak"] = idle.peak,
            ["full_throttle_rpm"] = Math.Round(car.engineRPM),
            ["full_throttle_kmh"] = Math.Round(car.speed, 1),
            ["full_throttle_rms"] = flatOut.rms,
            ["full_throttle_peak"] = flatOut.peak,
            ["car_sources"] = sources,
            ["audio_update_us"] = Math.Round(perFrameUs, 2),
            ["audio_update_bytes_per_frame"] = allocated / (double)frames,
        };
    }

    /// <summary>
    /// Renders 16384 samples and returns their root mean square and largest absolute value. A
    /// steady sine of amplitude 0.5 gives about 0.3536 and 0.5.
    /// </summary>
    private static (double rms, double peak) Level()
    {
        var buffer = new float[8192 * 2];
        AudioSettings.RenderOffline(buffer);
        double sum = 0, peak = 0;
        foreach (var s in buffer)
        {
            sum += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }
        return (Math.Round(Math.Sqrt(sum / buffer.Length), 4), Math.Round(peak, 4));
    }
}
