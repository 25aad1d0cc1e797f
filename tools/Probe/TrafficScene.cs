using System.Numerics;
using Engine;
using Kavrolo;
using Kavrolo.Tools;

namespace Probe;

/// <summary>
/// A road full of traffic around the player's car for the traffic probes: the endless highway, a race flow that has
/// started, the traffic pool and the sports car on autopilot behind the package chase camera; by day or at night with
/// every lamp lit.
/// </summary>
internal sealed class TrafficScene
{
    public VEX_CarController? car;
    public QM_TrafficManager traffic = null!;
    public QM_GamePlayManager flow = null!;
    public Autopilot? pilot;

    public static TrafficScene Build(int cars, QM_GamePlayManager.Mode mode, bool night)
    {
        VehicleContent.Register();
        HighwayContent.Register();
        TrafficTemplates.Register();
        var scene = new TrafficScene();
        if (night) Night();
        else HighwayTestScene.DaySky();

        var style = mode == QM_GamePlayManager.Mode.TwoWay ? RoadStyle.TwoWay : RoadStyle.OneWay;
        HighwayRoad.Build(style);
        scene.flow = new GameObject("QM_GamePlayManager").AddComponent<QM_GamePlayManager>();
        // Only the race state is wanted: a running race flow would spawn its own car and count down.
        scene.flow.enabled = false;
        scene.flow.mode = mode;
        scene.flow.dayOrNight = night ? QM_GamePlayManager.DayOrNight.Night : QM_GamePlayManager.DayOrNight.Day;
        scene.flow.gameStarted = true;

        var template = CarTemplates.Get(CarTemplates.SportsCar);
        var start = HighwayRoad.LaneStart(2, 20f);
        if (template != null)
        {
            scene.car = VEX.SpawnTKV(template, start, Quaternion.Identity, registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
            if (scene.car?.Lights is { } lights) lights.lowBeamHeadlights = night;
            if (scene.car?.Rigid is { } body) body.velocity = new Vector3(0f, 0f, 80f / 3.6f);
        }
        TestDriveScene.PlayerCamera(scene.car);
        if (scene.car != null)
        {
            // The road path keeps itself sorted around the player once it knows the car.
            var player = scene.car.GetComponent<QM_Player>() ?? scene.car.gameObject.AddComponent<QM_Player>();
            QM_Events.Event_OnPlayerSpawned(player);
            scene.pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            scene.pilot.car = scene.car;
            scene.pilot.cruiseSpeed = 130f;
            // A two-way race keeps to its own carriageway.
            scene.pilot.laneAllowed = lane => !lane.leftSide;
        }

        scene.traffic = new GameObject("QM_TrafficManager").AddComponent<QM_TrafficManager>();
        scene.traffic.trafficCars = TrafficTemplates.Pool(cars);
        return scene;
    }

    /// <summary>A clear night: a dim blue moon, a dark sky and fog that swallows the road beyond the headlights.</summary>
    public static void Night()
    {
        RenderSettings.skyTopColor = new Color(0.01f, 0.015f, 0.04f);
        RenderSettings.skyHorizonColor = new Color(0.05f, 0.06f, 0.1f);
        RenderSettings.skyGroundColor = new Color(0.02f, 0.02f, 0.03f);
        RenderSettings.ambientLight = new Color(0.07f, 0.08f, 0.12f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.04f, 0.05f, 0.08f);
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 700f;
        var moon = new GameObject("Moon");
        moon.transform.rotation = Quaternion.Euler(35f, 30f, 0f);
        var light = moon.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(0.55f, 0.62f, 0.85f);
        light.intensity = 0.18f;
    }

    public static bool TryMode(string text, out QM_GamePlayManager.Mode mode) => Enum.TryParse(text, true, out mode) && Enum.IsDefined(mode);
}
