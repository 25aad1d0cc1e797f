using Engine;
using Kavrolo;
using Quillo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.Shell;

/// <summary>
/// A headless start-up: fresh content written into a temporary folder (the "shipped" copy), a temporary data folder,
/// a device language and network of the test's choosing, and a stand-in main menu that records that it was reached.
/// Every log line is kept for the test to read.
/// </summary>
internal sealed class ShellFixture : IDisposable
{
    public const string MenuMarker = "Main Menu Reached";

    public readonly string root = Path.Combine(Path.GetTempPath(), "kavrolo-shell-" + Guid.NewGuid().ToString("N"));
    public string Shipped => Path.Combine(root, "content");
    public string Data => Path.Combine(root, "data");
    public string Cache => Path.Combine(Data, ContentCatalog.LocalFolderName, "content");
    public readonly Host host;
    public readonly List<(string text, LogType type)> log = new();
    private readonly string? dataBefore;

    public ShellFixture(SystemLanguage language = SystemLanguage.English, bool online = false, bool writeContent = true)
    {
        host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        dataBefore = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, Data);
        Application.ResetPaths();
        Directory.CreateDirectory(Data);
        if (writeContent) GameContent.Write(Shipped);
        ContentCatalog.UseFolders(Shipped, Cache);
        Main.deviceLanguage = () => language;
        Main.deviceReachability = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Debug.messageReceived += Record;
        LoadingScene.Register();
        SceneManager.RegisterScene(BuiltInHandOff.MainMenu, () => new GameObject(MenuMarker));
    }

    private void Record(string text, string stack, LogType type)
    {
        lock (log) log.Add((text, type));
    }

    public Main Main => GameObject.Find("DonotDestroyMain")!.GetComponent<Main>()!;

    public string Status => GameObject.Find(LoadingScene.StatusLineName)?.GetComponent<Text>()?.text ?? "";

    public bool ReachedMenu => GameObject.Find(MenuMarker) is not null;

    /// <summary>Loads the loading scene and steps 0.05 s frames until the start-up reaches the menu (or gives up).</summary>
    public List<string> RunToMenu(int maxFrames = 600) => RunUntil(() => ReachedMenu, maxFrames);

    /// <summary>Starts the loading scene; each distinct status line is recorded in order.</summary>
    public void Start()
    {
        SceneManager.LoadScene(LoadingScene.SceneName);
        var recorder = new GameObject("Status Recorder").AddComponent<StatusRecorder>();
        recorder.lines = statusLines;
        Object.DontDestroyOnLoad(recorder.gameObject);
    }

    public readonly List<string> statusLines = new();

    /// <summary>Reads the status line late in every frame, before a scene load at the end of the frame can take it away.</summary>
    private sealed class StatusRecorder : Behaviour
    {
        public List<string> lines = new();

        public override void LateUpdate()
        {
            string s = GameObject.Find(LoadingScene.StatusLineName)?.GetComponent<Text>()?.text ?? "";
            if (s.Length > 0 && (lines.Count == 0 || lines[^1] != s)) lines.Add(s);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>; content work runs on worker tasks, so a frame whose routine is still
    /// waiting for one yields the processor a moment. Returns the status lines seen.
    /// </summary>
    public List<string> RunUntil(Func<bool> done, int maxFrames = 600)
    {
        if (SceneManager.GetActiveScene().name != LoadingScene.SceneName && !ReachedMenu) Start();
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            host.Step(1, 0.05f);
            Thread.Sleep(1);
        }
        return statusLines;
    }

    public List<string> Lines(LogType type)
    {
        lock (log) return log.Where(l => l.type == type).Select(l => l.text).ToList();
    }

    public void Dispose()
    {
        Debug.messageReceived -= Record;
        Main.deviceLanguage = () => Application.systemLanguage;
        Main.deviceReachability = () => Application.internetReachability;
        Main.debugLinesAllowed = Debug.isDebugBuild;
        Host.CreateHeadless(new ManualClock());
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, dataBefore);
        Application.ResetPaths();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
