using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The player car in the test drive seen from the side: once as built, once repainted with a fitted wheel, once with
/// another paint and wheel. The changes are made without saving, so the player's stored loadout is left alone.
/// Prints the body colour and wheel radius at each picture and the frame time.
/// </summary>
internal static class CustomizeShot
{
    private static readonly (Color paint, int wheel)[] Looks =
    [
        (new Color(0.1f, 0.25f, 0.85f, 1f), 0),
        (new Color(0.1f, 0.55f, 0.2f, 1f), 2),
    ];

    public static Dictionary<string, object?> Run(Args args)
    {
        string output = Path.GetFullPath(args.Get("out", "customize.png"));
        int width = args.GetInt("width", Screen.DefaultWidth), height = args.GetInt("height", Screen.DefaultHeight);
        string carName = args.Get("car", CarTemplates.SportsCar);

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        TestDriveScene.Register(carName);
        SceneManager.LoadScene(TestDriveScene.SceneName);
        Application.targetFrameRate = -1;

        VEX_CarController? car = null;
        var saved = new List<string>();
        var readings = new List<Dictionary<string, object?>>();
        int frame = 0, look = -1, phaseFrame = 0;
        var timer = new FrameTimer();

        Window.Run(host, Application.ProductName, width, height, null, () =>
        {
            frame++;
            timer.Tick();
            car ??= Engine.Object.FindObjectOfType<VEX_CarController>();
            if (car == null) return frame < 600;
            var customizer = car.Customizer;
            if (customizer == null) return false;
            if (frame - phaseFrame < 40) return true;
            Place(car);
            if (frame - phaseFrame < 45) return true;

            readings.Add(Reading(car, look));
            SkidmarksShot.Save(output, look < 0 ? "_built" : "_look" + look, saved);
            look++;
            if (look >= Looks.Length) return false;
            customizer.PaintManager?.PaintWithoutSave(Looks[look].paint);
            customizer.WheelManager?.UpdateWheelWithoutSave(Looks[look].wheel);
            phaseFrame = frame;
            return frame < 3000;
        });

        return new()
        {
            ["scene"] = TestDriveScene.SceneName,
            ["car"] = carName,
            ["paths"] = saved,
            ["frames"] = frame,
            ["frame_ms_mean"] = timer.MeanMs,
            ["looks"] = readings,
        };
    }

    private static Dictionary<string, object?> Reading(VEX_CarController car, int look)
    {
        var body = car.transform.Find("Model/Body")?.GetComponent<MeshRenderer>()?.sharedMaterial;
        var c = body != null ? body.GetColor(Material.BaseColor) : default;
        return new()
        {
            ["look"] = look < 0 ? "built" : look.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["body_rgb"] = new[] { Math.Round(c.r, 3), Math.Round(c.g, 3), Math.Round(c.b, 3) },
            ["wheel_index"] = car.Customizer?.WheelManager?.wheelIndex,
            ["wheel_radius"] = car.AllWheelColliders is { Length: > 0 } w ? Math.Round(w[0].WheelCollider!.radius, 3) : null,
        };
    }

    // The scene's player camera stands aside; the picture is taken from the car's right, a little ahead.
    private static void Place(VEX_CarController car)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var rig = cam.GetComponentInParent<VEX_Camera>();
        if (rig != null) rig.enabled = false;
        cam.transform.position = car.transform.TransformPoint(new Vector3(4.8f, 1.3f, 1.8f));
        cam.transform.LookAt(car.transform.TransformPoint(new Vector3(0f, 0.5f, 0f)));
    }
}
