/*
 * Samples a police light bar frame by frame to check that red and blue take turns by the second
 * and flash within their turn. The bar is built by hand with one light per colour, the car is
 * spawned, and then the siren is switched.
 */
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleLights;

public class PoliceLightsTests
{
    [Fact]
    public void With_the_siren_on_red_pulses_in_even_seconds_and_blue_in_odd_ones_and_off_puts_both_out()
    {
        using var f = new LightsFixture();
        var bar = VehicleFixture.Part<VEX_PoliceLights>(f.root, "Light bar");
        var red = new GameObject("Red", bar.transform).AddComponent<Light>();
        var blue = new GameObject("Blue", bar.transform).AddComponent<Light>();
        red.intensity = blue.intensity = 0f;
        bar.redLights = [red];
        bar.blueLights = [blue];
        f.Spawn();
        bar.SetSiren(true);
        Assert.Equal(VEX_PoliceLights.SirenMode.On, bar.sirenMode);

        int redPulses = 0, bluePulses = 0;
        bool redWas = false, blueWas = false;
        // 240 frames at 1/60 s make 4 s, two seconds for each colour.
        for (int i = 0; i < 240; i++)
        {
            f.Frame();
            bool evenSecond = (int)Time.time % 2 == 0;
            bool redOn = red.intensity > 0.5f, blueOn = blue.intensity > 0.5f;
            // Checked only while lit, since a lamp is also dark between the pulses of its own
            // second.
            if (redOn) Assert.True(evenSecond, $"red at {Time.time:F3} s");
            if (blueOn) Assert.False(evenSecond, $"blue at {Time.time:F3} s");
            // Counts the change from dark to lit, so a pulse spanning several frames counts once.
            if (redOn && !redWas) redPulses++;
            if (blueOn && !blueWas) bluePulses++;
            redWas = redOn;
            blueWas = blueOn;
        }
        // About seven 50 ms pulses in each of the two red and the two blue seconds.
        Assert.InRange(redPulses, 12, 15);
        Assert.InRange(bluePulses, 12, 15);

        bar.SetSiren(false);
        f.Frame(10);
        Assert.True(red.intensity < 0.001f && blue.intensity < 0.001f);
        Assert.Empty(f.errors);
    }
}
