using Engine.RaylibBackend;

namespace Showcase;

/// <summary>
/// Opens one of the engine's showcase scenes in a window, for looking at what the engine draws without the game:
/// <c>dotnet run --project tools/Showcase -- engine</c> or <c>-- widgets</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "engine";
        var host = Host.CreateWindowed();
        switch (which)
        {
            case "engine":
                EngineShowcase.Register();
                SceneManager.LoadScene(EngineShowcase.SceneName);
                break;
            case "widgets":
                SceneManager.RegisterScene(WidgetShowcase.SceneName, WidgetShowcase.Build);
                SceneManager.LoadScene(WidgetShowcase.SceneName);
                break;
            default:
                Console.Error.WriteLine("usage: Showcase [engine|widgets]");
                return 2;
        }
        Window.Run(host, "Showcase", 1280, 720);
        return 0;
    }
}
