using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The player car's lamps at dusk: the test drive with its sun and sky turned down (in this run only), low beams and
/// the left indicator on, one picture from ahead of the car; then high beams and the brake pedal, one picture from
/// behind. Prints the lamps' intensities at each picture and the frame time.
/// </summary>
internal static class LightsShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string output = Path.GetFullPath(args.Get("out", "lights.png"));
        int width = args.GetInt("width", Screen.DefaultWidth), height = args.GetInt("height", Screen.DefaultHeight);
        bool dusk = args.Get("dusk", "1") != "0";
        string carName = args.Get("car", CarTemplates.SportsCar);

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        TestDriveScene.Register(carName);
        SceneManager.LoadScene(TestDriveScene.SceneName);
        if (dusk) Dusk();
        Application.targetFrameRate = -1;

        VEX_CarController? car = null;
        var record = new VEX_Inputs();
        var saved = new List<string>();
        var readings = new Dictionary<string, object?>();
        string phase = "settle";
        int frame = 0, phaseFrame = 0;
        var timer = new FrameTimer();

        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            frame++;
            timer.Tick();
            if (car == null)
            {
                car = Engine.Object.FindObjectOfType<VEX_CarController>();
                car?.Inputs?.OverrideInputs(record);
            }
            if (car == null) return frame < 600;
            var lights = car.Lights;
            if (lights == null) return false;
            switch (phase)
            {
                case "settle":
                    if (frame - phaseFrame < 40) break;
                    lights.lowBeamHeadlights = true;
                    lights.indicatorsLeft = true;
                    Place(car, new Vector3(-3.2f, 1.2f, 6.5f), new Vector3(0f, 0.5f, 1.5f));
                    (phase, phaseFrame) = ("front", frame);
                    break;
                case "front":
                    // Taken while the indicator is in the lit half of its blink.
                    if (frame - phaseFrame < 40 || lights.indicatorTimer > 0.3f) break;
                    readings["front"] = Intensities(lights);
                    SkidmarksShot.Save(output, "_front", saved);
                    lights.indicatorsLeft = false;
                    lights.highBeamHeadlights = true;
                    record.throttleInput = 0.5f;
                    (phase, phaseFrame) = ("roll", frame);
                    break;
                case "roll":
                    // At a standstill the brake pedal would back the car up, so it rolls first and then brakes.
                    if (frame - phaseFrame < 45) break;
                    (record.throttleInput, record.brakeInput) = (0f, 1f);
                    (phase, phaseFrame) = ("rear", frame);
                    break;
                case "rear":
                    Place(car, new Vector3(3.4f, 1.4f, -7f), new Vector3(0f, 0.6f, -1.5f));
                    if (frame - phaseFrame < 8) break;
                    readings["rear"] = Intensities(lights);
                    readings["rear_speed_kmh"] = Math.Round(car.speed, 1);
                    SkidmarksShot.Save(output, "_rear", saved);
                    return false;
            }
            return frame < 3000;
        });

        return new()
        {
            ["scene"] = TestDriveScene.SceneName,
            ["car"] = carName,
            ["dusk"] = dusk,
            ["paths"] = saved,
            ["frames"] = frame,
            ["frame_ms_mean"] = timer.MeanMs,
            ["draw_calls"] = RenderStats.drawCalls,
            ["lamps"] = readings,
        };
    }

    // The same scene an hour later: a low, weak sun, a dim sky and dark fog, so the lamps carry the picture.
    private static void Dusk()
    {
        RenderSettings.skyTopColor = new Color(0.05f, 0.07f, 0.16f);
        RenderSettings.skyHorizonColor = new Color(0.32f, 0.2f, 0.2f);
        RenderSettings.skyGroundColor = new Color(0.05f, 0.05f, 0.05f);
        RenderSettings.ambientLight = new Color(0.07f, 0.075f, 0.1f);
        RenderSettings.fogColor = new Color(0.12f, 0.1f, 0.13f);
        foreach (var light in Engine.Object.FindObjectsOfType<Light>())
            if (light.type == LightType.Directional)
            {
                light.intensity = 0.06f;
                light.transform.rotation = Quaternion.Euler(8f, -35f, 0f);
            }
    }

    // The scene's player camera stands aside and the camera is put where the lamps show.
    private static void Place(VEX_CarController car, Vector3 eye, Vector3 look)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var rig = cam.GetComponentInParent<VEX_Camera>();
        if (rig != null) rig.enabled = false;
        cam.transform.position = car.transform.TransformPoint(eye);
        cam.transform.LookAt(car.transform.TransformPoint(look));
    }

    private static Dictionary<string, double> Intensities(VEX_Lights lights)
    {
        var result = new Dictionary<string, double>();
        foreach (var lamp in lights.lights)
            result[lamp.name] = Math.Round(lamp.CurrentIntensity, 3);
        return result;
    }
}
