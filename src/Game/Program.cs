using Engine.RaylibBackend;

namespace Kavrolo;

public static class Program
{
    public static void Main(string[] args)
    {
        Debug.writeLogFile = true;
        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        VehicleContent.Register();
        HighwayContent.Register();
        QM_API.ApplyStoredOptions();
        SceneManager.LoadScene(Scenes.First);
        Window.Run(host, Application.ProductName, 1280, 720);
    }
}
