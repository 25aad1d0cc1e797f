namespace Kavrolo;

/// <summary>
/// The "HighwayTest" scene: the endless one-way highway by day with the sports car in the second lane from the right,
/// its lane assist on, and the package camera behind it. A place to try the road without the race around it.
/// </summary>
public static class HighwayTestScene
{
    public const string SceneName = Scenes.HighwayTest;

    /// <summary>The lane the car starts in (0 is the leftmost) and how far along the first piece.</summary>
    public const int StartLane = 2;
    public const float StartZ = 20f;

    /// <summary>The style of road the scene is built with (one-way unless a tool asks for the other).</summary>
    public static RoadStyle style = RoadStyle.OneWay;

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build()
    {
        if (!Templates.Exists(TestDriveScene.DefaultCar)) VehicleContent.Register();
        DaySky();
        HighwayRoad.Build(style);

        var template = CarTemplates.Get(TestDriveScene.DefaultCar);
        VEX_CarController? car = null;
        if (template != null)
        {
            car = VEX.SpawnTKV(template, HighwayRoad.LaneStart(StartLane, StartZ), Quaternion.Identity, registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
            if (car != null) car.gameObject.name = template.gameObject.name;
        }
        var camera = TestDriveScene.PlayerCamera(car);
        camera.transform.position = HighwayRoad.LaneStart(StartLane, StartZ) + new Vector3(0f, 2.1f, -6.5f);
        MobileControls.Build();

        // The road path keeps its near set and closest point around the player once it knows the car.
        if (car != null)
        {
            var player = car.GetComponent<QM_Player>() ?? car.gameObject.AddComponent<QM_Player>();
            QM_Events.Event_OnPlayerSpawned(player);
        }
    }

    /// <summary>The test drive's clear day, with the haze further out: the road runs on for more than a kilometre.</summary>
    public static void DaySky() => TestDriveScene.Sky(300f, 1400f);
}
