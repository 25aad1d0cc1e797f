/*
 * Checks how the mixer combines sources: pause, volumes, fades, filters, the voice limit and the
 * limiter. Each test calls NewHost first for a fresh host with one listener, starts looping tones
 * with Source, and measures what Render returns. Both host.Step and Render move playback on, so
 * expected times add up the two. The sources are flat (spatialBlend 0), so their position does not
 * affect the level, and reading the left channel is enough.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Audio.AudioKit;

namespace Engine.Tests.Audio;

public class AudioMixTests
{
    [Fact]
    public void Listener_pause_silences_all_but_sources_that_ignore_it_and_they_resume_where_they_were()
    {
        var host = NewHost();
        var game = Source("engine", AudioSynth.Tone("a", 440f, 4f, 0.25f), Vector3.Zero);
        var menu = Source("menu", AudioSynth.Tone("b", 1000f, 4f, 0.25f), Vector3.Zero);
        menu.ignoreListenerPause = true;
        host.Step(6, 1f / 60f);

        AudioListener.pause = true;
        var (left, _) = Render(0.5);
        // Read after the render, so it includes whatever the glide out played. From here the 30
        // steps, half a second, must add nothing.
        float held = game.time;
        Assert.True(Amplitude(left.AsSpan(2400), 440) < 1e-4); // after the glide out; 0.45 s holds whole cycles of both tones
        Assert.InRange(Amplitude(left, 1000), 0.24, 0.26);
        host.Step(30, 1f / 60f);
        Assert.Equal(held, game.time, 4);
        Assert.True(game.isPlaying);

        AudioListener.pause = false;
        (left, _) = Render(0.5);
        // Half a second holds 220 whole cycles of 440 Hz, so the 1000 Hz tone playing alongside
        // does not leak into this figure.
        Assert.InRange(Amplitude(left, 440), 0.24, 0.26);
        Assert.InRange(game.time, held + 0.45f, held + 0.55f);
    }

    /// <summary>
    /// The expected level is the group volume times the listener volume, for example 0.5 × 0.25 =
    /// 0.125. Ignoring the listener drops its factor, so 1 × 0.25 becomes 1, and mute gives 0
    /// whatever the rest.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, false, 1.0)]
    [InlineData(0.5f, 1f, false, false, 0.5)]
    [InlineData(1f, 0.25f, false, false, 0.25)]
    [InlineData(0.5f, 0.25f, false, false, 0.125)]
    [InlineData(1f, 0.25f, true, false, 1.0)]
    [InlineData(1f, 1f, false, true, 0.0)]
    public void Source_group_and_listener_volumes_multiply(float groupVolume, float listenerVolume, bool ignoreListenerVolume, bool mute, double expected)
    {
        NewHost();
        // The same tone at the same source volume of 0.8 is rendered without any of the settings
        // under test. Dividing by it cancels the tone's own level and the 0.8, leaving just the
        // factors being checked.
        var reference = Rms(RenderOne(_ => { }));
        NewHost();
        var group = new AudioMixerGroup("Effects") { volume = groupVolume };
        AudioListener.volume = listenerVolume;
        var level = Rms(RenderOne(s =>
        {
            s.outputAudioMixerGroup = group;
            s.ignoreListenerVolume = ignoreListenerVolume;
            s.mute = mute;
        }));
        Assert.InRange(level / reference, expected - 0.005, expected + 0.005);

        static float[] RenderOne(Action<AudioSource> setUp)
        {
            var s = Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.25f), Vector3.Zero);
            s.volume = 0.8f;
            // Runs after Source has started playback but before anything is rendered, so the
            // settings hold from the first frame.
            setUp(s);
            return Render(0.25).left;
        }
    }

    /// <summary>
    /// A steady tone of amplitude 0.5 has an RMS of about 0.354. On a straight-line fade over 512
    /// frames, the first 128 would measure about 0.31 and the last 128 about 0.05, both inside the
    /// ranges below. An abrupt cut would fail the first range, and a sound that played on would
    /// fail the second.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("pause")]
    public void A_sound_cut_short_glides_out_over_one_block_instead_of_clicking(string how)
    {
        NewHost();
        var s = Source("tone", AudioSynth.Tone("a", 1000f, 4f, 0.5f), Vector3.Zero);
        Render(0.1);
        switch (how)
        {
            case "stop": s.Stop(); break;
            // Destroyed at once, because Render steps no frame in which a deferred Destroy could
            // take effect.
            case "destroy": Object.DestroyImmediate(s.gameObject); break;
            default: s.Pause(); break;
        }
        var (left, _) = Render(0.1);
        Assert.InRange(Rms(left.AsSpan(0, 128)), 0.2, 0.36); // still most of the way up at the start of the block
        Assert.InRange(Rms(left.AsSpan(384, 128)), 0.001, 0.1); // nearly gone by its end
        Assert.True(Rms(left.AsSpan(512)) < 1e-6);
    }

    [Fact]
    public void A_muted_source_keeps_time()
    {
        var host = NewHost();
        var s = Source("tone", AudioSynth.Tone("a", 440f, 4f), Vector3.Zero);
        s.mute = true;
        host.Step(30, 1f / 60f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.45f, 0.55f);
    }

    /// <summary>
    /// Loss is the unfiltered level over the filtered one in decibels, so a cut is positive and 20
    /// dB means a tenth of the amplitude. With expectCut the db value is a minimum loss; without
    /// it, it is the largest change allowed in either direction.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, 5000f, 20.0, true)] // low-pass at 500 Hz cuts a 5 kHz tone by 20 dB or more
    [InlineData(false, 500f, 100f, 1.0, false)] // and lets a 100 Hz tone through within 1 dB
    [InlineData(true, 2000f, 200f, 20.0, true)] // high-pass at 2 kHz cuts a 200 Hz tone
    [InlineData(true, 2000f, 10000f, 1.0, false)]
    public void Filters_on_the_source_object_shape_its_sound(bool highPass, float cutoff, float toneHz, double db, bool expectCut)
    {
        NewHost();
        // Skipping 4800 frames, a tenth of a second, keeps the start of the sound and the filter's
        // settling out of the level.
        var plain = Rms(Render1(toneHz, null, 0f)[4800..]);
        NewHost();
        var filtered = Rms(Render1(toneHz, highPass, cutoff)[4800..]);
        double loss = Db(plain / filtered);
        if (expectCut) Assert.True(loss >= db, $"cut only {loss:F1} dB");
        else Assert.True(Math.Abs(loss) <= db, $"changed by {loss:F1} dB");

        // A null highPass adds no filter and gives the plain reference.
        static float[] Render1(float hz, bool? highPass, float cutoff)
        {
            var s = Source("tone", AudioSynth.Tone("t", hz, 1f, 0.25f), Vector3.Zero);
            if (highPass == true) s.gameObject.AddComponent<AudioHighPassFilter>().cutoffFrequency = cutoff;
            if (highPass == false) s.gameObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = cutoff;
            return Render(0.5).left;
        }
    }

    [Fact]
    public void Resonance_lifts_the_tone_at_the_cut_off_and_a_copied_filter_keeps_its_settings()
    {
        NewHost();
        var template = Templates.NewRoot("Radio");
        var s = template.AddComponent<AudioSource>();
        // The low amplitude leaves room for the lift: even five times 0.1 is 0.5, a level the
        // limiter passes unchanged.
        s.clip = AudioSynth.Tone("t", 1000f, 1f, 0.1f);
        s.loop = true;
        var filter = template.AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = 1000f;
        // The template is inactive and stays silent, so the copy, which starts by itself on
        // waking, is the only sound rendered.
        var copy = Object.Instantiate(template);
        Assert.Equal(1000f, copy.GetComponent<AudioLowPassFilter>()!.cutoffFrequency);
        double flat = Amplitude(Render(0.5).left.AsSpan(4800), 1000);
        Assert.InRange(flat, 0.1 * 0.69, 0.1 * 0.73); // −3 dB at the cut-off without resonance

        copy.GetComponent<AudioLowPassFilter>()!.lowpassResonanceQ = 5f;
        double ringing = Amplitude(Render(0.5).left.AsSpan(4800), 1000);
        Assert.True(ringing > 3 * flat, $"{ringing} against {flat}");
    }

    /// <summary>
    /// Were the filter still working, a 5 kHz tone through a 500 Hz low-pass would lose at least 20
    /// dB and fall from 0.25 to 0.025 or less.
    /// </summary>
    [Fact]
    public void A_disabled_filter_lets_everything_through()
    {
        NewHost();
        var s = Source("tone", AudioSynth.Tone("t", 5000f, 1f, 0.25f), Vector3.Zero);
        var filter = s.gameObject.AddComponent<AudioLowPassFilter>();
        filter.cutoffFrequency = 500f;
        filter.enabled = false;
        Assert.InRange(Amplitude(Render(0.25).left, 5000), 0.24, 0.26);
    }

    /// <summary>
    /// A lower number means a higher priority, so 0 takes the single real voice from 200. The
    /// silent source still advances through the render and the steps: 0.25 s + 30/60 s = 0.75 s.
    /// </summary>
    [Fact]
    public void Past_the_voice_limit_the_lowest_priority_goes_quiet_but_keeps_time()
    {
        var host = NewHost();
        AudioEngine.Instance.maxRealVoices = 1;
        var important = Source("siren", AudioSynth.Tone("a", 1000f, 4f, 0.25f), Vector3.Zero);
        important.priority = 0;
        var minor = Source("ambience", AudioSynth.Tone("b", 440f, 4f, 0.25f), Vector3.Zero);
        minor.priority = 200;
        var (left, _) = Render(0.25);
        Assert.InRange(Amplitude(left, 1000), 0.24, 0.26);
        Assert.True(Amplitude(left, 440) < 1e-3);
        host.Step(30, 1f / 60f);
        Assert.InRange(minor.time, 0.7f, 0.8f);
    }

    /// <summary>
    /// Forty identical tones add up in phase to a peak near 40 × 0.9 = 36, far beyond full scale.
    /// The RMS check at the end rules out a limiter that keeps the bound by all but muting the mix.
    /// </summary>
    [Fact]
    public void The_limiter_keeps_a_loud_pile_up_inside_full_scale()
    {
        NewHost();
        var clip = AudioSynth.Tone("a", 100f, 1f, 0.9f);
        for (int i = 0; i < 40; i++) Source("s" + i, clip, Vector3.Zero);
        var (left, right) = Render(0.5);
        foreach (var x in left.Concat(right)) Assert.True(Math.Abs(x) <= 1f && float.IsFinite(x));
        Assert.True(Rms(left) > 0.3);
    }

    [Fact]
    public void Quiet_material_passes_the_limiter_untouched()
    {
        NewHost();
        Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.5f), Vector3.Zero);
        // The peak is compared to within 0.2 %, so even a slight gain reduction at half of full
        // scale would show.
        Assert.InRange(left(), 0.499, 0.501);

        static double left() => Render(0.25).left.Max();
    }
}
