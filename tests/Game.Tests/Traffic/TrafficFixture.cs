using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.Traffic;

/// <summary>
/// A headless race stand-in for traffic: a main camera, a race flow that has started, straight lanes along world z
/// (x −4.8 and −1.6 on the left-hand carriageway, 1.6 and 4.8 on the right) and a traffic manager with a pool of
/// real traffic templates, populated.
/// </summary>
internal sealed class TrafficFixture : IDisposable
{
    public const float Dt = 0.02f;

    public readonly Host host;
    public readonly Camera camera;
    public readonly QM_GamePlayManager flow;
    public readonly QM_LaneManager laneManager;
    public readonly QM_TrafficManager manager;

    public TrafficFixture(int cars = 6, QM_GamePlayManager.Mode mode = QM_GamePlayManager.Mode.OneWay, QM_LaneManager.Lane[]? lanes = null,
        Action<QM_TrafficManager>? configure = null)
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        HighwayContent.Register();
        TrafficTemplates.Register();

        camera = new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" }.GetComponent<Camera>()!;
        camera.transform.position = new Vector3(0f, 3f, 0f);
        flow = new GameObject("Flow").AddComponent<QM_GamePlayManager>();
        // Only the race state is wanted here: a running race flow would spawn a car and restart the countdown.
        flow.enabled = false;
        flow.mode = mode;
        flow.gameStarted = true;
        laneManager = new GameObject("Lanes").AddComponent<QM_LaneManager>();
        laneManager.lanes = lanes ?? FourLanes(laneManager);
        manager = new GameObject("Traffic").AddComponent<QM_TrafficManager>();
        manager.trafficCars = TrafficTemplates.Pool(cars);
        configure?.Invoke(manager);
        // The pool is made on the first frame and placed a tenth of a second later.
        host.Step(10, Dt);
    }

    public static QM_LaneManager.Lane[] FourLanes(QM_LaneManager owner) =>
    [
        new() { lane = Lane(owner, -4.8f, true) },
        new() { lane = Lane(owner, -1.6f, true) },
        new() { lane = Lane(owner, 1.6f, false) },
        new() { lane = Lane(owner, 4.8f, false) },
    ];

    /// <summary>A straight lane at world x, waypoints every 50 m from 300 m behind the start to 5 km ahead.</summary>
    public static QM_Lane Lane(QM_LaneManager owner, float x, bool leftSide, int waypoints = 107)
    {
        var lane = new GameObject($"Lane_{x}", owner.transform).AddComponent<QM_Lane>();
        lane.leftSide = leftSide;
        for (int i = 0; i < waypoints; i++)
        {
            var point = new GameObject("Waypoint_" + i, lane.transform).transform;
            point.position = new Vector3(x, 0f, -300f + 50f * i);
            lane.points.Add(point);
        }
        return lane;
    }

    public IEnumerable<QM_TrafficCar> Active => manager.spawnedTrafficCars.Where(c => c.gameObject.activeInHierarchy);

    /// <summary>The first pool car, alone on the road: every other car parked, it placed on the lane at world x, z.</summary>
    public QM_TrafficCar Alone(float laneX, float z)
    {
        var car = manager.spawnedTrafficCars[0];
        foreach (var other in manager.spawnedTrafficCars.Skip(1)) other.gameObject.SetActive(false);
        var lane = laneManager.lanes.First(l => l.lane != null && MathF.Abs(l.lane.points[0].position.X - laneX) < 0.01f).lane!;
        car.currentLane = lane;
        bool backwards = lane.leftSide && flow.mode == QM_GamePlayManager.Mode.TwoWay;
        car.transform.SetPositionAndRotation(new Vector3(laneX, car.spawnHeight, z), Quaternion.LookRotation(backwards ? -Vector3.UnitZ : Vector3.UnitZ));
        if (!car.gameObject.activeSelf) car.gameObject.SetActive(true);
        else car.OnEnable();
        // Far from the camera's reach, so nothing re-places it while a test drives it.
        flow.gameStarted = false;
        return car;
    }

    public void Dispose() => host.Step(1, Dt);
}
