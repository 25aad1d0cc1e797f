using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.Progress;

/// <summary>
/// A headless host with the highway game's settings and a car list of three small templates (the middle entry
/// empty) or the game's own, with its stored preferences in a file that survives <see cref="Relaunch"/>, and a log catcher.
/// </summary>
internal sealed class ProgressFixture : IDisposable
{
    public Host host = null!;
    public readonly List<(string text, LogType type)> logs = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavrolo-progress-" + Guid.NewGuid().ToString("N"));
    private readonly bool shippedCars;

    /// <param name="shippedCars">Keep the game's own car list instead of the small one.</param>
    public ProgressFixture(bool shippedCars = false)
    {
        this.shippedCars = shippedCars;
        Debug.echoToConsole = false;
        Debug.messageReceived += OnLog;
        Start();
    }

    /// <summary>Quits and starts the game again on the same stored file: every static of the run is fresh.</summary>
    public void Relaunch()
    {
        host.Step(1, 0.02f);
        Start();
    }

    private void Start()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        HighwayContent.Register();
        if (!shippedCars) Resources.Register(QM_PlayerCars.ResourceName, SmallCarList);
        Scenes.RegisterAll();
        Directory.CreateDirectory(dir);
        PlayerPrefs.UseFile(Path.Combine(dir, PlayerPrefs.FileName));
    }

    private static QM_PlayerCars SmallCarList()
    {
        var list = ScriptableObject.CreateInstance<QM_PlayerCars>();
        list.cars =
        [
            new() { vehicleName = "Alpha", playerCar = Templates.NewRoot("AlphaCar"), price = 0 },
            new() { vehicleName = "Empty" },
            new() { vehicleName = "Gamma", playerCar = Templates.NewRoot("GammaCar") },
        ];
        return list;
    }

    public int Count(LogType type) => logs.Count(l => l.type == type);

    private void OnLog(string text, string stack, LogType type) => logs.Add((text, type));

    public void Dispose()
    {
        Debug.messageReceived -= OnLog;
        // Resources are registered for the whole process: later tests get the game's own assets back.
        HighwayContent.Register();
        PlayerPrefs.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
