/*
 * Gives input tests a host to step, the current devices to write to, and counts of logged warnings
 * and errors. Press and Release write a key and then step one frame, so their effect can be
 * asserted on return; direct device writes need a Frame call. Dispose must run, because the static
 * log event would otherwise keep feeding this fixture.
 */
using Engine;
using Testing;

namespace Engine.Tests.Input;

/// <summary>A fresh headless host with the log captured; steps frames of 1/60 s.</summary>
internal sealed class InputFixture : IDisposable
{
    public readonly Host host;
    public readonly List<(string text, LogType type)> log = new();

    public InputFixture()
    {
        Debug.echoToConsole = false;
        // The host is created before the log handler is attached, so messages logged during its
        // creation are not counted.
        host = TestHost.Create();
        Debug.messageReceived += OnLog;
    }

    public Keyboard keyboard => Keyboard.current;
    public Mouse mouse => Mouse.current;

    public int Warnings => log.Count(l => l.type == LogType.Warning);
    /// <summary>
    /// Exceptions count as errors, so a test that expects zero rules out both.
    /// </summary>
    public int Errors => log.Count(l => l.type is LogType.Error or LogType.Exception);

    public void Frame(int frames = 1) => host.Step(frames, 1f / 60f);

    public void Press(Key key)
    {
        keyboard.SetKey(key, true);
        Frame();
    }

    public void Release(Key key)
    {
        keyboard.SetKey(key, false);
        Frame();
    }

    private void OnLog(string text, string stack, LogType type) => log.Add((text, type));

    /// <summary>
    /// Detaches the log handler and leaves the host as it is.
    /// </summary>
    public void Dispose() => Debug.messageReceived -= OnLog;

    /// <summary>A driving-like asset: a WASD/stick move, a throttle on W or the right trigger, a horn button.</summary>
    public static InputActionAsset DrivingAsset()
    {
        var asset = ScriptableObject.CreateInstance<InputActionAsset>();
        asset.name = "TestActions";
        var drive = asset.AddActionMap("Driving");
        var move = drive.AddAction("Move", InputActionType.Value, expectedControlType: "Vector2");
        move.AddCompositeBinding("2DVector")
            .With("Up", "<Keyboard>/w")
            .With("Down", "<Keyboard>/s")
            .With("Left", "<Keyboard>/a")
            .With("Right", "<Keyboard>/d");
        move.AddBinding("<Gamepad>/leftStick");
        var throttle = drive.AddAction("Throttle", InputActionType.Value, expectedControlType: "Axis");
        // The keyboard side of the throttle is the up arrow, so holding W drives Move alone.
        throttle.AddBinding("<Keyboard>/upArrow");
        throttle.AddBinding("<Gamepad>/rightTrigger");
        drive.AddAction("Horn", InputActionType.Button, "<Keyboard>/h");
        var steer = drive.AddAction("Steer", InputActionType.Value, expectedControlType: "Axis");
        steer.AddCompositeBinding("1DAxis")
            .With("Negative", "<Keyboard>/leftArrow")
            .With("Positive", "<Keyboard>/rightArrow");
        var camera = asset.AddActionMap("Camera");
        camera.AddAction("Look", InputActionType.Value, "<Mouse>/delta", expectedControlType: "Vector2");
        camera.AddAction("Change", InputActionType.Button, "<Keyboard>/c");
        return asset;
    }
}
