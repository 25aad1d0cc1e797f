using Engine.RaylibBackend;

namespace Kavrolo;

public static class Program
{
    public static int Main(string[] args)
    {
        // The build runs the game once with this option to write the content it ships beside itself.
        if (args.Length >= 2 && args[0] == "--write-content")
        {
            Debug.echoToConsole = true;
            string? delivered = Option(args, "--delivered"), key = Option(args, "--signing-key");
            var catalog = delivered is null || key is null
                ? GameContent.Write(args[1])
                : GameContent.Write(args[1], GameContent.ContentVersion, File.ReadAllBytes(delivered), File.ReadAllText(key));
            Console.WriteLine($"content: {catalog.entries.Count} files in {args[1]}");
            return 0;
        }
        Debug.writeLogFile = true;
        // Whatever ends the process is written to the log first, so the next start can still show why.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Debug.WriteFatal(exception);
        };
        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        VehicleContent.Register();
        HighwayContent.Register();
        QM_API.ApplyStoredOptions();
        SceneManager.LoadScene(Scenes.First);
        try
        {
            Window.Run(host, Application.ProductName, 1280, 720);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"{Application.ProductName}: {e.Message}");
            return 1;
        }
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
