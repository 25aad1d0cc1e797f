using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Tyre smoke of a real skid in a race, in the real window: the player's car (--car, the hatchback unless told) in a
/// race scene (--scene, the night highway unless told) at full throttle until --seconds of racing, then full brake;
/// pictured from the race camera while it skids (--out) and from beside the road a moment later ("-side"). Reports
/// the speed the brakes came on at, how many tyres skidded and how many smoked when pictured.
/// </summary>
internal static class SkidSmokeShot
{
    private const string Usage = "usage: skid-smoke-shot [--scene NAME] [--car INDEX] [--seconds S>0] [--width W] [--height H] [--out FILE.png]";

    public static Dictionary<string, object?> Run(Args args)
    {
        string scene = args.Get("scene", Scenes.HighwayNight);
        int car = args.GetInt("car", 0);
        int seconds = args.GetInt("seconds", 8);
        if (RaceScene.Find(scene) == null || car < 0 || seconds <= 0) return new() { ["error"] = Usage };
        string output = Path.GetFullPath(args.Get("out", "skid-smoke.png"));

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        // The package's content before the car list, which builds the cars.
        VehicleContent.Register();
        HighwayContent.Register();
        if (car >= QM_PlayerCars.Instance!.cars.Length) return new() { ["error"] = $"{Usage}; --car is one of 0..{QM_PlayerCars.Instance.cars.Length - 1}" };
        PlayerPrefs.SetInt(QM_API.SelectedPlayerCarIndexKey, car);
        SceneManager.LoadScene(scene);
        var driver = DriverInput.Take();
        driver.throttleInput = 1f;

        float brakeAt = -1f, brakeKmh = 0f;
        int skidding = 0, smoking = 0, drawn = 0;
        string? chase = null, side = null;
        Window.Run(host, Application.ProductName, args.GetInt("width", 1280), args.GetInt("height", 720), null, () =>
        {
            drawn++;
            var manager = QM_GamePlayManager.Instance;
            var player = manager?.player;
            if (drawn > 20000 || player == null) return drawn < 600;
            var vehicle = player.GetComponent<VEX_CarController>()!;
            // Racing time only: the countdown does not count, nor does a slow window's missing frames.
            if (brakeAt < 0f && manager!.gameStarted && Time.timeSinceLevelLoad >= 4f + seconds)
            {
                brakeAt = Time.time;
                brakeKmh = vehicle.speed;
                driver.throttleInput = 0f;
                driver.brakeInput = 1f;
            }
            if (brakeAt < 0f) return true;
            if (chase == null && Time.time - brakeAt >= 0.5f)
            {
                var wheels = vehicle.AllWheelColliders ?? [];
                skidding = wheels.Count(w => w.isSkidding);
                var particles = vehicle.GetComponentInChildren<VEX_Particles>();
                smoking = particles == null ? 0 : particles.wheelParticles.Count(w => w.allWheelParticles.Any(p => p.WheelParticles is { } s && s.particleCount > 0));
                chase = Screenshot.Save(output);
                var at = player.transform.position;
                var camera = RoadShot.TopCamera();
                camera.fieldOfView = 40f;
                // Beside the road ahead, looking back at the car and the smoke it leaves.
                camera.transform.position = at + new Vector3(-5f, 2.2f, 12f);
                camera.transform.LookAt(at + new Vector3(0f, 0.4f, -3f));
                return true;
            }
            if (chase != null && Time.time - brakeAt >= 0.65f)
            {
                side = Screenshot.Save(RoadShot.Sibling(output, "-side"));
                return false;
            }
            return true;
        });
        return new()
        {
            ["paths"] = new[] { chase, side }.OfType<string>().ToList(),
            ["frames"] = drawn,
            ["brake_kmh"] = Math.Round(brakeKmh, 1),
            ["skidding_wheels"] = skidding,
            ["smoking_wheels"] = smoking,
        };
    }
}
