/*
 * Opens a real window for a few frames to check that reading the actual devices logs no problem
 * and that the input state's frame number keeps up with Time.frameCount. The test is skipped where
 * DISPLAY is unset.
 */
using Engine;
using Engine.RaylibBackend;
using Testing;

namespace Engine.Tests.Input;

public class InputPollerWindowTests
{
    private sealed class QuitAfter : Behaviour
    {
        /// <summary>
        /// Set after AddComponent and counted down once per Update; a value of 5 quits during the
        /// fifth call.
        /// </summary>
        public int frames;
        public override void Update()
        {
            if (--frames <= 0) Host.Current.Quit();
        }
    }

    [SkippableFact]
    public void The_window_polls_the_real_devices_every_frame_without_complaint()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var problems = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception || text.StartsWith("Input", StringComparison.Ordinal)) problems.Add(text);
        }
        Debug.messageReceived += OnLog;
        try
        {
            var host = Host.CreateWindowed();
            new GameObject("quit").AddComponent<QuitAfter>().frames = 5;
            Window.Run(host, "input poll", 320, 240);
            Assert.Empty(problems);
            Assert.Equal(Time.frameCount, InputSystem.State.frame);
            Assert.False(Keyboard.current.IsPressed(Key.Space));
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting messages from
            // later tests.
            Debug.messageReceived -= OnLog;
            TestHost.Create();
        }
    }
}
