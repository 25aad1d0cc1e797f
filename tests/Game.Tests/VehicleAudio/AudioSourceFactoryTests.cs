/*
 * Checks the factory that makes audio sources and filters for an owner object. The sources hang
 * under one shared holder child, and the two distances decide whether a sound is positional or
 * flat. The last three arguments of NewAudioSource are read here as loop, play at once, and remove
 * when finished. Time passes only in the one-shot test, since removal needs frames to run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;

namespace Game.Tests.VehicleAudio;

public class AudioSourceFactoryTests
{
    [Fact]
    public void Sources_share_one_holder_and_start_at_the_owners_pose()
    {
        using var f = new VehicleFixture();
        var owner = new GameObject("Owner");
        owner.transform.position = new Vector3(5f, 1f, -3f);
        owner.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var clip = AudioSynth.Tone("Hum", 220f, 0.5f);

        var a = VEX_AudioSource.NewAudioSource(owner, "A", 10f, 100f, 0.7f, clip, true, true, false);
        var b = VEX_AudioSource.NewAudioSource(new AudioMixerGroup("Cars"), owner, "B", 0f, 0f, 1f, clip, false, false, false);

        var holder = owner.transform.Find("All Audio Sources");
        Assert.NotNull(holder);
        // Two sources were made, yet the owner has a single child, so the second call reused the
        // holder of the first.
        Assert.Equal(1, owner.transform.childCount);
        Assert.Same(holder, a.transform.parent);
        Assert.Same(holder, b.transform.parent);
        Assert.True(Vector3.Distance(owner.transform.position, a.transform.position) < 1e-4f);
        Assert.True(Quaternion.Angle(owner.transform.rotation, b.transform.rotation) < 0.01f);
        Assert.Equal((10f, 100f, 0.7f, true), (a.minDistance, a.maxDistance, a.volume, a.loop));
        Assert.Equal((0.5f, AudioRolloffMode.Logarithmic, false, false), (a.dopplerLevel, a.rolloffMode, a.ignoreListenerPause, a.ignoreListenerVolume));
        Assert.Equal(1f, a.spatialBlend);
        Assert.True(a.isPlaying);
        // Both distances zero: a flat sound, heard the same wherever the listener is.
        Assert.Equal(0f, b.spatialBlend);
        Assert.False(b.isPlaying);
        Assert.Equal("Cars", b.outputAudioMixerGroup!.name);
        Assert.Null(a.outputAudioMixerGroup);
    }

    [Fact]
    public void A_one_shot_goes_when_its_clip_ends_and_at_once_without_a_clip()
    {
        using var f = new VehicleFixture();
        var owner = new GameObject("Owner");
        var shot = VEX_AudioSource.NewAudioSource(owner, "Shot", 1f, 10f, 1f, AudioSynth.Click("Tick", 0.1f), false, true, true).gameObject;
        var empty = VEX_AudioSource.NewAudioSource(owner, "Empty", 1f, 10f, 1f, null, false, true, true).gameObject;

        // One frame is 0.02 s: enough to remove the source without a clip, but well short of the
        // 0.1 s tick.
        f.Step();
        // The local still holds its reference, so this is true only through the engine's own ==
        // for destroyed objects; Assert.Null would look at the bare reference and fail.
        Assert.True(empty == null);
        Assert.True(shot != null);
        // Seven frames in all make 0.14 s, past the end of the clip.
        f.Step(6);
        Assert.True(shot == null);
    }

    [Fact]
    public void Filters_are_added_to_the_sources_object_only_when_there_is_a_source()
    {
        using var f = new VehicleFixture();
        var source = VEX_AudioSource.NewAudioSource(new GameObject("Owner"), "Muffled", 1f, 10f, 1f, null, true, false, false);
        VEX_AudioSource.NewLowPassFilter(source, 800f);
        VEX_AudioSource.NewHighPassFilter(source, 120f, 2f);
        // A missing source must be passed over quietly; a throw here would fail the test before
        // the checks below.
        VEX_AudioSource.NewLowPassFilter(null, 800f);
        VEX_AudioSource.NewHighPassFilter(null, 120f, 2f);

        Assert.Equal(800f, source.GetComponent<AudioLowPassFilter>()!.cutoffFrequency);
        var high = source.GetComponent<AudioHighPassFilter>()!;
        Assert.Equal((120f, 2f), (high.cutoffFrequency, high.highpassResonanceQ));
        Assert.Empty(f.errors);
    }
}
