/*
 * Tests the car's sound part mainly by setting car values by hand, calling one sound step such as
 * Engine, Gearbox, Wheel, Exhaust or Others, and reading the volume, pitch or position of its
 * sources. AudioFixture.Car returns a car that is already one frame old, so the lasting sources
 * exist. No frame is stepped between setting a value and calling the step, because the car's own
 * update could overwrite the value. Short sounds are found by their clip names, and frames are
 * stepped past the clip's end to see them go.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;

namespace Game.Tests.VehicleAudio;

public class VehicleAudioTests
{
    /// <summary>
    /// The expected pitch is 0.85 + 0.8 × rpm / maxEngineRPM with the ratio held at 1: 4000 of 8000
    /// gives 0.85 + 0.4 = 1.25, and 9500 stays at 1.65. The limit is the car's, not each layer's
    /// own band, so the layers stay in tune with each other.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.85f)]
    [InlineData(4000f, 1.25f)]
    [InlineData(8000f, 1.65f)]
    [InlineData(9500f, 1.65f)]
    public void Every_engine_layer_is_pitched_by_the_whole_rev_range(float rpm, float pitch)
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        car.maxEngineRPM = 8000f;
        car.engineRPM = rpm;
        car.fuelInput_V = 0.5f;
        audio.Engine();

        Assert.Equal(4, audio.engineSounds.Length);
        foreach (var layer in audio.engineSounds)
        {
            Assert.Equal(pitch, layer!.audioSourceOn!.pitch, 3);
            Assert.Equal(pitch, layer.audioSourceOff!.pitch, 3);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Throttle_crossfades_each_layer_between_its_on_and_off_load_sound(float throttle)
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        car.maxEngineRPM = 8000f;
        car.engineRPM = 2500f;
        car.fuelInput_V = throttle;
        audio.Engine();

        // At 2500 rpm: low layer part way up its band, mid layer just in, high not yet, idle faded out since 1600 rpm.
        float[] full = [0.55f * 2500f / 3000f, 0.65f * 0.125f, 0f, 0f];
        // The two volumes of a layer add up to its full value. At throttle 0.25 the low layer's
        // 0.458 splits into 0.115 on load and 0.344 off load.
        for (int i = 0; i < 4; i++)
        {
            var layer = audio.engineSounds[i]!;
            Assert.Equal(full[i] * throttle, layer.audioSourceOn!.volume, 4);
            Assert.Equal(full[i] * (1f - throttle), layer.audioSourceOff!.volume, 4);
        }
    }

    [Fact]
    public void The_rendered_engine_sounds_higher_as_it_revs()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        var ears = new GameObject("Ears");
        // Three metres behind the sound part, near enough for the positional engine sources to be
        // heard.
        ears.transform.position = audio.transform.position + new Vector3(0f, 0f, -3f);
        ears.AddComponent<AudioListener>();
        car.maxEngineRPM = 8000f;
        car.fuelInput_V = 1f;

        var crossings = new List<int>();
        // No frame runs between the rev steps, so only the call to Engine changes what is
        // rendered.
        foreach (float rpm in new[] { 800f, 2500f, 5000f, 7500f })
        {
            car.engineRPM = rpm;
            audio.Engine();
            var buffer = new float[16384 * 2];
            AudioSettings.RenderOffline(buffer);
            int n = 0;
            // Samples alternate left and right, so a stride of two stays on the left channel; a
            // sign change between neighbours there is one crossing, and more crossings in a block
            // of fixed length mean a higher sound.
            for (int i = 2; i < buffer.Length; i += 2)
                if (buffer[i - 2] < 0f != buffer[i] < 0f) n++;
            // Checked before the count is used, because crossings in a silent block would say
            // nothing about pitch.
            Assert.True(buffer.Max(MathF.Abs) > 0.01f, $"heard at {rpm} rpm");
            crossings.Add(n);
        }

        for (int i = 1; i < crossings.Count; i++)
            Assert.True(crossings[i] > crossings[i - 1], $"zero crossings per block by revs: {string.Join(", ", crossings)}");
    }

    [Fact]
    public void Sounds_are_made_on_the_first_frame_under_one_holder_and_loop_where_they_should()
    {
        using var f = new VehicleFixture();
        var (_, audio) = AudioFixture.Car(f);
        var holder = AudioFixture.Holder(audio);

        Assert.Same(audio.transform, holder.parent);
        Assert.Equal(Vector3.Zero, holder.localPosition);
        var layer = audio.engineSounds[0]!;
        // Both sources play all the time, even when one is at zero volume, because the crossfade
        // only moves volumes and never starts a sound.
        foreach (var s in new[] { layer.audioSourceOn!, layer.audioSourceOff! })
        {
            Assert.Same(holder, s.transform.parent);
            Assert.Equal(new Vector3(0f, 0f, 1.5f), s.transform.localPosition);
            Assert.True(s.loop);
            Assert.True(s.isPlaying);
            Assert.Equal(1f, s.spatialBlend);
        }
        Assert.NotNull(audio.windSound!.audioSource);
        Assert.True(audio.windSound.audioSource!.loop);
        // The starter waits for the engine to crank; the car sits with its engine running.
        Assert.NotNull(audio.engineStart!.audioSource);
        Assert.False(audio.engineStart.audioSource!.isPlaying);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_missing_first_blow_off_clip_neither_throws_nor_silences_the_sound_steps_after_it()
    {
        using var f = new VehicleFixture();
        // The callback changes the template before the car is spawned, so the part meets the null
        // clip while making its sources for the first time.
        var (_, audio) = AudioFixture.Car(f, root =>
        {
            var a = root.GetComponentInChildren<VEX_Audio>(true)!;
            a.blowSound!.audioClips = [null!, a.engineSounds[0]!.audioClipOn!];
            root.GetComponentInChildren<VEX_Engine>(true)!.turboCharged = true;
        });
        f.Step(10);
        // A throw in the engine step would be logged every frame and skip the gearbox, wheel, exhaust and other steps.
        Assert.Empty(f.errors);
        // The source has to be made although entry 0 of its clip list is null; the wind source
        // then shows that the sound steps got further than this one.
        Assert.NotNull(audio.blowSound!.audioSource);
        Assert.NotNull(audio.windSound!.audioSource);
    }

    [Fact]
    public void Cranking_the_engine_plays_the_starter()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        // The spawned car is already running, so it is stopped first to give StartEngine something
        // to do.
        car.Engine!.engineRunning = false;
        car.Engine.StartEngine();
        f.Step();

        // Cranking outlasts a single frame, so the engine is still starting when the sound is
        // checked.
        Assert.True(car.Engine.engineStarting);
        Assert.True(audio.engineStart!.audioSource!.isPlaying);
    }

    [Fact]
    public void Each_gear_change_plays_one_shift_sound_that_removes_itself()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        var gearNames = audio.gearboxSound!.audioClips.Select(c => c.name).ToHashSet();
        int Shifts() => audio.GetComponentsInChildren<AudioSource>(true).Count(s => gearNames.Contains(s.gameObject.name));

        // The gear has not changed since the car's first frame, so this call must stay silent.
        audio.Gearbox();
        Assert.Equal(0, Shifts());
        car.currentGear = 1;
        audio.Gearbox();
        // The second call sees the same gear as lastGear and must not add another sound.
        audio.Gearbox();
        Assert.Equal(1, Shifts());
        car.currentGear = 2;
        audio.Gearbox();
        // No frame has passed, so the first shift sound still exists and is counted along with the
        // new one.
        Assert.Equal(2, Shifts());
        Assert.Equal(2, audio.lastGear);

        // The clips are a few hundredths of a second; ten frames later both have gone.
        car.Gearbox!.enabled = false;
        // The gearbox was switched off just before so that it cannot change gear during these
        // frames and start a fresh sound.
        f.Step(10);
        Assert.Equal(0, Shifts());
    }

    /// <summary>
    /// Negative speed is backwards. The share is -speed / 40 held between 0 and 1; volume is that
    /// share of maxVolume and pitch is 0.8 + 0.2 × share, so -20 km/h gives half volume at 0.9, and
    /// driving forwards gives silence at 0.8.
    /// </summary>
    [Theory]
    [InlineData(-40f, 1f, 1f)]
    [InlineData(-80f, 1f, 1f)]
    [InlineData(-20f, 0.5f, 0.9f)]
    [InlineData(50f, 0f, 0.8f)]
    public void Reversing_whine_rises_to_full_at_40_kmh_backwards(float speed, float volume, float pitch)
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        car.speed = speed;
        audio.Gearbox();

        var whine = audio.reverseSound!.audioSource!;
        Assert.Equal(volume * audio.reverseSound.maxVolume, whine.volume, 4);
        Assert.Equal(pitch, whine.pitch, 4);
    }

    /// <summary>
    /// The volume is 0.25 × (torque / maxBrakeTorque) × (rpm / 50, held between 0 and 1). Half
    /// torque at 400 rpm gives 0.25 × 0.5 × 1 = 0.125, the same as full torque at 25 rpm, and a
    /// wheel turning backwards is silent.
    /// </summary>
    [Theory]
    [InlineData(5000f, 50f, 0.25f)]
    [InlineData(5000f, 25f, 0.125f)]
    [InlineData(5000f, -60f, 0f)]
    [InlineData(0f, 200f, 0f)]
    [InlineData(2500f, 400f, 0.125f)]
    public void Brake_squeal_needs_both_braking_and_rolling(float brakeTorque, float rpm, float volume)
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        var front = car.FrontAxle!;
        // Fixed by the test because the squeal depends on the torque as a share of this maximum.
        front.maxBrakeTorque = 5000f;
        foreach (var w in new[] { front.leftWheelCollider, front.rightWheelCollider })
        {
            w!.WheelCollider!.brakeTorque = brakeTorque;
            VehicleFixture.SetRpm(w, rpm);
        }
        audio.Wheel();

        // Full squeal is a quarter: the brake sound's own ceiling.
        Assert.Equal(volume, audio.brakeSound!.audioSource!.volume, 4);
    }

    [Fact]
    public void Wind_turbo_and_nitrous_follow_speed_boost_and_use()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f, root =>
        {
            VehicleFixture.Part<VEX_OtherAddons>(root, "Addons");
            VehicleFixture.Part<VEX_Nos>(root, "NOS");
        });
        f.Step();
        // Negative on purpose: the wind must sound when reversing too, so only the size of the
        // speed may count.
        car.speed = -100f;
        var engine = car.Engine!;
        engine.maxTurboChargePsi = 12f;
        engine.turboChargePsi = 6f;
        var nos = car.OtherAddonsManager!.Nos!;
        nos.nosInUse = true;
        audio.Engine();
        audio.Exhaust();
        audio.Others();

        Assert.Equal(0.5f * 0.1f * 0.2f, audio.windSound!.audioSource!.volume, 5);
        // 6 psi of a 12 psi maximum is half the boost and so half the volume.
        Assert.Equal(0.5f, audio.turboSound!.audioSource!.volume, 4);
        Assert.Equal(1f, audio.nosSound!.audioSource!.volume, 4);
        nos.nosInUse = false;
        // Exhaust alone is called again, which shows that this step is the one that silences the
        // nitrous.
        audio.Exhaust();
        Assert.Equal(0f, audio.nosSound.audioSource!.volume);
    }

    [Fact]
    public void A_flat_tyre_rumbles_until_it_is_mended()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        var wheel = car.AllWheelColliders[0];
        wheel.deflated = true;
        // The source is made on demand: the first call with a flat wheel creates it, the second
        // starts it, and the call after mending stops it.
        audio.Wheel();
        var flat = audio.wheelFlatSound!.audioSource;
        Assert.NotNull(flat);
        Assert.Equal(1f, flat!.minDistance);
        Assert.Equal(15f, flat.maxDistance);
        Assert.False(flat.isPlaying);
        audio.Wheel();
        Assert.True(flat.isPlaying);
        wheel.deflated = false;
        audio.Wheel();
        Assert.False(flat.isPlaying);
    }

    /// <summary>
    /// The volume is impulse / 20000, capped at 1, times the crash sound's maxVolume: 5000 gives a
    /// quarter and 45000 no more than full. A zero impulse still makes a source, at volume 0.
    /// </summary>
    [Theory]
    [InlineData(20000f, 1f)]
    [InlineData(45000f, 1f)]
    [InlineData(5000f, 0.25f)]
    [InlineData(0f, 0f)]
    public void Every_forwarded_collision_thumps_at_its_contact_louder_the_harder(float impulse, float volume)
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        var at = new Vector3(0.4f, 0.5f, 2.1f);
        // Sent to the car and not to the sound part, so the forwarding between them is tested as
        // well. The two hits lie 1 m apart so that their sources can be told apart.
        car.OnCollisionEnter(AudioFixture.Hit(impulse, at));
        car.OnCollisionEnter(AudioFixture.Hit(impulse, at + Vector3.UnitX));

        var crashNames = audio.crashSound!.audioClips.Select(c => c.name).ToHashSet();
        var crashes = audio.GetComponentsInChildren<AudioSource>(true).Where(s => crashNames.Contains(s.gameObject.name)).ToArray();
        Assert.Equal(2, crashes.Length);
        foreach (var c in crashes)
        {
            Assert.Equal(volume * audio.crashSound.maxVolume, c.volume, 4);
            Assert.False(c.loop);
        }
        Assert.Contains(crashes, c => Vector3.Distance(c.transform.position, at) < 1e-4f);
        Assert.Contains(crashes, c => Vector3.Distance(c.transform.position, at + Vector3.UnitX) < 1e-4f);
        Assert.Empty(f.errors);

        // 60 frames are 1.2 s, by which time the crash clips have ended and their sources have
        // removed themselves.
        f.Step(60);
        Assert.DoesNotContain(audio.GetComponentsInChildren<AudioSource>(true), s => crashNames.Contains(s.gameObject.name));
    }

    [Fact]
    public void A_contact_report_without_points_still_sounds_from_the_car()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        audio.OnCollision(AudioFixture.Hit(30000f, null));

        var crashNames = audio.crashSound!.audioClips.Select(c => c.name).ToHashSet();
        var crash = Assert.Single(audio.GetComponentsInChildren<AudioSource>(true), s => crashNames.Contains(s.gameObject.name));
        // Without a contact point to use, the thump is placed at the sound part itself.
        Assert.Equal(audio.transform.position, crash.transform.position);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Deflate_and_inflate_play_once_from_the_wheel_corner()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        car.OnWheelDeflated();
        car.OnWheelInflated();

        // Named matches by prefix, so Single relies on neither clip name beginning with the other.
        var deflate = Assert.Single(AudioFixture.Named(audio, audio.wheelDeflateSound!.audioClips!.name));
        var inflate = Assert.Single(AudioFixture.Named(audio, audio.wheelInflateSound!.audioClips!.name));
        Assert.Equal(new Vector3(0f, 0f, 1f), deflate.transform.localPosition);
        foreach (var s in new[] { deflate, inflate })
        {
            Assert.Equal((5f, 50f, 1f), (s.minDistance, s.maxDistance, s.volume));
            Assert.True(s.isPlaying);
        }
        f.Step(80);
        Assert.Empty(AudioFixture.Named(audio, audio.wheelDeflateSound.audioClips.name));
    }

    [Fact]
    public void Switching_the_part_off_and_on_restores_exactly_the_sources_that_were_on()
    {
        using var f = new VehicleFixture();
        var (_, audio) = AudioFixture.Car(f);
        f.Step(10);
        var sources = audio.allAudioSources;
        Assert.NotNull(sources);
        Assert.True(sources!.Length >= 8);
        var off = audio.engineSounds[2]!.audioSourceOn!.gameObject;
        // One source is put out by hand first; otherwise switching every source back on would pass
        // as well as a true restore.
        off.SetActive(false);

        audio.enabled = false;
        Assert.All(sources, s => Assert.False(s.gameObject.activeSelf));
        // The saved states pair up with the sources by index, so both arrays must have the same
        // length.
        Assert.Equal(sources.Length, audio.audioStatesBeforeDisabling.Length);
        audio.enabled = true;

        Assert.False(off.activeSelf);
        Assert.All(sources.Where(s => s.gameObject != off), s => Assert.True(s.gameObject.activeSelf));
    }

    [Fact]
    public void A_car_put_away_and_brought_back_sounds_again_and_goes_quietly()
    {
        using var f = new VehicleFixture();
        var (car, audio) = AudioFixture.Car(f);
        f.Step(10);
        // Deactivating the whole car differs from disabling the part: its looping sources stop and
        // have to be playing again after the return.
        car.gameObject.SetActive(false);
        car.gameObject.SetActive(true);
        f.Step(2);

        var layer = audio.engineSounds[0]!;
        Assert.True(layer.audioSourceOn!.gameObject.activeSelf);
        Assert.True(layer.audioSourceOn.isPlaying);
        Engine.Object.Destroy(car.gameObject);
        f.Step(2);
        // Warnings count here too, so teardown must not complain about objects that are already
        // gone.
        Assert.Empty(f.warnings);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Dropping_the_engine_sounds_removes_every_layer_and_its_sources()
    {
        using var f = new VehicleFixture();
        var (_, audio) = AudioFixture.Car(f);
        // Fetched beforehand, because the layer list is empty after the call and the object could
        // not be reached any more.
        var on = audio.engineSounds[0]!.audioSourceOn!.gameObject;
        audio.DisableEngineSounds();
        // Destruction takes effect with the frame, so the source is checked only after one has
        // passed.
        f.Step();

        Assert.Empty(audio.engineSounds);
        Assert.True(on == null);
    }
}
