using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;
using Kavrolo.Tools;

namespace Probe;

/// <summary>
/// A whole race in a race scene with its traffic, the autopilot driving: headless with one 0.02 s frame at a time as
/// fast as it goes, or in the real window. Times the frames and, inside them, the physics steps (and the drawing in
/// the window); counts what the frames allocate once the race is under way, apart from the frames in which a road
/// piece is moved and re-baked or the floating origin shifts (those are counted on their own).
/// </summary>
internal static class RaceBench
{
    private const float Dt = 0.02f;
    private const string Usage = "usage: race-bench [--scene NAME] [--mode OneWay|TwoWay|TimeAttack|Bomb] [--seconds S>0] [--window [--out PNG]]";

    public static Dictionary<string, object?> Run(Args args)
    {
        string scene = args.Get("scene", Scenes.HighwayOneWay);
        var kind = RaceScene.Find(scene);
        if (kind == null) return new() { ["error"] = $"{Usage}; race scenes: {string.Join(", ", RaceScene.All.Select(k => k.Name))}" };
        var mode = kind.Mode;
        if (args.Get("mode") is { } m && !Enum.TryParse(m, ignoreCase: true, out mode) || !Enum.IsDefined(mode)) return new() { ["error"] = Usage };
        float seconds = 120f;
        if (args.Get("seconds") is { } s && (!float.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out seconds) || !(seconds > 0f) || !float.IsFinite(seconds)))
            return new() { ["error"] = Usage };
        bool window = args.Has("window");

