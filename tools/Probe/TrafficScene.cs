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
        // The race scenes' own sky and light.
        if (night) RaceScene.Night();
        else RaceScene.Day();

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

    public static bool TryMode(string text, out QM_GamePlayManager.Mode mode) => Enum.TryParse(text, true, out mode) && Enum.IsDefined(mode);
}
