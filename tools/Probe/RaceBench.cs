using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;
using Kavrolo.Tools;

namespace Probe;

/// <summary>
/// A whole race in a race scene with its traffic, the autopilot driving: headless with one 0.02 s frame at a time as
/// fast as it goes, or in the real window. Times the frames and, inside them, each section of the frame (the physics
/// steps, the drawing and, in the window, showing the picture; the rest is the logic); counts what the frames
/// allocate once the race is under way, apart from the frames in which a road piece is moved and re-baked or the
/// floating origin shifts (those are counted on their own). When the time is up the race is paused and the same
/// scene timed a while longer: what the frame costs without the race's logic.
/// </summary>
internal static class RaceBench
{
    private const float Dt = 0.02f;
    private const string Usage = "usage: race-bench [--scene NAME] [--mode OneWay|TwoWay|TimeAttack|Bomb] [--seconds S>0] [--window [--out PNG]]";

    /// <summary>Frames timed with the race paused after the running part: the drawing of the same scene without its logic.</summary>
    public const int PausedFrames = 90;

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
        var sections = new FrameSections(host);
        SceneManager.LoadScene(scene);

        var run = new Sampler(seconds, mode, sections);
        var clock = Stopwatch.StartNew();
        if (window)
        {
            Application.targetFrameRate = -1;
            string? output = args.Get("out");
            Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, () =>
            {
                bool more = run.Frame();
                // The last picture of the race before it ends or is paused, for a look at it.
                if (run.RaceJustEnded && output != null && Window.CaptureScreen() is { } picture) File.WriteAllBytes(Path.GetFullPath(output), picture.EncodeToPNG());
                return more;
            });
        }
        else
        {
            while (run.Frame(() => host.Step(1, Dt))) { }
        }
        double wall = clock.Elapsed.TotalSeconds;
        return run.Figures(scene, window, wall);
    }

    /// <summary>Collects one frame's figures at a time and says when the race is done.</summary>
    internal sealed class Sampler(float seconds, QM_GamePlayManager.Mode mode, FrameSections sections)
    {
        private readonly List<double> frames = new(), logic = new(), physicsTimes = new(), draws = new(), presents = new(), pausedFrames = new();
        private long quietAlloc, quietFrames, busyAlloc, busyFrames, allocatingFrames;
        private Autopilot? pilot;
        private QM_GamePlayManager? manager;
        private QM_CurvedRoad? lastRoad;
        private int lastShifts, pausedLeft = -1;
        private long lastTimestamp, lastAllocated;
        private double gameSeconds;
        private bool windowed;

        /// <summary>Runs (headless: steps) one frame and records it; false once the race is over or the time is up.</summary>
        public bool Frame(Action? step = null)
        {
            double frame;
            long allocated;
            if (step != null)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                step();
                frame = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            else
            {
                // In the window the host runs the frame before calling here: it is measured from one call to the next,
                // drawing and showing the picture included.
                long now = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                frame = lastTimestamp == 0 ? 0 : Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds;
                allocated = lastAllocated == 0 ? 0 : bytes - lastAllocated;
                lastTimestamp = now;
                lastAllocated = bytes;
            }
            windowed = step == null;
            sections.EndFrame();
            bool more = Record(frame, allocated);
            if (step == null) lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            return more;
        }

        /// <summary>True in the frame in which the race ended (a crash) or its time ran out (before the pause shows).</summary>
        public bool RaceJustEnded { get; private set; }

        /// <summary>Median frame time of the counted frames so far, ms.</summary>
        public double? FrameMedian => Stats.Median(frames);

        private bool Record(double frame, long allocated)
        {
            manager ??= QM_GamePlayManager.Instance;
            if (manager == null || pilot == null)
            {
                if (manager != null)
                {
                    pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
                    if (mode == QM_GamePlayManager.Mode.TwoWay) pilot.laneAllowed = lane => !lane.leftSide;
                }
                sections.Clear();
                return true;
            }
            RaceJustEnded = false;
            if (pausedLeft >= 0) return RecordPaused(frame);
            gameSeconds += Time.deltaTime;
            var road = QM_CurvedRoadManager.Instance;
            var origin = Engine.Object.FindObjectOfType<QM_FixFloatingOrigin>();
            bool busy = (road != null && road.lastRoad != lastRoad) || (origin != null && origin.shifts != lastShifts);
            lastRoad = road?.lastRoad;
            lastShifts = origin?.shifts ?? 0;
            // Counting starts once the race has run for a few seconds: pools filled, caches warm.
            if (manager.gameStarted && gameSeconds > 10f)
            {
                double physicsMs = sections["physics"], drawMs = sections["draw_3d"] + sections["draw_ui"], presentMs = windowed ? sections["present"] : 0;
                frames.Add(frame);
                physicsTimes.Add(physicsMs);
                draws.Add(drawMs);
                presents.Add(presentMs);
                logic.Add(Math.Max(0, frame - physicsMs - drawMs - presentMs));
                sections.Keep();
                if (busy)
                {
                    busyAlloc += allocated;
                    busyFrames++;
                }
                else
                {
                    quietAlloc += allocated;
                    quietFrames++;
                    if (allocated > 0) allocatingFrames++;
                }
            }
            else sections.Clear();
            var player = manager.player;
            if (player != null && player.crashed)
            {
                RaceJustEnded = true;
                return false;
            }
            if (gameSeconds < seconds + QM_GamePlayManager.CountdownSeconds) return true;
            RaceJustEnded = true;
            // Time is up with the race still running: the same scene paused, to see what the drawing costs alone.
            if (!manager.paused) manager.Paused();
            pausedLeft = PausedFrames + 1;
            return true;
        }

        private bool RecordPaused(double frame)
        {
            sections.Clear();
            // The first paused frame still ran the last of the race's logic.
            if (pausedLeft-- <= PausedFrames) pausedFrames.Add(frame);
            return pausedLeft > 0;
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
                ["frame_ms_median"] = Stats.Median(frames),
                ["frame_ms_p99"] = Stats.Percentile(frames, 0.99),
                ["paused_frame_ms_median"] = Stats.Median(pausedFrames),
                ["logic_ms_median"] = Stats.Median(logic),
                ["physics_ms_median"] = Stats.Median(physicsTimes),
                ["draw_ms_median"] = window ? Stats.Median(draws) : null,
                ["present_ms_median"] = window ? Stats.Median(presents) : null,
                ["sections_ms_median"] = sections.Medians(),
                ["alloc_bytes_per_frame"] = quietFrames > 0 ? quietAlloc / quietFrames : null,
                ["alloc_bytes_per_road_move_frame"] = busyFrames > 0 ? busyAlloc / busyFrames : null,
                // The mean is carried by events (a near-miss sound, a first touch, a dent); a steady frame allocates nothing.
                ["allocating_frames"] = allocatingFrames,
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
    }
}
