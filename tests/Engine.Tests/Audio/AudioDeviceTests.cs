/*
 * Runs a real window for 30 frames with one looping positional noise source and checks how sound
 * behaves with or without an output device. A behaviour on the source's object samples the device
 * state from inside the loop and then quits, which lets Window.Run return. The assertions after it
 * compare the number of sound warnings with what that behaviour saw.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;

namespace Engine.Tests.Audio;

public class AudioDeviceTests
{
    private sealed class QuitAfter : Behaviour
    {
        /// <summary>
        /// Counted down before the test, so 30 quits on the 30th Update; left at 0 it would quit on
        /// the first.
        /// </summary>
        public int frames;
        public bool sawDevice;
        public override void Update()
        {
            sawDevice |= AudioSettings.deviceActive;
            if (--frames <= 0) Application.Quit();
        }
    }

    [SkippableFact]
    public void The_window_plays_through_the_sound_device_or_runs_on_silently_without_one()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display");
        Debug.echoToConsole = false;
        var soundWarnings = new List<string>();
        void OnMessage(string text, string _, LogType type)
        {
            // The "or" belongs to the type pattern, so the text test applies to warnings and
            // errors alike.
            if (type is LogType.Warning or LogType.Error && text.Contains("sound", StringComparison.OrdinalIgnoreCase)) soundWarnings.Add(text);
        }
        Debug.messageReceived += OnMessage;
        try
        {
            var host = Host.CreateWindowed();
            new GameObject("Ears").AddComponent<AudioListener>();
            var go = new GameObject("Engine");
            go.transform.position = new Vector3(2, 0, 5);
            var s = go.AddComponent<AudioSource>();
            s.clip = AudioSynth.Noise("rumble", 1f, 60f, 600f);
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
            var quit = go.AddComponent<QuitAfter>();
            quit.frames = 30;

            Window.Run(host, "sound check", 320, 240);

            var mixer = AudioEngine.Instance.mixer;
            Assert.True(mixer.RenderedFrames > 0, "the mix kept time");
            // Without a device it says so once; with one it says nothing and closes it with the window.
            Assert.Equal(quit.sawDevice ? 0 : 1, soundWarnings.Count);
            Assert.False(AudioSettings.deviceActive);
        }
        finally
        {
            Debug.messageReceived -= OnMessage;
        }
    }
}
