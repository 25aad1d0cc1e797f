/*
 * Times the skid mark mesh build without a window, then drives the test-drive car through a
 * scripted handbrake turn and pictures the marks. Run merges both sets of figures into one
 * dictionary. Drive is a state machine inside the per-frame callback: settle, accelerate, turn,
 * stop, chase-shot, above-shot, with Next stamping the frame and time at which a phase begins. One
 * input record steers the car, and each driving phase overwrites its fields.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Skid marks: how long one full-ring mesh build takes (headless), then, in the real window, a scripted handbrake
/// turn on the test-drive asphalt with two pictures of the marks it leaves, from the chase camera and from above.
/// </summary>
internal static class SkidmarksShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        // The timing makes its own headless host, so it runs before Drive makes the windowed one.
        var build = BuildTimes();
        string output = Path.GetFullPath(args.Get("out", "skidmarks.png"));
        int kmh = args.GetInt("kmh", 75);
        // A target of zero would already be met at a standstill, and the turn would start with no
        // speed to skid from.
        if (kmh <= 0) return new() { ["error"] = "usage: skidmarks-shot [--out PNG] [--kmh SPEED>0] [--width W] [--height H]" };
        var shot = Drive(output, kmh, args.GetInt("width", Screen.DefaultWidth), args.GetInt("height", Screen.DefaultHeight));
        foreach (var kv in build) shot[kv.Key] = kv.Value;
        return shot;
    }

    // One ring of 1024 sections in 64 strips, built as the late-frame rebuild does, 200 times.
    private static Dictionary<string, object?> BuildTimes()
    {
        Host.CreateHeadless(new ManualClock());
        var go = new GameObject("Marks");
        go.AddComponent<MeshFilter>();
        var marks = go.AddComponent<VEX_Skidmarks>();
        for (int s = 0; s < 64; s++)
        {
            // Each strip starts from -1 so that it does not join the one before; feeding the
            // returned index back in links its 16 sections. 64 strips of 16 fill the 1024.
            int last = -1;
            for (int i = 0; i < 16; i++) last = marks.AddSkidMark(new Vector3(s * 2f, 0f, 1f + i * 0.5f), Vector3.UnitY, 0.5f, 0.25f, last);
        }
        const int runs = 200;
        // Counts this thread's allocations only; dividing by the 200 runs gives whole bytes per
        // build.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        int quads = 0;
        // A quad is two triangles, so six indices.
        for (int r = 0; r < runs; r++) quads = VEX_Skidmarks.Build(marks.skidmarks, marks.numMarks).triangles.Length / 6;
        double ms = clock.Elapsed.TotalMilliseconds / runs;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        return new() { ["full_ring_quads"] = quads, ["full_ring_build_ms"] = Math.Round(ms, 4), ["full_ring_build_bytes"] = bytes };
    }

    private static Dictionary<string, object?> Drive(string output, float turnKmh, int width, int height)
    {
        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        SceneManager.LoadScene(TestDriveScene.SceneName);
        Application.targetFrameRate = -1;

        VEX_CarController? car = null;
        var record = new VEX_Inputs();
        string phase = "settle";
        int frame = 0, phaseFrame = 0;
        float phaseTime = 0f;
        float peakKmh = 0f;
        var saved = new List<string>();
        int sections = 0, quads = 0;

        void Next(string p)
        {
            phase = p;
            phaseFrame = frame;
            phaseTime = Time.time;
        }

        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            frame++;
            if (car == null)
            {
                car = Engine.Object.FindObjectOfType<VEX_CarController>();
                car?.Inputs?.OverrideInputs(record);
            }
            // The search repeats each frame; with no car by frame 600 the run ends, still in
            // "settle" and with no pictures.
            if (car == null) return frame < 600;
            peakKmh = MathF.Max(peakKmh, car.speed);
            switch (phase)
            {
                case "settle":
                    // Counted from frame 0, not from finding the car: a car found at frame 40
                    // moves on at once.
                    if (frame - phaseFrame > 30) Next("accelerate");
                    break;
                case "accelerate":
                    (record.throttleInput, record.steerInput, record.handbrakeInput, record.brakeInput) = (1f, 0f, 0f, 0f);
                    // The frame limit starts the turn even if the car never reaches the target
                    // speed; peak_kmh then shows the shortfall.
                    if (car.speed >= turnKmh || frame - phaseFrame > 1500) Next("turn");
                    break;
                case "turn":
                    (record.throttleInput, record.steerInput, record.handbrakeInput, record.brakeInput) = (0.2f, 1f, 1f, 0f);
                    // Measured in seconds, unlike the other phases, so the length of the turn does
                    // not depend on the frame rate.
                    if (Time.time - phaseTime >= 1.6f) Next("stop");
                    break;
                case "stop":
                    (record.throttleInput, record.steerInput, record.handbrakeInput, record.brakeInput) = (0f, 0f, 1f, 1f);
                    if (car.speed < 1f && frame - phaseFrame > 60) Next("chase-shot");
                    break;
                case "chase-shot":
                    if (frame - phaseFrame < 20) break;
                    Save(output, "_chase", saved);
                    AboveCamera(car);
                    Next("above-shot");
                    break;
                case "above-shot":
                    // The camera moved only after the chase picture was saved, so a few frames
                    // must pass for the new view to be drawn.
                    if (frame - phaseFrame < 3) break;
                    Save(output, "_above", saved);
                    var marks = VEX_Singleton<VEX_SkidmarksManager>.Instance.skidmarks[0];
                    if (marks != null)
                    {
                        sections = marks.numMarks;
                        // The division binds tighter than ??, so a missing mesh gives null and
                        // then 0.
                        quads = marks.mesh?.triangles.Length / 6 ?? 0;
                    }
                    return false;
            }
            // Stops a run that gets stuck, such as a car that never slows below 1; the reported
            // phase tells where it stood.
            return frame < 6000;
        });

        return new()
        {
            ["scene"] = TestDriveScene.SceneName,
            ["paths"] = saved,
            ["frames"] = frame,
            ["phase"] = phase,
            ["peak_kmh"] = Math.Round(peakKmh, 1),
            ["asphalt_sections"] = sections,
            ["asphalt_quads"] = quads,
            ["multithreaded_build"] = VEX_SceneManager.mutlithreadingSupported,
        };
    }

    internal static void Save(string output, string suffix, List<string> saved)
    {
        // The suffix goes before the extension, which becomes .png: skidmarks.png with "_chase"
        // gives skidmarks_chase.png.
        string path = Path.Combine(Path.GetDirectoryName(output)!, Path.GetFileNameWithoutExtension(output) + suffix + ".png");
        if (Screenshot.Save(path) is { } written) saved.Add(written);
    }

    // Looks down at the car from above and behind, where the turn's marks lie round it.
    private static void AboveCamera(VEX_CarController car)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var rig = cam.GetComponentInParent<VEX_Camera>();
        // The chase rig would otherwise go on moving the camera away from the place set below.
        if (rig != null) rig.enabled = false;
        var centre = car.transform.position;
        // The offset is along the world axes, 16 up and 12 back on z, whichever way the car ended
        // up facing.
        cam.transform.position = centre + new Vector3(0f, 16f, -12f);
        cam.transform.LookAt(centre);
    }
}
