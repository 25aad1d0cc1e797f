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

    /// <summary>A clear summer day: blue sky, a warm sun low enough for long shadows, haze far down the road.</summary>
    public static void DaySky()
    {
        RenderSettings.skyTopColor = new Color(0.26f, 0.46f, 0.82f);
        RenderSettings.skyHorizonColor = new Color(0.74f, 0.82f, 0.92f);
        RenderSettings.skyGroundColor = new Color(0.36f, 0.42f, 0.3f);
        RenderSettings.ambientLight = new Color(0.44f, 0.47f, 0.52f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.74f, 0.82f, 0.92f);
        RenderSettings.fogStartDistance = 300f;
        RenderSettings.fogEndDistance = 1400f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(42f, -30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.1f;
        sun.shadows = LightShadows.Soft;
    }
}
