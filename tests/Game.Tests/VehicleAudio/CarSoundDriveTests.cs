/*
 * Listens to the real car templates in the drive fixture and in the headless test drive, instead
 * of setting sound values by hand. One test reads the templates without spawning them; the others
 * drive or idle for some frames and then look at the sources or at the rendered mix. Loudest
 * compares on-load with off-load engine volume, and Rms measures how loud the output is. Shift and
 * crash sounds are short-lived objects named after their clips, so they are searched for by name
 * during the drive, not after it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Drive;
using Game.Tests.Support;
using Kavrolo;

namespace Game.Tests.VehicleAudio;

public class CarSoundDriveTests
{
    [Theory]
    [InlineData(CarTemplates.SportsCar)]
    [InlineData(CarTemplates.Van)]
    public void Both_cars_carry_a_full_sound_set_spread_over_their_own_rev_range(string name)
    {
        using var f = new DriveFixture();
        var template = CarTemplates.Get(name)!;
        var audio = template.Audio;
        Assert.NotNull(audio);
        float maxRPM = template.Engine!.maxEngineRPM;

        Assert.Equal(4, audio!.engineSounds.Length);
        Assert.All(audio.engineSounds, l => Assert.True(l!.audioClipOn != null && l.audioClipOff != null && l.audioClipOn != l.audioClipOff));
        // Layer 2 is the high one, so its band has to end at this engine's own limit, compared to
        // one decimal place.
        Assert.Equal(maxRPM, audio.engineSounds[2]!.maxRPM, 1);
        Assert.True(audio.engineSounds[3]!.maxRPM > template.Engine.minEngineRPM, "the idle layer is heard at idle");
        Assert.NotEmpty(audio.gearboxSound!.audioClips);
        Assert.NotEmpty(audio.crashSound!.audioClips);
        Assert.NotNull(audio.windSound!.audioClips);
        Assert.NotNull(audio.engineStart!.audioClips);
    }

    [Fact]
    public void The_test_drive_car_sounds_like_a_car()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var audio = car.Audio!;
        // The ears are a child of the car, so they stay 5 m behind it and the distance does not
        // fade the sound as it drives off.
        var listener = new GameObject("Ears", car.transform);
        listener.transform.localPosition = new Vector3(0f, 1.2f, -5f);
        listener.AddComponent<AudioListener>();
        var gearNames = audio.gearboxSound!.audioClips.Select(c => c.name).ToHashSet();
        var low = audio.engineSounds[0]!;
        bool shiftHeard = false;
        var samples = new List<(float rpm, float pitch)>();

        for (int i = 0; i < 400; i++)
        {
            car.Inputs!.throttleInput = 1f;
            f.Step();
            // A shift sound removes itself within a few frames, so it is looked for in each frame
            // and remembered once found.
            shiftHeard |= audio.GetComponentsInChildren<AudioSource>(true).Any(s => gearNames.Contains(s.gameObject.name));
            samples.Add((car.engineRPM, low.audioSourceOn!.pitch));
        }

        // Pitch follows the revs: the top of the rev range sounds higher than the bottom, and never the other way round.
        var byRpm = samples.OrderBy(s => s.rpm).ToArray();
        Assert.True(byRpm[^1].pitch > byRpm[0].pitch + 0.2f, $"pitch {byRpm[0].pitch:F2} at {byRpm[0].rpm:F0} rpm, {byRpm[^1].pitch:F2} at {byRpm[^1].rpm:F0} rpm");
        // The 1e-4 slack absorbs float noise between neighbouring samples of nearly equal revs.
        for (int i = 1; i < byRpm.Length; i++) Assert.True(byRpm[i].pitch >= byRpm[i - 1].pitch - 1e-4f);
        Assert.True(shiftHeard, "the automatic's shifts are heard");
        Assert.True(audio.windSound!.audioSource!.volume > 0f, "wind at speed");
        Assert.True(Loudest(audio, on: true) > Loudest(audio, on: false), "flat out the engine is heard on load");
        float loud = Rms(2048);
        Assert.True(loud > 0.01f, $"the mix is not silent: rms {loud}");

        // Thirty frames off the pedal give the throttle the car works with time to fall before the
        // two loads are compared.
        for (int i = 0; i < 30; i++)
        {
            car.Inputs!.throttleInput = 0f;
            f.Step();
        }
        Assert.True(Loudest(audio, on: false) > Loudest(audio, on: true), "off the throttle the engine is heard off load");
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Driving_into_a_wall_thumps()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 25f);
        // Centred at Z 25 and 1 m thick, the wall has its near face at 24.5, which is why a
        // contact between 22 and 26 is accepted below.
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 1f);
        var audio = car.Audio!;
        var crashNames = audio.crashSound!.audioClips.Select(c => c.name).ToHashSet();
        AudioSource? thump = null;

        // Stops at the first thump, because the source would be gone again if the drive simply ran
        // its 300 frames.
        for (int i = 0; i < 300 && thump == null; i++)
        {
            car.Inputs!.throttleInput = 1f;
            f.Step();
            thump = audio.GetComponentsInChildren<AudioSource>(true).FirstOrDefault(s => crashNames.Contains(s.gameObject.name));
        }

        Assert.NotNull(thump);
        Assert.True(thump!.volume > 0f);
        Assert.InRange(thump.transform.position.Z, 22f, 26f);
    }

    [Fact]
    public void The_test_drive_is_heard_from_the_camera()
    {
        var host = HeadlessTestDrive.Open();
        host.Step(50, 0.02f);

        var camera = GameObject.FindWithTag("MainCamera");
        Assert.NotNull(camera);
        Assert.NotNull(camera!.GetComponent<AudioListener>());
        float idle = Rms(4096);
        Assert.True(idle > 0.02f, $"the idling engine is heard: rms {idle}");
    }

    /// <summary>
    /// Takes the loudest layer because the layers fade in and out by revs, so no fixed one is
    /// audible throughout. The sources must already exist, so at least one frame has to have run.
    /// </summary>
    private static float Loudest(VEX_Audio audio, bool on)
        => audio.engineSounds.Max(l => on ? l!.audioSourceOn!.volume : l!.audioSourceOff!.volume);

    /// <summary>
    /// Root mean square over both channels: the buffer holds two samples per frame, so 2048 frames
    /// give 4096 values and the sum is divided by that length. A steady level of 0.5 would return
    /// 0.5, and silence returns 0.
    /// </summary>
    private static float Rms(int frames)
    {
        var buffer = new float[frames * 2];
        AudioSettings.RenderOffline(buffer);
        double sum = 0;
        foreach (var s in buffer) sum += s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }
}
