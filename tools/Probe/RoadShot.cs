using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Pictures of the endless road in the real window: "HighwayTest" with the car driven at full throttle for --frames
/// frames, then the chase camera's view (--out), a view from high above the car looking down the road ("-top" added
/// to the name) and one straight down onto the next joint of two pieces ("-joint"). Also reports the live meshes and
/// the meshes on the graphics card at the chase picture. --style twoway pictures the two-way highway, --night 1 the
/// road at night with the car's low beams on.
/// </summary>
internal static class RoadShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = args.GetInt("frames", 600);
        if (frames < 2) return new() { ["error"] = "usage: road-shot [--frames N>1] [--style oneway|twoway] [--night 1] [--out FILE.png]" };
        var style = args.Get("style", "oneway") == "twoway" ? RoadStyle.TwoWay : RoadStyle.OneWay;
        bool night = args.Get("night") == "1";
        string output = Path.GetFullPath(args.Get("out", "road.png"));
        string top = Sibling(output, "-top"), jointPath = Sibling(output, "-joint");

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        var style0 = HighwayTestScene.style;
        HighwayTestScene.style = style;
        SceneManager.LoadScene(HighwayTestScene.SceneName);
        HighwayTestScene.style = style0;
        DriverInput.Take().throttleInput = 1f;
        if (night) Night();

        int drawn = 0, liveAtShot = 0, gpuAtShot = 0;
        string? chase = null, above = null, joint = null;
        Camera? topCamera = null;
        Vector3 jointAt = default;
        var clock = Stopwatch.StartNew();
        Window.Run(host, Application.ProductName, args.GetInt("width", 1280), args.GetInt("height", 720), null, () =>
        {
            drawn++;
            var car = VEX_SceneManager.Instance.activePlayerVehicle;
            if (car == null) return drawn < frames;
            if (night && car.Lights is { } lamps) lamps.lowBeamHeadlights = true;
            if (drawn == frames)
            {
                chase = Screenshot.Save(output);
                liveAtShot = Mesh.liveCount;
                gpuAtShot = RenderStats.gpuMeshes;
                topCamera = TopCamera();
                // The car stops where it is, so the views from above show what the chase camera just saw.
                car.GetComponent<Rigidbody>()!.isKinematic = true;
                jointAt = NextJoint(car.transform.position);
            }
            if (topCamera == null) return true;
            if (drawn < frames + 3)
            {
                topCamera.transform.position = car.transform.position + new Vector3(0f, 70f, -50f);
                topCamera.transform.LookAt(car.transform.position + new Vector3(0f, 0f, 70f));
                return true;
            }
            if (drawn == frames + 3) above = Screenshot.Save(top);
            if (drawn < frames + 6)
            {
                // Straight down onto the joint of two pieces, close enough to see a gap or a step in the markings.
                topCamera.transform.position = jointAt + new Vector3(0f, 16f, 0f);
                topCamera.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
                return true;
            }
            joint = Screenshot.Save(jointPath);
            return false;
        });
        var player = VEX_SceneManager.Instance.activePlayerVehicle;
        var road = QM_CurvedRoadManager.Instance;
        return new()
        {
            ["paths"] = new[] { chase, above, joint }.OfType<string>().ToList(),
            ["frames"] = drawn,
            ["speed_kmh"] = player != null ? Math.Round(player.speed, 1) : null,
            ["pieces_moved"] = road != null && road.lastRoad != null,
            ["road_ahead_m"] = road != null && player != null ? Math.Round(BenchRoad.RoadAhead(road, player.transform.position), 1) : null,
            ["live_meshes"] = liveAtShot,
            ["gpu_meshes"] = gpuAtShot,
            ["seconds"] = Math.Round(clock.Elapsed.TotalSeconds, 2),
        };
    }


    // A moonless night: the road is seen by the car's low beams and its own reflective paint.
    private static void Night()
    {
        RenderSettings.skyTopColor = new Color(0.02f, 0.03f, 0.07f);
        RenderSettings.skyHorizonColor = new Color(0.08f, 0.08f, 0.12f);
        RenderSettings.skyGroundColor = new Color(0.02f, 0.02f, 0.02f);
        RenderSettings.ambientLight = new Color(0.05f, 0.055f, 0.08f);
        RenderSettings.fogColor = new Color(0.05f, 0.05f, 0.08f);
        foreach (var light in Engine.Object.FindObjectsOfType<Light>())
            if (light.type == LightType.Directional) light.intensity = 0.05f;
    }

    internal static string Sibling(string path, string suffix) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + suffix + Path.GetExtension(path));

    // A camera of its own for the views from above; it takes over from the chase camera as the main one.
    internal static Camera TopCamera()
    {
        foreach (var c in Camera.allCameras)
        {
            c.gameObject.tag = "Untagged";
            c.enabled = false;
        }
        var go = new GameObject("Top View Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 2000f;
        return camera;
    }

    /// <summary>Where the next two pieces ahead of <paramref name="from"/> meet.</summary>
    private static Vector3 NextJoint(Vector3 from)
    {
        var best = from + new Vector3(0f, 0f, 30f);
        float bestZ = float.MaxValue;
        var road = QM_CurvedRoadManager.Instance;
        if (road == null) return best;
        foreach (var piece in road.spawnedRoads)
        {
            if (piece == null || piece.endPoint == null) continue;
            var end = piece.endPoint.position;
            if (end.Z > from.Z + 10f && end.Z < bestZ)
            {
                bestZ = end.Z;
                best = end;
            }
        }
        return best;
    }
}
