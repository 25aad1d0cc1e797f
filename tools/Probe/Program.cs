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
        ["props-shot"] = PropsShot.Run,
        ["bench-damage"] = BenchDamage.Run,
        ["lights-shot"] = LightsShot.Run,
        ["bench-lights"] = BenchLights.Run,
        ["touch-shot"] = TouchShot.Run,
        ["customize-shot"] = CustomizeShot.Run,
        ["race-bench"] = RaceBench.Run,
        ["race-soak"] = RaceSoak.Run,
        ["looks-shot"] = LooksShot.Run,
        ["car-addons"] = CarAddonsProbe.Run,
        ["loading-shot"] = LoadingShot.Run,
        ["bench-road"] = BenchRoad.Run,
        ["road-shot"] = RoadShot.Run,
        ["player-shot"] = PlayerShot.Run,
        ["hud-shot"] = HudShot.Run,
        ["bench-traffic"] = BenchTraffic.Run,
        ["traffic-shot"] = TrafficShot.Run,
        ["music-render"] = MusicRender.Run,
        ["options-shot"] = OptionsShot.Run,
        ["scene-scripts-shot"] = SceneScriptsShot.Run,
        ["menu-shot"] = MenuShot.Run,
        ["showroom-shot"] = ShowroomShot.Run,
        ["vex-ui-shot"] = VexUiShot.Run,
        ["skid-smoke-shot"] = SkidSmokeShot.Run,
    };

    public static int Main(string[] argv)
    {
        if (argv.Length == 0 || !commands.TryGetValue(argv[0], out var command))
        {
            Console.Error.WriteLine($"usage: Probe <command> [--option value ...]; commands: {string.Join(", ", commands.Keys.Order())}");
            return 2;
        }
        Engine.Debug.echoToConsole = false;
        var result = Run(argv)!;
        // A probe that refused its work says so and fails; figures are printed only for work that was done.
        if (result.TryGetValue("error", out var error))
        {
            Console.Error.WriteLine(error as string is { } text && text.StartsWith("usage", StringComparison.Ordinal) ? $"{text}" : $"usage: Probe {argv[0]}: {error}");
            return 2;
        }
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Runs one command in process and returns its figures, or null for an unknown command (for tests). Options it
    /// cannot use give figures with an "error" that starts with "usage".
    /// </summary>
    internal static Dictionary<string, object?>? Run(string[] argv)
    {
        if (argv.Length == 0 || !commands.TryGetValue(argv[0], out var command)) return null;
        try
        {
            return command(new Args(argv[1..]));
        }
        catch (UsageException e)
        {
            return new() { ["error"] = $"usage: Probe {argv[0]} [--option value ...]: {e.Message}" };
        }
    }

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

    // Options that may be zero; every other number is a count or a size and must be at least 1.
    private static readonly HashSet<string> zeroAllowed = ["seed", "warmup", "kills", "idle-frames", "max-kill-ms", "kmh", "writers"];

    /// <summary>A whole number option; one that is given but not a number, or out of range, is a usage error.</summary>
    /// <summary>A flag given on its own, as --name.</summary>
    public bool Has(string name) => Array.IndexOf(argv, "--" + name) >= 0;

    public int GetInt(string name, int fallback)
    {
        string? text = Get(name);
        if (text is null) return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw new UsageException($"--{name} takes a whole number, not \"{text}\"");
        if (name == "seed") return v;
        int min = zeroAllowed.Contains(name) ? 0 : 1;
        if (v < min) throw new UsageException($"--{name} must be at least {min}, not {v}");
        return v;
    }
    public string Get(string name, string fallback) => Get(name) ?? fallback;
}

/// <summary>A probe option that cannot be used; the probe prints a usage line and exits with 2.</summary>
public sealed class UsageException(string message) : Exception(message);
