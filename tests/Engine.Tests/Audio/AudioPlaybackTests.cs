/*
 * Checks the playback state of a source: pitch, ending, looping, pausing, seeking, starting on
 * waking and being dropped on reset. Each test begins with NewHost, makes a source with Source
 * (looping and already playing unless told otherwise), and moves time on with host.Step or Render.
 * It then compares s.time and isPlaying with the time that has passed, or renders a stretch to
 * hear whether anything is left.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Audio.AudioKit;

namespace Engine.Tests.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// The clip is recorded at 44100 Hz and mixed at 48000 Hz. Without rate conversion the tone
    /// would come out at 440 × 48000 / 44100 ≈ 479 Hz, well outside the 1 % allowed. At pitch 2 the
    /// one-second clip runs out halfway through the render and relies on looping to fill the rest.
    /// </summary>
    [Theory]
    [InlineData(1f, 440.0)]
    [InlineData(2f, 880.0)]
    [InlineData(0.5f, 220.0)]
    public void Pitch_resamples_a_440_Hz_clip_recorded_at_another_rate(float pitch, double expectedHz)
    {
        NewHost();
        var s = Source("tone", AudioSynth.Tone("a", 440f, 1f, 0.25f, frequency: 44100), Vector3.Zero);
        s.pitch = pitch;
        var (left, _) = Render(1.0);
        Assert.InRange(ToneFrequency(left), expectedHz * 0.99, expectedHz * 1.01);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_played_once_ends_after_its_length_and_isPlaying_turns_false(bool oneShot)
    {
        var host = NewHost();
        var clip = AudioSynth.Beep("beep", 880f, 0.5f);
        // Neither looping nor started, so the chosen call alone begins playback.
        var s = Source("once", clip, Vector3.Zero, loop: false, play: false);
        if (oneShot) s.PlayOneShot(clip);
        else s.Play();
        Assert.True(s.isPlaying);

        host.Step(24, 1f / 60f); // 0.4 s
        Assert.True(s.isPlaying);
        // 24 + 9 steps make 33/60 = 0.55 s, just past the half-second clip.
        host.Step(9, 1f / 60f); // 0.55 s
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Without_a_device_sound_keeps_real_time_through_a_long_frame()
    {
        var host = NewHost();
        var s = Source("loop", AudioSynth.Tone("a", 440f, 4f), Vector3.Zero);
        host.Step(1, 1.5f); // the game clock takes at most a third of a second from one frame; sound does not wait
        Assert.InRange(s.time, 1.49f, 1.51f);
    }

    [Fact]
    public void Assigning_the_same_clip_again_keeps_playing_and_another_clip_stops()
    {
        var host = NewHost();
        var clip = AudioSynth.Tone("a", 440f, 2f);
        var s = Source("loop", clip, Vector3.Zero);
        host.Step(18, 1f / 60f);
        float before = s.time;
        Assert.InRange(before, 0.25f, 0.35f);

        // A restart would put the time near 0.1 s after these six steps, below the lower bound of
        // at least 0.3 s.
        s.clip = clip;
        host.Step(6, 1f / 60f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, before + 0.05f, before + 0.15f);

        s.clip = AudioSynth.Tone("b", 660f, 2f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var host = NewHost();
        var s = Source("loop", AudioSynth.Tone("a", 440f, 0.25f), Vector3.Zero);
        // 40/60 ≈ 0.667 s passes the 0.25 s end twice, leaving the place near 0.167 s.
        host.Step(40, 1f / 60f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0f, 0.25f);
    }

    [Fact]
    public void Pause_holds_the_place_and_UnPause_carries_on_while_Play_starts_over()
    {
        var host = NewHost();
        var s = Source("loop", AudioSynth.Tone("a", 440f, 4f), Vector3.Zero);
        host.Step(30, 1f / 60f);
        s.Pause();
        Assert.False(s.isPlaying);
        float held = s.time;
        host.Step(30, 1f / 60f);
        Assert.Equal(held, s.time, 3);
        // The fade out finished during the steps above, so the render must be silent from its
        // first frame.
        var (left, _) = Render(0.1);
        Assert.True(Rms(left) < 1e-6);

        s.UnPause();
        host.Step(30, 1f / 60f);
        Assert.InRange(s.time, held + 0.45f, held + 0.55f);

        s.Play();
        // Read with no step in between: carrying on would show about one second here, so a value
        // near 0 proves the restart.
        Assert.True(s.time < 0.05f);
    }

    [Fact]
    public void Time_set_while_playing_jumps_and_set_before_Play_is_where_it_starts()
    {
        var host = NewHost();
        var s = Source("loop", AudioSynth.Tone("a", 440f, 4f), Vector3.Zero, play: false);
        s.time = 2f;
        s.Play();
        host.Step(6, 1f / 60f);
        Assert.InRange(s.time, 2.05f, 2.15f);

        s.time = 0.5f;
        host.Step(6, 1f / 60f);
        Assert.InRange(s.time, 0.55f, 0.65f);
    }

    /// <summary>
    /// The source keeps its default playOnAwake, and nothing here calls Play. Deactivating the copy
    /// stops it, and activating it again starts it once more.
    /// </summary>
    [Fact]
    public void Play_on_awake_starts_a_copy_when_it_wakes_but_not_the_inactive_template()
    {
        var host = NewHost();
        var template = Templates.NewRoot("Horn car");
        var s = template.AddComponent<AudioSource>();
        s.clip = AudioSynth.Tone("horn", 400f, 1f);
        s.loop = true;
        Assert.False(s.isPlaying);

        var copy = Object.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.isPlaying);
        Assert.False(s.isPlaying);
        Assert.Same(s.clip, copy.clip);
        Assert.True(copy.loop);

        copy.gameObject.SetActive(false);
        Assert.False(copy.isPlaying);
        copy.gameObject.SetActive(true);
        Assert.True(copy.isPlaying);

        Object.Destroy(copy.gameObject);
        // The step carries out the deferred Destroy and gives the fade time to end: 1/60 s is 800
        // frames, more than the 512 the fade takes.
        host.Step(1, 1f / 60f);
        var (left, _) = Render(0.1);
        Assert.True(Rms(left) < 1e-6);
    }

    [Fact]
    public void Play_on_a_disabled_source_warns_once_and_does_nothing()
    {
        NewHost();
        var warnings = new List<string>();
        Debug.messageReceived += OnMessage;
        try
        {
            var s = Source("off", AudioSynth.Tone("a", 440f, 1f), Vector3.Zero, play: false);
            s.enabled = false;
            s.Play();
            s.Play();
            Assert.False(s.isPlaying);
            Assert.Single(warnings);
        }
        finally
        {
            // The event is static and outlives the test, so the handler must come off even when an
            // assertion throws.
            Debug.messageReceived -= OnMessage;
        }

        void OnMessage(string text, string _, LogType type)
        {
            if (type == LogType.Warning && text.Contains("active and enabled")) warnings.Add(text);
        }
    }

    /// <summary>
    /// The first source is never stopped. The second render is measured from its first frame, so
    /// not even a fade out may survive the reset.
    /// </summary>
    [Fact]
    public void Host_reset_drops_every_playing_sound()
    {
        NewHost();
        Source("loop", AudioSynth.Tone("a", 440f, 1f), Vector3.Zero);
        Assert.True(Rms(Render(0.1).left) > 0.1);

        NewHost();
        Assert.True(Rms(Render(0.1).left) < 1e-6);
    }
}
