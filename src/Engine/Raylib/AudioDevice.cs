using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays the mix through the sound card: one float stereo stream whose callback, on the device's own thread, pulls
/// blocks straight from the mixer. Without a usable device it says so once and the game runs on silently, the
/// mixer keeping time as it does headless.
/// </summary>
internal sealed unsafe class AudioDevice : IEngineModule
{
    private static AudioMixer? pulling;
    private readonly AudioEngine? engine;
    private AudioStream stream;
    private bool open;

#pragma warning disable CA2255 // window-side services register themselves when the engine assembly loads
    [ModuleInitializer]
    internal static void Register() => Window.Backends.Add(host => new AudioDevice(host));
#pragma warning restore CA2255

    private AudioDevice(Host host)
    {
        if (host.Headless) return;
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                Debug.LogWarning("No sound device could be opened; the game runs without sound.");
                return;
            }
            engine = AudioEngine.Instance;
            RL.SetAudioStreamBufferSizeDefault(1024);
            stream = RL.LoadAudioStream((uint)AudioEngine.SampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("The sound device refused a float stereo stream; the game runs without sound.");
                RL.CloseAudioDevice();
                return;
            }
            pulling = engine.mixer;
            engine.AttachDevice();
            RL.SetAudioStreamCallback(stream, &Fill);
            RL.PlayAudioStream(stream);
            open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Sound is not available ({e.Message}); the game runs without sound.");
        }
    }

    /// <summary>Runs on the sound device's thread; must never throw back into native code.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (pulling is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch
        {
            output.Clear();
        }
    }

    public void ApplicationQuit() => Close();

    public void Shutdown() => Close();

    private void Close()
    {
        if (!open) return;
        open = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
        pulling = null;
        engine?.DetachDevice();
    }
}
