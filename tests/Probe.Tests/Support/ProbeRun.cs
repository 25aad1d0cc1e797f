using Engine.RaylibBackend;

namespace Probe.Tests.Support;

/// <summary>Runs one probe command in its short form and hands back its figures.</summary>
internal static class ProbeRun
{
    public static Dictionary<string, object?> Run(string command, params string[] options)
    {
        Engine.Debug.echoToConsole = false;
        var argv = new string[options.Length + 1];
        argv[0] = command;
        options.CopyTo(argv, 1);
        var result = Program.Run(argv);
        Assert.NotNull(result);
        Assert.False(result!.ContainsKey("error"), $"{command} refused its options: {result.GetValueOrDefault("error")}");
        return result!;
    }

    /// <summary>A probe that opens the game window: skipped where no display can be had, like the game's window tests.</summary>
    /// <remarks>
    /// Each runs in a process of its own, as the probe is used: the native window layer is made for one window per
    /// process, and opening one after another in the test process now and then brings it down.
    /// </remarks>
    public static Dictionary<string, object?> RunInWindow(string command, params string[] options)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        return RunApart(true, command, options);
    }

    /// <summary>
    /// A headless probe run in a process of its own: for probes that start and kill processes themselves, after
    /// which this test process could no longer open a window of its own.
    /// </summary>
    public static Dictionary<string, object?> RunApart(string command, params string[] options) => RunApart(false, command, options);

    private static Dictionary<string, object?> RunApart(bool window, string command, string[] options)
    {
        var info = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add(command);
        foreach (var o in options) info.ArgumentList.Add(o);
        using var probe = System.Diagnostics.Process.Start(info)!;
        var stderr = probe.StandardError.ReadToEndAsync();
        string stdout = probe.StandardOutput.ReadToEnd();
        Assert.True(probe.WaitForExit(180_000), $"{command} did not finish");
        if (window && probe.ExitCode != 0)
        {
            // A loaded or vanished X server can refuse the connection; that is no fault of the probe.
            string said = stdout + stderr.GetAwaiter().GetResult();
            Skip.If(said.Contains("Failed to open display") || said.Contains("No window can be opened"), $"the display refused the window ({command})");
        }
        Assert.True(probe.ExitCode == 0, $"{command} exited with {probe.ExitCode}: {stderr.GetAwaiter().GetResult()}");
        string json = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.TrimStart().StartsWith('{'));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var result = (Dictionary<string, object?>)FromJson(doc.RootElement, 0)!;
        Assert.False(result.ContainsKey("error"), $"{command} refused its options: {result.GetValueOrDefault("error")}");
        return result;
    }

    // Back to the shapes the probe built: numbers as doubles, lists of names, nested tables of figures.
    private static object? FromJson(System.Text.Json.JsonElement e, int depth) => e.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Object when depth >= 2 && e.EnumerateObject().All(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.Number)
            => e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble()),
        System.Text.Json.JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => FromJson(p.Value, depth + 1)),
        System.Text.Json.JsonValueKind.Array when e.EnumerateArray().All(x => x.ValueKind == System.Text.Json.JsonValueKind.String)
            => e.EnumerateArray().Select(x => x.GetString()!).ToList(),
        System.Text.Json.JsonValueKind.Array when e.EnumerateArray().All(x => x.ValueKind == System.Text.Json.JsonValueKind.Object)
            => e.EnumerateArray().Select(x => (Dictionary<string, object?>)FromJson(x, 1)!).ToList(),
        System.Text.Json.JsonValueKind.Array => e.EnumerateArray().Select(x => FromJson(x, depth + 1)).ToList(),
        System.Text.Json.JsonValueKind.Number => e.GetDouble(),
        System.Text.Json.JsonValueKind.True => true,
        System.Text.Json.JsonValueKind.False => false,
        System.Text.Json.JsonValueKind.String => e.GetString(),
        _ => null,
    };

    /// <summary>A figure as a double; fails the test when it is missing or not a finite number.</summary>
    public static double Number(Dictionary<string, object?> figures, string name)
    {
        Assert.True(figures.TryGetValue(name, out var value), $"the probe printed no {name}");
        Assert.NotNull(value);
        double d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(double.IsFinite(d), $"{name} is {d}");
        return d;
    }

    /// <summary>A figure that must lie in [low, high].</summary>
    public static double Within(Dictionary<string, object?> figures, string name, double low, double high)
    {
        double d = Number(figures, name);
        Assert.True(d >= low && d <= high, $"{name} = {d}, expected {low} … {high}");
        return d;
    }

    /// <summary>A folder under the machine's temporary folder for one test's pictures, removed by the caller.</summary>
    public static string PictureFolder() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kavrolo-probe-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Fails unless the PNG holds a picture: it exists, and a 16 × 16 grid of samples over it finds at least
    /// <paramref name="colours"/> distinct colours (a cleared or one-colour frame has one).
    /// </summary>
    public static void AssertPicture(string? path, int colours = 8)
    {
        Assert.NotNull(path);
        Assert.True(File.Exists(path), $"no picture at {path}");
        var (width, height, rgba) = ImageFile.Read(path);
        Assert.True(width > 0 && height > 0, $"{path} does not decode");
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int i = (((y * 2 + 1) * height / 32) * width + (x * 2 + 1) * width / 32) * 4;
                seen.Add((rgba[i], rgba[i + 1], rgba[i + 2]));
            }
        Assert.True(seen.Count >= colours, $"{Path.GetFileName(path)} looks blank: {seen.Count} distinct colours in 256 samples");
    }
}
