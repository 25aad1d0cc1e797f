namespace Kavrolo;

/// <summary>
/// The race scenes: an endless highway of one road style at one time of day with its traffic, sky, sun or moon and
/// fog, the race flow that spawns the chosen car, the floating origin, the race camera and the race screen.
/// </summary>
public static class RaceScene
{
    /// <summary>Cars in the traffic pool of a race.</summary>
    public const int TrafficCars = 24;

    /// <summary>The lane the player's car starts in (0 is the leftmost) and how far along the first piece.</summary>
    public const int StartLane = 2;
    public const float StartZ = 10f;

    /// <summary>One race scene: its road, its time of day and the mode it races when the menu chose none.</summary>
    public sealed record Kind(string Name, RoadStyle Road, QM_GamePlayManager.DayOrNight Time, QM_GamePlayManager.Mode Mode);

    public static readonly Kind[] All =
    [
        new(Scenes.HighwayOneWay, RoadStyle.OneWay, QM_GamePlayManager.DayOrNight.Day, QM_GamePlayManager.Mode.OneWay),
        new(Scenes.HighwayTwoWay, RoadStyle.TwoWay, QM_GamePlayManager.DayOrNight.Day, QM_GamePlayManager.Mode.TwoWay),
        new(Scenes.HighwayNight, RoadStyle.OneWay, QM_GamePlayManager.DayOrNight.Night, QM_GamePlayManager.Mode.OneWay),
    ];

    public static void Register()
    {
        foreach (var kind in All) SceneManager.RegisterScene(kind.Name, () => Build(kind));
    }

    public static Kind? Find(string name) => All.FirstOrDefault(k => k.Name == name);

    public static void Build(Kind kind)
    {
        // Tools that open a race on its own (probes, tests) may not have loaded the content yet.
        if (!Templates.Exists(CarTemplates.SportsCar)) VehicleContent.Register();
        if (!Resources.Exists(QM_PlayerCars.ResourceName)) HighwayContent.Register();
        if (!Templates.Exists(TrafficTemplates.All[0])) TrafficTemplates.Register();

        if (kind.Time == QM_GamePlayManager.DayOrNight.Night) Night();
        else Day();

        var road = HighwayRoad.Build(kind.Road);
        RaceEffects.Add(road, kind.Time == QM_GamePlayManager.DayOrNight.Night);

        var spawn = new GameObject(QM_GamePlayManager.SpawnLocationName);
        spawn.transform.position = HighwayRoad.LaneStart(StartLane, StartZ) + new Vector3(0f, 0.25f, 0f);
        var manager = new GameObject("QM_GamePlayManager").AddComponent<QM_GamePlayManager>();
        manager.dayOrNight = kind.Time;
        manager.mode = kind.Mode;
        manager.spawnLocation = spawn.transform;

        var traffic = new GameObject("QM_TrafficManager").AddComponent<QM_TrafficManager>();
        traffic.trafficCars = TrafficTemplates.Pool(TrafficCars);
        new GameObject("QM_FixFloatingOrigin").AddComponent<QM_FixFloatingOrigin>();

        RaceCamera.Build(spawn.transform.position);
        RaceHud.Build();
        MobileControls.Build();
        GameMusic.AddSoundtrack();
        // The skid marks of every ground are made with the scene, not at the first skid in the middle of the race.
        new GameObject("VEX_SkidmarksManager").AddComponent<VEX_SkidmarksManager>();
        // Last, so that the directory finds every manager of the scene when it is made.
        new GameObject("QM_SceneManager").AddComponent<QM_SceneManager>();
    }

    /// <summary>A clear summer afternoon: deep blue overhead, a warm sun for long shadows, light haze far down the road.</summary>
    internal static void Day()
    {
        RenderSettings.skyTopColor = new Color(0.2f, 0.42f, 0.8f);
        RenderSettings.skyHorizonColor = new Color(0.72f, 0.8f, 0.9f);
        RenderSettings.skyGroundColor = new Color(0.36f, 0.42f, 0.3f);
        RenderSettings.ambientLight = new Color(0.46f, 0.48f, 0.54f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.9f);
        RenderSettings.fogStartDistance = 250f;
        RenderSettings.fogEndDistance = 1300f;

        RoadLook.TimeOfDay(night: false);
        var sun = Directional("Sun", Quaternion.Euler(28f, -35f, 0f), new Color(1f, 0.94f, 0.84f), 1.15f);
        SkyDome.Day(sun);
    }

    /// <summary>A clear night under the moon: the road shows in the headlights and the lamps of the traffic.</summary>
    internal static void Night()
    {
        RenderSettings.skyTopColor = new Color(0.01f, 0.015f, 0.05f);
        RenderSettings.skyHorizonColor = new Color(0.06f, 0.08f, 0.16f);
        RenderSettings.skyGroundColor = new Color(0.02f, 0.025f, 0.03f);
        RenderSettings.ambientLight = new Color(0.1f, 0.12f, 0.18f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.04f, 0.05f, 0.1f);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 700f;

        RoadLook.TimeOfDay(night: true);
        // Low ahead of the road, where the driver sees it.
        var moon = Directional("Moon", Quaternion.Euler(14f, 196f, 0f), new Color(0.6f, 0.7f, 0.95f), 0.28f);
        SkyDome.Night(moon);
    }

    private static Light Directional(string name, Quaternion rotation, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.transform.rotation = rotation;
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = color;
        light.intensity = intensity;
        light.shadows = LightShadows.Soft;
        return light;
    }
}
