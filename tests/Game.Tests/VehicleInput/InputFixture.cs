using Engine;
using Debug = Engine.Debug;
using Kavrolo;
using Testing;

namespace Game.Tests.VehicleInput;

/// <summary>A headless host with the vehicle content, a keyboard and a pad whose state the test sets, and the log caught.</summary>
public sealed class InputFixture : IDisposable
{
    public Host host;
    public readonly List<string> errors = new();
    public readonly List<string> warnings = new();
    public Gamepad pad = null!;

    public InputFixture()
    {
        Debug.echoToConsole = false;
        Debug.messageReceived += OnLog;
        host = Start();
    }

    /// <summary>A fresh run, as after a restart: new host, assets loaded again.</summary>
    public Host Start()
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        pad = InputSystem.AddGamepad("Xbox Wireless Controller");
        return host;
    }

    public Keyboard keyboard => Keyboard.current;

    public static VEX_InputManager Manager => VEX_Singleton<VEX_InputManager>.Instance;

    public static InputActionAsset Asset => VEX_InputActions.Instance!.inputActions!;

    public void Frame(int frames = 1) => host.Step(frames, 1f / 60f);

    /// <summary>Holds the key for a few frames, then lets go.</summary>
    public void Tap(Key key)
    {
        keyboard.SetKey(key, true);
        Frame(3);
        keyboard.SetKey(key, false);
        Frame(2);
    }

    public void Tap(GamepadButton button)
    {
        pad.SetButton(button, true);
        Frame(3);
        pad.SetButton(button, false);
        Frame(2);
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
        else if (type == LogType.Warning) warnings.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;
}
