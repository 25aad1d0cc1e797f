using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;
using Kavrolo;
using Kavrolo.Tools;

namespace Probe;

/// <summary>
/// Races in a row in one process, as a long session plays them: the main menu, then a race in each race scene in
/// turn with the autopilot driving, each ended by a crash (after its time limit the autopilot stops avoiding the
/// traffic) or, failing that, by the race's end as a crash ends it; the results, back to the menu, and on. After each race, in the menu, it
/// notes the managed heap (after a full collection) and the working set of the process, and the race's frame time
/// median: memory that grows from race to race is a leak.
/// </summary>
internal static class RaceSoak
{
    private const float Dt = 0.02f;
    private const string Usage = "usage: race-soak [--races N>0] [--seconds S>0 per race] [--window]";

    /// <summary>Seconds in the menu between races, and on the results before leaving them.</summary>
    private const float MenuSeconds = 2f, ResultsSeconds = 2.5f;

    /// <summary>Seconds after the time limit for the autopilot to find something to crash into before it gives up.</summary>
    private const float CrashSeconds = 10f;

    public static Dictionary<string, object?> Run(Args args)
    {
        int races = args.GetInt("races", 10);
        float seconds = 60f;
        if (args.Get("seconds") is { } s && (!float.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out seconds) || !(seconds > 0f) || !float.IsFinite(seconds)))
            return new() { ["error"] = Usage };
        bool window = args.Has("window");

        var host = window ? Host.CreateWindowed() : Host.CreateHeadless(new ManualClock());
        Resources.UnloadUnusedAssets();
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.MainMenu);

        var soak = new Session(races, seconds);
        if (window)
        {
            Application.targetFrameRate = -1;
            Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, null, soak.Frame);
        }
        else
        {
            while (true)
            {
                host.Step(1, Dt);
                if (!soak.Frame()) break;
            }
        }
        return soak.Figures(window);
    }

    private enum Stage { Menu, Racing, Crashing, Results }

    /// <summary>Moves the session on by one frame; false once the last race is back in the menu and measured.</summary>
    private sealed class Session(int races, float seconds)
    {
        private readonly List<Dictionary<string, object?>> done = new();
        private readonly List<double> frames = new();
        private readonly Stopwatch frameClock = new();
        private Stage stage = Stage.Menu;
        private float stageSeconds, raceSeconds;
        private Autopilot? pilot;
        private QM_GamePlayManager? manager;
        private string scene = "";
        private string ending = "";

        public bool Frame()
        {
            double frameMs = frameClock.IsRunning ? frameClock.Elapsed.TotalMilliseconds : 0;
            frameClock.Restart();
            float dt = Time.unscaledDeltaTime;
            stageSeconds += dt;
            switch (stage)
            {
                case Stage.Menu:
                    if (stageSeconds < MenuSeconds) return true;
                    if (done.Count >= races) return false;
                    StartRace();
                    return true;
                case Stage.Racing:
                case Stage.Crashing:
                    return Race(frameMs, dt);
                case Stage.Results:
                    if (stageSeconds < ResultsSeconds) return true;
                    Leave();
                    return true;
            }
            return true;
        }

        private void StartRace()
        {
            var kind = RaceScene.All[done.Count % RaceScene.All.Length];
            scene = kind.Name;
            PlayerPrefs.SetInt(QM_API.SelectedModeIndexKey, (int)kind.Mode);
            Scenes.LoadGameplay(scene);
            manager = null;
            pilot = null;
            frames.Clear();
            raceSeconds = 0f;
            Enter(Stage.Racing);
        }

        private bool Race(double frameMs, float dt)
        {
            // The old scene lingers until the load has run; the race has begun once its own manager is there.
            if (manager == null)
            {
                if (SceneManager.GetActiveScene().name != scene || QM_GamePlayManager.Instance is not { } found) return true;
                manager = found;
            }
            if (pilot == null)
            {
                pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
                if (manager.mode == QM_GamePlayManager.Mode.TwoWay) pilot.laneAllowed = lane => !lane.leftSide;
                return true;
            }
            raceSeconds += dt;
            if (manager.gameStarted && raceSeconds > QM_GamePlayManager.CountdownSeconds + 2f) frames.Add(frameMs);
            var player = manager.player;
            if (player != null && player.crashed)
            {
                ending = stage == Stage.Crashing ? "crash after the time limit" : "crash";
                Enter(Stage.Results);
                return true;
            }
            if (stage == Stage.Racing && raceSeconds >= seconds + QM_GamePlayManager.CountdownSeconds)
            {
                // Time is up: straight on into whatever is ahead, as a tired player would.
                pilot.avoidTraffic = false;
                Enter(Stage.Crashing);
            }
            else if (stage == Stage.Crashing && stageSeconds >= CrashSeconds && player != null)
            {
                ending = "time";
                player.GameOver();
                Enter(Stage.Results);
            }
            return true;
        }

        private void Leave()
        {
            var player = manager?.player;
            var race = new Dictionary<string, object?>
            {
                ["scene"] = scene,
                ["ended_by"] = ending,
                ["race_seconds"] = Math.Round(raceSeconds, 1),
                ["distance_km"] = player != null ? Math.Round(player.distance, 3) : null,
                ["frame_ms_median"] = Stats.Median(frames),
            };
            done.Add(race);
            QM_API.MainMenu();
            Enter(Stage.Menu);
            pending = race;
        }

        // The memory of a race is read in the menu after it, once the race scene is gone.
        private Dictionary<string, object?>? pending;

        private void Enter(Stage next)
        {
            if (stage == Stage.Menu && pending != null)
            {
                Measure(pending);
                pending = null;
            }
            stage = next;
            stageSeconds = 0f;
        }

        private static void Measure(Dictionary<string, object?> race)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            race["heap_mb"] = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1);
            using var self = Process.GetCurrentProcess();
            race["working_set_mb"] = Math.Round(self.WorkingSet64 / 1048576.0, 1);
        }

        public Dictionary<string, object?> Figures(bool window)
        {
            if (pending != null) Measure(pending);
            var first = done.FirstOrDefault();
            var last = done.LastOrDefault();
            return new()
            {
                ["window"] = window,
                ["races"] = done.Count,
                ["race_seconds_limit"] = seconds,
                ["first"] = first,
                ["last"] = last,
                ["heap_growth_mb"] = first != null && last != null ? Math.Round(Convert.ToDouble(last["heap_mb"]) - Convert.ToDouble(first["heap_mb"]), 1) : null,
                ["working_set_growth_mb"] = first != null && last != null ? Math.Round(Convert.ToDouble(last["working_set_mb"]) - Convert.ToDouble(first["working_set_mb"]), 1) : null,
                ["all"] = done,
            };
        }
    }
}
