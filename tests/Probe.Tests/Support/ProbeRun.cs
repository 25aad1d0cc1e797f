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
        return result!;
    }

    /// <summary>A figure as a double; fails the test when it is missing or not a finite number.</summary>
    public static double Number(Dictionary<string, object?> figures, string name)
    {
        Assert.True(figures.TryGetValue(name, out var value), $"the probe printed no {name}");
        double d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(double.IsFinite(d), $"{name} is {d}");
        return d;
    }
}
