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
        SceneManager.LoadScene(Scenes.First);
        Window.Run(host, Application.ProductName, 1280, 720);
    }
}
