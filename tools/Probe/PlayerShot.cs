using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// Pictures of the player's car in a bomb race in the real window: "HighwayTest" with a race flow in the bomb mode and
/// the bomb strapped to the car, driven at full throttle for --frames frames; then the chase camera's view (--out),
/// then the car brakes with the bomb nearly spent, so it goes off, pictured from beside the road ("-blast" 0.15 s
/// later, "-smoke" a second and a half later). Reports
/// the score, the distance and whether the race ended.
/// </summary>
internal static class PlayerShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = args.GetInt("frames", 300);
        if (frames < 2) return new() { ["error"] = "usage: player-shot [--frames N>1] [--out FILE.png]" };
        string output = Path.GetFullPath(args.Get("out", "player.png"));

        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        HighwayContent.Register();
        SceneManager.LoadScene(HighwayTestScene.SceneName);
        var race = new GameObject("QM_GamePlayManager");
        race.SetActive(false);
        var flow = race.AddComponent<QM_GamePlayManager>();
        // The race state only: the scene has its car already, so the flow's own spawn and countdown stay off.
        flow.enabled = false;
        flow.mode = QM_GamePlayManager.Mode.Bomb;
        flow.gameStarted = true;
        race.SetActive(true);
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        var player = PlayerContent.AddPlayerRules(car.gameObject);
        var driver = DriverInput.Take();
        driver.throttleInput = 1f;

        int drawn = 0;
        float blastAt = -1f;
        string? chase = null, blast = null, smoke = null;
        Window.Run(host, Application.ProductName, args.GetInt("width", 1280), args.GetInt("height", 720), null, () =>
        {
            drawn++;
            if (drawn == frames)
            {
                chase = Screenshot.Save(output);
                // Nearly spent: the bomb goes off once the car brakes to 80 km/h.
                player.bombTriggered = true;
                player.bombHealth = 2f;
                driver.throttleInput = 0f;
                driver.brakeInput = 1f;
            }
            if (blastAt < 0f && player.crashed)
            {
                blastAt = Time.time;
                // The chase camera leaves the blast behind with the car; a bystander's view by the road keeps it in sight.
                SideCamera(player.transform.position);
            }
            if (drawn > frames + 1500) return false;
            // Game time, not frames: a window on a slow machine draws fewer frames in the same seconds.
            if (blastAt >= 0f && blast == null && Time.time - blastAt >= 0.15f) blast = Screenshot.Save(RoadShot.Sibling(output, "-blast"));
            if (blastAt >= 0f && Time.time - blastAt >= 1.5f)
            {
                smoke = Screenshot.Save(RoadShot.Sibling(output, "-smoke"));
                return false;
            }
            return true;
        });
        return new()
        {
            ["paths"] = new[] { chase, blast, smoke }.OfType<string>().ToList(),
            ["frames"] = drawn,
            ["score"] = Math.Round(player.score, 1),
            ["distance_km"] = Math.Round(player.distance, 3),
            ["race_over"] = player.crashed,
        };
    }

    private static void SideCamera(Vector3 blast)
    {
        var camera = RoadShot.TopCamera();
        camera.fieldOfView = 55f;
        camera.transform.position = blast + new Vector3(-14f, 5f, 22f);
        camera.transform.LookAt(blast + new Vector3(0f, 2f, 4f));
    }
}
