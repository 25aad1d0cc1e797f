using System.Numerics;
using Engine;
using static Engine.Tests.Audio.AudioKit;

namespace Engine.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>Gains glide over one mixer block after a change; measure after that.</summary>
    private const int Settle = 1024;

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 0.5)] // min / distance
    [InlineData(AudioRolloffMode.Linear, 1f, 1 - 10.0 / 90.0)] // straight line from min (10 m) to max (100 m)
    [InlineData(AudioRolloffMode.Logarithmic, 0f, 1.0)] // a flat source ignores distance
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 0.75)] // half positional, half flat
    public void A_source_at_twice_the_minimum_distance_is_quieter_by_the_roll_off_factor(AudioRolloffMode mode, float blend, double factor)
    {
        NewHost();
        var s = Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.25f), new Vector3(0, 0, 10), blend);
        s.rolloffMode = mode;
        s.minDistance = 10f;
        s.maxDistance = 100f;
        double near = Rms(Render(0.5).left.AsSpan(Settle));

        s.transform.position = new Vector3(0, 0, 20);
        double far = Rms(Render(0.5).left.AsSpan(Settle));
        Assert.InRange(far / near, factor * 0.98, factor * 1.02);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.1)] // stops falling at the maximum distance: min / max
    [InlineData(AudioRolloffMode.Linear, 0.0)]
    public void Beyond_the_maximum_distance_the_roll_off_holds_its_end_value(AudioRolloffMode mode, double factor)
    {
        NewHost();
        var s = Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.25f), new Vector3(0, 0, 5), 1f);
        s.rolloffMode = mode;
        s.minDistance = 10f;
        s.maxDistance = 100f;
        double near = Rms(Render(0.25).left.AsSpan(Settle));
        s.transform.position = new Vector3(0, 0, 400);
        Assert.InRange(Rms(Render(0.25).left.AsSpan(Settle)) / near, factor - 0.005, factor + 0.005);
    }

    [Theory]
    [InlineData(-5f, 0f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(-5f, 180f, false)] // turned around, the same source is on the right
    [InlineData(0f, 90f, true)] // facing +x, a source straight ahead in the old frame (+z) is now on the left
    public void A_source_to_the_left_of_the_listener_is_louder_in_the_left_channel(float x, float listenerYaw, bool leftLouder)
    {
        NewHost();
        Object.FindObjectOfType<AudioListener>()!.transform.rotation = Quaternion.Euler(0, listenerYaw, 0);
        Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.25f), new Vector3(x, 0, x == 0 ? 5 : 0), 1f);
        var (left, right) = Render(0.25);
        double l = Rms(left), r = Rms(right);
        if (leftLouder) Assert.True(l > 2 * r, $"left {l}, right {r}");
        else Assert.True(r > 2 * l, $"left {l}, right {r}");
    }

    [Fact]
    public void A_flat_source_plays_equally_in_both_ears_wherever_it_is()
    {
        NewHost();
        Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.25f), new Vector3(-50, 0, 0), 0f);
        var (left, right) = Render(0.25);
        Assert.Equal(Rms(left), Rms(right), 6);
        Assert.InRange(Rms(left), 0.25 / Math.Sqrt(2) * 0.99, 0.25 / Math.Sqrt(2) * 1.01);
    }

    [Theory]
    [InlineData(1f, false, 343.0 / (343.0 - 34.3))] // the source closes in at a tenth of the speed of sound
    [InlineData(1f, true, (343.0 + 34.3) / 343.0)] // the listener does
    [InlineData(0f, false, 1.0)]
    public void Closing_in_at_speed_sounds_higher_by_the_Doppler_factor(float dopplerLevel, bool listenerMoves, double factor)
    {
        var host = NewHost();
        var ears = Object.FindObjectOfType<AudioListener>()!.transform;
        var s = Source("car", AudioSynth.Tone("a", 440f, 1f, 0.25f), new Vector3(0, 0, 100), 1f);
        s.dopplerLevel = dopplerLevel;
        s.minDistance = 200f;
        var mover = listenerMoves ? ears : s.transform;
        var step = new Vector3(0, 0, (listenerMoves ? 34.3f : -34.3f) / 60f);
        for (int i = 0; i < 10; i++)
        {
            mover.position += step;
            host.Step(1, 1f / 60f);
        }
        var (left, _) = Render(0.5);
        Assert.InRange(ToneFrequency(left), 440 * factor * 0.99, 440 * factor * 1.01);
    }
}
