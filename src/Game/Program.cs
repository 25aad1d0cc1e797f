using Engine.RaylibBackend;

namespace Kavrolo;

public static class Program
{
    public static int Main(string[] args)
    {
        Debug.writeLogFile = true;
        // Whatever ends the process is written to the log first, so the next start can still show why.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Debug.LogException(exception);
            Debug.Flush();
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
}
