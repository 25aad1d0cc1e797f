using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Tyre smoke of a real skid in a race, in the real window: the player's car (--car, the hatchback unless told) in a
/// race scene (--scene, the night highway unless told), at full throttle or held at --cruise km/h, with or without the
/// traffic (--traffic on|off), until --seconds of racing; then full brake, pictured from the race camera while it
/// skids (--out) and from beside the road a moment later ("-side"). Reports the speed the brakes came on at, the most
/// tyres that skidded and that had smoke about them at once before the first picture, and in how many of the frames of
/// driving before the brakes (from the fourth second of racing on, past the start) any tyre read as skidding.
/// </summary>
internal static class SkidSmokeShot
{
    private const string Usage = "usage: skid-smoke-shot [--scene NAME] [--car INDEX] [--seconds S>0] [--cruise KMH>=0] [--traffic on|off] [--width W] [--height H] [--out FILE.png]";

    public static Dictionary<string, object?> Run(Args args)
    {
        string scene = args.Get("scene", Scenes.HighwayNight);
        int car = args.GetInt("car", 0);
        int seconds = args.GetInt("seconds", 8);
        int cruise = args.GetInt("cruise", 0);
        string traffic = args.Get("traffic", "on");
        if (RaceScene.Find(scene) == null || car < 0 || seconds <= 0 || cruise < 0 || traffic is not ("on" or "off")) return new() { ["error"] = Usage };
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

        float brakeAt = -1f, brakeKmh = 0f, held = 0f;
        int skidding = 0, smoking = 0, drawn = 0, drivingFrames = 0, skidFrames = 0;
        bool trafficGone = traffic == "on";
        string? chase = null, side = null;
        Window.Run(host, Application.ProductName, args.GetInt("width", 1280), args.GetInt("height", 720), null, () =>
        {
            drawn++;
            var manager = QM_GamePlayManager.Instance;
            var player = manager?.player;
            if (drawn > 20000 || player == null) return drawn < 600;
            if (!trafficGone)
            {
                trafficGone = true;
                foreach (var pool in Engine.Object.FindObjectsOfType<QM_TrafficManager>()) pool.gameObject.SetActive(false);
                foreach (var other in Engine.Object.FindObjectsOfType<QM_TrafficCar>()) other.gameObject.SetActive(false);
            }
            var vehicle = player.GetComponent<VEX_CarController>()!;
            float racing = manager!.gameStarted || brakeAt >= 0f ? Time.timeSinceLevelLoad - 4f : 0f;
            if (brakeAt < 0f)
            {
                if (cruise > 0)
                {
                    // A plain throttle hold: the gap to the speed now and a slow sum of it.
                    float gap = cruise - vehicle.speed;
                    held = Math.Clamp(held + gap * Time.deltaTime * 0.05f, 0f, 1f);
                    driver.throttleInput = Math.Clamp(gap * 0.1f + held, 0f, 1f);
                }
                if (racing >= 4f)
                {
                    drivingFrames++;
                    if ((vehicle.AllWheelColliders ?? []).Any(w => w.isSkidding)) skidFrames++;
                }
                // Racing time only: the countdown does not count, nor does a slow window's missing frames.
                if (racing < seconds) return true;
                brakeAt = Time.time;
                brakeKmh = vehicle.speed;
                driver.throttleInput = 0f;
                driver.brakeInput = 1f;
                return true;
            }
            // The most tyres skidding at once under the brakes (the brake aid lets a locked wheel go now and then), and
            // the most making smoke: emitting, or with puffs still in the air (a slow window has few frames to look at,
            // and a tyre cold from a steady drive starts with thin smoke).
            skidding = Math.Max(skidding, (vehicle.AllWheelColliders ?? []).Count(w => w.isSkidding));
            var particles = vehicle.GetComponentInChildren<VEX_Particles>();
            if (particles != null) smoking = Math.Max(smoking, particles.wheelParticles.Count(w => w.allWheelParticles.Any(p => p.WheelParticles is { } s && (s.particleCount > 0 || s.emission.enabled))));
            if (chase == null && Time.time - brakeAt >= 0.5f)
            {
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
            ["driving_frames"] = drivingFrames,
            ["skid_frames_before_brake"] = skidFrames,
        };
    }
}