        var host = window ? Host.CreateWindowed() : Host.CreateHeadless(new ManualClock());
        Resources.UnloadUnusedAssets();
        Scenes.RegisterAll();
        PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, (int)mode);
        var physics = host.AddModule(new PhaseTimer(-101, drawing: false));
        host.AddModule(new PhaseTimer(-99, drawing: false, physics));
        var draw = host.AddModule(new PhaseTimer(-1, drawing: true));
        host.AddModule(new PhaseTimer(1000, drawing: true, draw));
        SceneManager.LoadScene(scene);

        var run = new Sampler(seconds, mode);
        var clock = Stopwatch.StartNew();
        if (window)
        {
            Application.targetFrameRate = -1;
            string? output = args.Get("out");
            Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, () =>
            {
                if (run.Frame(physics, draw)) return true;
                // The last picture of the race, for a look at it.
                if (output != null && Window.CaptureScreen() is { } picture) File.WriteAllBytes(Path.GetFullPath(output), picture.EncodeToPNG());
                return false;
            });
        }
        else
        {
            while (run.Frame(physics, draw, () => host.Step(1, Dt))) { }
        }
        double wall = clock.Elapsed.TotalSeconds;
        return run.Figures(scene, window, wall);
    }

    /// <summary>Collects one frame's figures at a time and says when the race is done.</summary>
    private sealed class Sampler(float seconds, QM_GamePlayManager.Mode mode)
    {
        private readonly List<double> frames = new(), logic = new(), physicsTimes = new(), draws = new();
        private long quietAlloc, quietFrames, busyAlloc, busyFrames;
        private Autopilot? pilot;
        private QM_GamePlayManager? manager;
        private QM_CurvedRoad? lastRoad;
        private int lastShifts;
        private long lastTimestamp, lastAllocated;
        private double gameSeconds;

        /// <summary>Runs (headless: steps) one frame and records it; false once the race is over or the time is up.</summary>
        public bool Frame(PhaseTimer physics, PhaseTimer draw, Action? step = null)
        {
            double frame;
            long allocated;
            if (step != null)
            {
                physics.Clear();
                draw.Clear();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                step();
                frame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            else
            {
                // In the window the host runs the frame before calling here: it is measured from one call to the next,
                // drawing and waiting for the screen included.
                long now = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                frame = lastTimestamp == 0 ? 0 : Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds;
                allocated = lastAllocated == 0 ? 0 : bytes - lastAllocated;
                lastTimestamp = now;
                lastAllocated = bytes;
            }
            bool more = Record(frame, allocated, physics.total, draw.total);
            if (step == null)
            {
                physics.Clear();
                draw.Clear();
                lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            }
            return more;
        }

        private bool Record(double frame, long allocated, double physicsMs, double drawMs)
        {
            manager ??= QM_GamePlayManager.Instance;
            if (manager == null) return true;
            if (pilot == null)
            {
                pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
                if (mode == QM_GamePlayManager.Mode.TwoWay) pilot.laneAllowed = lane => !lane.leftSide;
                return true;
            }
            gameSeconds += Time.deltaTime;
            var road = QM_CurvedRoadManager.Instance;
            var origin = Engine.Object.FindObjectOfType<QM_FixFloatingOrigin>();
            bool busy = (road != null && road.lastRoad != lastRoad) || (origin != null && origin.shifts != lastShifts);
            lastRoad = road?.lastRoad;
            lastShifts = origin?.shifts ?? 0;
            // Counting starts once the race has run for a few seconds: pools filled, caches warm.
            if (manager.gameStarted && gameSeconds > 10f)
            {
                frames.Add(frame);
                physicsTimes.Add(physicsMs);
                draws.Add(drawMs);
                logic.Add(Math.Max(0, frame - physicsMs - drawMs));
                if (busy)
                {
                    busyAlloc += allocated;
                    busyFrames++;
                }
                else
                {
                    quietAlloc += allocated;
                    quietFrames++;
                }
            }
            var player = manager.player;
            return gameSeconds < seconds + QM_GamePlayManager.CountdownSeconds && (player == null || !player.crashed);
        }

        public Dictionary<string, object?> Figures(string scene, bool window, double wall)
        {
            var player = manager?.player;
            return new()
            {
                ["scene"] = scene,
                ["mode"] = mode.ToString(),
                ["window"] = window,
                ["game_seconds"] = Math.Round(gameSeconds, 1),
                ["frames"] = frames.Count,
                ["frame_ms_median"] = Median(frames),
                ["frame_ms_p99"] = Percentile(frames, 0.99),
                ["logic_ms_median"] = Median(logic),
                ["physics_ms_median"] = Median(physicsTimes),
                ["draw_ms_median"] = window ? Median(draws) : null,
                ["alloc_bytes_per_frame"] = quietFrames > 0 ? quietAlloc / quietFrames : null,
                ["alloc_bytes_per_road_move_frame"] = busyFrames > 0 ? busyAlloc / busyFrames : null,
                ["draw_calls"] = RenderStats.drawCalls,
                ["distance_km"] = player != null ? Math.Round(player.distance, 3) : null,
                ["near_misses"] = player?.nearMisses,
                ["score"] = player != null ? Math.Round(player.score) : null,
                ["crashed"] = player?.crashed,
                ["lane_changes"] = pilot?.laneChanges,
                ["traffic_cars"] = QM_TrafficManager.Instance?.spawnedTrafficCars.Count,
                ["realtime_factor"] = wall > 0 ? Math.Round(gameSeconds / wall, 2) : null,
            };
        }

        private static double? Median(List<double> values) => Percentile(values, 0.5);

        private static double? Percentile(List<double> values, double p)
        {
            if (values.Count == 0) return null;
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))], 4);
        }
    }

    /// <summary>
    /// A pair of modules placed either side of one engine phase (the physics step or the drawing): the time between
    /// them, summed over a frame. The first of the pair holds the sum.
    /// </summary>
    internal sealed class PhaseTimer(int order, bool drawing, PhaseTimer? start = null) : IEngineModule
    {
        public int ModuleOrder => order;
        public double total;
        private long started;

        public void Clear() => total = 0;

        public void PhysicsStep(float deltaTime)
        {
            if (!drawing) Mark();
        }

        public void Draw()
        {
            if (drawing) Mark();
        }

        private void Mark()
        {
            if (start == null) started = Stopwatch.GetTimestamp();
            else start.total += Stopwatch.GetElapsedTime(start.started).TotalMilliseconds;
        }
    }
}
