/*
 * Measures frames drawn in a real window, with a grid of boxes and cylinders, a shadow-casting sun
 * and a set of point lights. Run picks the quality level, builds the scene, then hands Window.Run
 * a callback that does the measuring and returns true while n is at most frames. The counter n
 * decides what a call does: gaps between calls are stored from the second call on, allocations are
 * counted in the later half, and the last call may save a picture.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;

namespace Probe;

/// <summary>Draw cost in the real window: many mesh renderers lit by several point lights.</summary>
internal static class BenchRender
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int count = args.GetInt("renderers", 2000);
        int lights = args.GetInt("lights", 8);
        int frames = args.GetInt("frames", 300);
        int width = args.GetInt("width", 1280);
        int height = args.GetInt("height", 720);

        var host = Host.CreateWindowed();
        string? quality = args.Get("quality");
        if (quality is not null)
        {
            // An unknown name ends the run before the window loop, with the valid names in the
            // result; with no name given, the current level stays.
            int level = Array.IndexOf(QualitySettings.names, quality);
            if (level < 0) return new() { ["error"] = $"no quality level '{quality}'", ["levels"] = string.Join(", ", QualitySettings.names) };
            QualitySettings.SetQualityLevel(level);
        }
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 18, -40);
        camGo.transform.LookAt(new Vector3(0, 0, 20));
        camGo.AddComponent<Camera>().farClipPlane = 500f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(50, 30, 0);
        sun.shadows = LightShadows.Hard;

        var box = MeshBuilder.Box(Vector3.One);
        var cylinder = MeshBuilder.Cylinder(0.5f, 1f, 16);
        var materials = Enumerable.Range(0, 8).Select(i => new Material(Shader.Find("Lit")) { color = Color.HSVToRGB(i / 8f, 0.7f, 0.9f) }).ToArray();
        // Smallest square grid that holds them all: 2000 renderers need 45 columns, and renderer
        // 50 lands in column 5, row 1, at x = -28, z = 1.6.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("r" + i);
            go.transform.position = new Vector3((i % side - side / 2f) * 1.6f, 0.5f, (i / side) * 1.6f);
            go.AddComponent<MeshFilter>().sharedMesh = i % 3 == 0 ? cylinder : box;
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
        }
        for (int i = 0; i < lights; i++)
        {
            var l = new GameObject("light" + i).AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 25f;
            l.intensity = 1.2f;
            l.color = Color.HSVToRGB(i / (float)lights, 0.5f, 1f);
            // Rows of four, 18 m apart across and 30 m apart in depth: light 5 stands at x = -9, z
            // = 40.
            l.transform.position = new Vector3((i % 4 - 1.5f) * 18f, 4f, (i / 4) * 30f + 10f);
        }
        Application.targetFrameRate = -1;

        // Sized up front so that adding a time does not grow the list and count as a frame's
        // allocation.
        var times = new List<double>(frames);
        long drawCalls = 0;
        var passMs = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        double last = 0;
        int n = 0;
        // Allocation is counted over the second half of the run, once every first-frame cache is filled.
        int measureFrom = frames / 2 + 1;
        long allocatedAtStart = 0, allocatedAtEnd = 0, allocatedFrames = 0;
        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            double now = watch.Elapsed.TotalMilliseconds;
            // The first call has no earlier one to measure from, so frames + 1 calls give frames
            // gaps.
            if (n > 0) times.Add(now - last);
            last = now;
            n++;
            // Reached only in the last call, after now was taken, so capturing and writing the
            // picture enters no recorded frame time.
            if (n > frames && args.Get("out") is { } path && Window.CaptureScreen() is { } picture)
                File.WriteAllBytes(Path.GetFullPath(path), picture.EncodeToPNG());
            if (n == measureFrom) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            // With 300 frames the start is read in call 151 and the end in calls 152 to 300,
            // giving 149 frames.
            if (n > measureFrom && n <= frames)
            {
                allocatedFrames++;
                // Read inside the last frame: what the window's close and the quit hooks allocate is no frame's.
                allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            }
            // These are the same calls that store a gap, so drawCalls can be divided by
            // times.Count.
            if (n > 1)
            {
                drawCalls += RenderStats.drawCalls;
                passMs.Add(RenderStats.drawPassMs);
            }
            return n <= frames;
        });
        long allocated = allocatedAtEnd - allocatedAtStart;
        times.Sort();
        passMs.Sort();
        // Fewer than three frames leave allocatedFrames at 0, and bytes_per_frame is then null.
        return new()
        {
            ["renderers"] = count,
            ["point_lights"] = lights,
            ["frames"] = times.Count,
            ["width"] = width,
            ["height"] = height,
            ["quality"] = QualitySettings.names[QualitySettings.GetQualityLevel()],
            ["frame_ms_median"] = times.Count > 0 ? Math.Round(times[times.Count / 2], 3) : null,
            ["frame_ms_p99"] = times.Count > 0 ? Math.Round(times[(int)(times.Count * 0.99)], 3) : null,
            ["draw_pass_cpu_ms_median"] = passMs.Count > 0 ? Math.Round(passMs[passMs.Count / 2], 3) : null,
            ["draw_calls_per_frame"] = times.Count > 0 ? drawCalls / times.Count : 0,
            ["renderers_drawn"] = RenderStats.renderersDrawn,
            ["bytes_per_frame"] = allocatedFrames > 0 ? allocated / allocatedFrames : null,
        };
    }
}
