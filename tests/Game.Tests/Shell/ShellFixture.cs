using Engine;
using Kavrolo;
using Quillo;
using Debug = Engine.Debug;
using Testing;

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
    public Host host;
    public readonly List<(string text, LogType type)> log = new();
    private readonly string? dataBefore;

    public ShellFixture(SystemLanguage language = SystemLanguage.English, bool online = false, bool writeContent = true)
    {
        host = TestHost.Create();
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

    /// <summary>The delivered assembly and the development signing key, copied beside the tests by their project.</summary>
    public static byte[] DeliveredBytes => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "delivered", "HotUpdate.dll"));
    public static string DevelopmentKey => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "delivered", "development-signing-key.pem"));

    /// <summary>Ships content of this version with the signed delivered code.</summary>
    public void WriteShipped(string version) => GameContent.Write(Shipped, version, DeliveredBytes, DevelopmentKey);

    /// <summary>Writes the data folder's backend settings.</summary>
    public void WriteBackend(string endpoint, string contentUrl, float timeoutSeconds = 5f) =>
        File.WriteAllText(Path.Combine(Data, CirroSettings.FileName), JsonRecord.ToJson(new CirroSettings
        {
            endpoint = endpoint, appId = "test-app", appKey = "secret-key-123", contentUrl = contentUrl, timeoutSeconds = timeoutSeconds,
        }));

    /// <summary>A new launch on the same data folder and content (stored preferences start fresh, as the headless host keeps them in memory).</summary>
    public void Relaunch()
    {
        host = Host.CreateHeadless(new ManualClock());
        ContentCatalog.UseFolders(Shipped, Cache);
        LoadingScene.Register();
        SceneManager.RegisterScene(BuiltInHandOff.MainMenu, () => new GameObject(MenuMarker));
        statusLines.Clear();
    }

    public Main Main => GameObject.Find("DonotDestroyMain")!.GetComponent<Main>()!;

    public string Status => GameObject.Find(LoadingScene.StatusLineName)?.GetComponent<Text>()?.text ?? "";

    public bool ReachedMenu => GameObject.Find(MenuMarker) is not null;

    /// <summary>Loads the loading scene and steps 0.05 s frames until the start-up reaches the menu (or gives up).</summary>
    public List<string> RunToMenu(int maxFrames = 600) => RunUntil(() => ReachedMenu, maxFrames);

    /// <summary>Starts the loading scene; each line written to the status line is recorded in order.</summary>
    public void Start()
    {
        Main.statusWritten += line =>
        {
            if (statusLines.Count == 0 || statusLines[^1] != line) statusLines.Add(line);
        };
        SceneManager.LoadScene(LoadingScene.SceneName);
    }

    public readonly List<string> statusLines = new();

    /// <summary>
    /// Steps frames until <paramref name="done"/>; content work runs on worker tasks, so after each frame the work it
    /// started is let finish before the next. Returns the status lines seen.
    /// </summary>
    public List<string> RunUntil(Func<bool> done, int maxFrames = 600)
    {
        if (SceneManager.GetActiveScene().name != LoadingScene.SceneName && !ReachedMenu) Start();
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            host.Step(1, 0.05f);
            Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), "content work never ended");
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
        TestHost.Create();
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, dataBefore);
        Application.ResetPaths();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
