using Engine;
using Engine.Tests.Audio;
using Kavrolo;
using Testing;

namespace Game.Tests.VehicleAudio;

/// <summary>The car's synthesised loops: seamless, loud enough, the same every time, and the engine at its firing rate.</summary>
public class CarSynthTests
{
    public static TheoryData<string> Loops => new() { "engine on", "engine off", "wind", "tyres", "skid" };

    /// <summary>
    /// A name added to Loops needs its own arm here, since anything unmatched is built as the skid
    /// loop.
    /// </summary>
    private static AudioClip MakeLoop(string kind) => kind switch
    {
        "engine on" => CarSynth.EngineLoop(kind, 47f, onLoad: true),
        "engine off" => CarSynth.EngineLoop(kind, 133f, onLoad: false),
        "wind" => CarSynth.Wind(kind),
        "tyres" => CarSynth.TyreRoll(kind),
        _ => CarSynth.Skid(kind),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Car_loops_repeat_without_a_click_at_the_seam(string kind)
    {
        TestHost.Create();
        // Hands over a function and not a clip, so the helper makes the loop itself.
        AudioKit.AssertSeamlessLoop(kind, () => MakeLoop(kind));
    }

    [Fact]
    public void Engine_loops_sound_at_their_firing_frequency()
    {
        TestHost.Create();
        var d = AudioKit.Samples(CarSynth.EngineLoop("e", 100f, onLoad: false));
        var at100 = AudioKit.Amplitude(d, 100);
        // 73 Hz is neither a multiple nor a divisor of 100 Hz, so it stands for the background
        // that the firing frequency has to exceed threefold.
        Assert.True(at100 > 3 * AudioKit.Amplitude(d, 73), "the firing frequency stands out");
    }
}
