using System.Text.Json;

namespace Probe;

/// <summary>Runs a named measurement or check and prints one JSON object.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<Args, Dictionary<string, object?>>> commands = new()
    {
        ["bench-core"] = BenchCore.Run,
        ["bench-vehicle"] = BenchVehicle.Run,
        ["screenshot"] = Screenshot.Run,
        ["bench-physics"] = BenchPhysics.Run,
        ["bench-render"] = BenchRender.Run,
        ["prefs-soak"] = PrefsSoak.Run,
        ["bench-prefs"] = BenchPrefs.Run,
        ["bench-audio"] = BenchAudio.Run,
        ["bench-input"] = BenchInput.Run,
        ["bench-ui"] = BenchUi.Run,
        ["wheels-drive"] = WheelsDrive.Run,
        ["drive-test"] = DriveTest.Run,
        ["car-sound"] = CarSound.Run,
        ["skidmarks-shot"] = SkidmarksShot.Run,
        ["camera-shot"] = CameraShot.Run,
        ["bench-damage"] = BenchDamage.Run,
        ["lights-shot"] = LightsShot.Run,
        ["bench-lights"] = BenchLights.Run,
        ["touch-shot"] = TouchShot.Run,
        ["customize-shot"] = CustomizeShot.Run,
        ["car-addons"] = CarAddonsProbe.Run,
        ["loading-shot"] = LoadingShot.Run,
        ["bench-road"] = BenchRoad.Run,
        ["road-shot"] = RoadShot.Run,
    };

    public static int Main(string[] argv)
    {
        if (argv.Length == 0 || !commands.TryGetValue(argv[0], out var command))
        {
            Console.Error.WriteLine($"usage: Probe <command> [--option value ...]; commands: {string.Join(", ", commands.Keys.Order())}");
            return 2;
        }
        Engine.Debug.echoToConsole = false;
        var result = command(new Args(argv[1..]));
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>Runs one command in process and returns its figures, or null for an unknown command (for tests).</summary>
    internal static Dictionary<string, object?>? Run(string[] argv) =>
        argv.Length > 0 && commands.TryGetValue(argv[0], out var command) ? command(new Args(argv[1..])) : null;

    /// <summary>Adds a command; each measurement lives in its own file and registers here.</summary>
    internal static void Add(string name, Func<Args, Dictionary<string, object?>> run) => commands[name] = run;
}

/// <summary>Options given as --name value.</summary>
public sealed class Args(string[] argv)
{
    public string? Get(string name)
    {
        int i = Array.IndexOf(argv, "--" + name);
        return i >= 0 && i + 1 < argv.Length ? argv[i + 1] : null;
    }

    public int GetInt(string name, int fallback) => int.TryParse(Get(name), out var v) ? v : fallback;
    public string Get(string name, string fallback) => Get(name) ?? fallback;
}
