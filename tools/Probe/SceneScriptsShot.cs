using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>The SceneScripts scene in the real window with the up arrow held: a picture of the humanoid mid-walk.</summary>
internal static class SceneScriptsShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string path = Path.GetFullPath(args.Get("out", "scene-scripts.png"));
        int frames = args.GetInt("frames", 90);
        var host = Host.CreateWindowed();
        Scenes.RegisterAll();
        SceneManager.LoadScene(SceneScriptsScene.SceneName);
        Application.targetFrameRate = 60;
        int drawn = 0;
        float walked = 0f;
        string state = "";
        var hold = new HoldKey(Key.UpArrow);
        Window.Run(host, Application.ProductName, Screen.DefaultWidth, Screen.DefaultHeight, () => host.AddModule(hold), () =>
        {
            drawn++;
            hold.held = drawn > 10;
            if (drawn < frames) return true;
            var humanoid = GameObject.Find("Humanoid");
            if (humanoid is not null)
            {
                walked = humanoid.transform.position.Length();
                var anim = humanoid.GetComponent<Animator>();
                state = anim is not null && anim.GetCurrentAnimatorStateInfo(0).IsName("Locomotion") ? "Locomotion" : "other";
            }
            if (Window.CaptureScreen() is { } picture)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, picture.EncodeToPNG());
            }
            return false;
        });
        return new()
        {
            ["frames"] = drawn,
            ["walked_m"] = Math.Round(walked, 2),
            ["state"] = state,
            ["path"] = File.Exists(path) ? path : null,
        };
    }
}

/// <summary>Holds a key down after the window's own device poll, as a player's finger would.</summary>
internal sealed class HoldKey(Key key) : IEngineModule
{
    public bool held;

    // After the window reads the real keyboard, before the input system turns keys into axes.
    public int ModuleOrder => -950;

    public void BeginFrame()
    {
        if (held) Keyboard.current.SetKey(key, true);
    }
}
