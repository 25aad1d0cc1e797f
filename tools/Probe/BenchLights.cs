using System.Diagnostics;
using System.Numerics;
using Engine;
using Kavrolo;

namespace Probe;

/// <summary>
/// Cost of the cars' lamps, headless: N sports cars on a ground box, low and high beams and hazards on, then each
/// car's lights part and every lamp run their frame work many times over; prints the time and the bytes allocated per
/// lamp update. The whole frame's time is printed too, for scale.
/// </summary>
internal static class BenchLights
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int cars = args.GetInt("cars", 20);
        int rounds = args.GetInt("rounds", 2000);
        var host = Host.CreateHeadless(new ManualClock());
        VehicleContent.Register();
        TestDriveScene.BuildFlatGround(Vector3.Zero, 400f, 400f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2f, 12f);
        var template = CarTemplates.Get(CarTemplates.SportsCar)!;
        var list = new List<VEX_CarController>();
        for (int i = 0; i < cars; i++)
            list.Add(Engine.Object.Instantiate(template, new Vector3(i * 4f - cars * 2f, 0.05f, 0f), Quaternion.Identity));
        foreach (var car in list)
        {
            var lights = car.Lights!;
            lights.lowBeamHeadlights = lights.highBeamHeadlights = lights.indicatorsAll = true;
        }
        for (int i = 0; i < 100; i++) host.Step(1, 0.02f);

        var parts = list.Select(c => c.Lights!).ToArray();
        var lamps = parts.SelectMany(p => p.lights).ToArray();
        var frame = Stopwatch.StartNew();
        for (int i = 0; i < 100; i++) host.Step(1, 0.02f);
        double frameMs = frame.Elapsed.TotalMilliseconds / 100;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
        {
            foreach (var part in parts) part.Update();
            foreach (var lamp in lamps) lamp.Update();
        }
        double us = clock.Elapsed.TotalMilliseconds * 1000.0 / rounds / lamps.Length;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new()
        {
            ["cars"] = cars,
            ["lamps"] = lamps.Length,
            ["lit_lamps"] = lamps.Count(l => l.CurrentIntensity > 0.01f),
            ["lamp_update_us"] = Math.Round(us, 4),
            ["lamps_ms_per_frame"] = Math.Round(us * lamps.Length / 1000.0, 4),
            ["alloc_bytes_per_lamp_update"] = Math.Round((double)bytes / rounds / lamps.Length, 3),
            ["frame_ms"] = Math.Round(frameMs, 3),
        };
    }
}
