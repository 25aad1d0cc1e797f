/*
 * Checks the lights part's list of lamps: how it fills, groups, empties and refills, and how its
 * switches and blink timer behave. Each test adds lamps to a LightsFixture first and then calls
 * Spawn, after which the list is expected to hold them; Frame then advances time at 60 frames a
 * second where a change needs it.
 */
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Object = Engine.Object;
using Type = VEX_Light.LightType;

namespace Game.Tests.VehicleLights;

public class LightsListTests
{
    [Fact]
    public void Lamps_register_once_and_are_grouped_by_kind_in_list_order()
    {
        using var f = new LightsFixture();
        var low = f.Lamp(Type.Headlight_LowBeam);
        var brake = f.Lamp(Type.Brakelight);
        var left = f.Lamp(Type.IndicatorLeftLight);
        var high = f.Lamp(Type.Headlight_HighBeam);
        var reverse = f.Lamp(Type.Reverselight);
        var tail = f.Lamp(Type.Taillight);
        var right = f.Lamp(Type.IndicatorRightLight);
        var car = f.Spawn();

        Assert.Equal([low, brake, left, high, reverse, tail, right], f.lights.lights);
        Assert.True(f.lights.highBeamLightFound);
        Assert.True(f.lights.tailLightFound);
        Assert.Equal([low, high], f.lights.Headlights);
        // Tail lamps share the brake lamp group, so one group serves both kinds.
        Assert.Equal([brake, tail], f.lights.Brakelights);
        Assert.Equal([reverse], f.lights.Reverselights);
        Assert.Equal([left, right], f.lights.Indicatorlights);

        // Both ways of registering again, directly and through the lamp's own Initialize, must
        // leave the count at seven.
        f.lights.RegisterLight(low);
        low.Initialize(car);
        Assert.Equal(7, f.lights.lights.Count);
    }

    [Fact]
    public void A_car_without_high_beams_or_tail_lamps_says_so()
    {
        using var f = new LightsFixture();
        f.Lamp(Type.Headlight_LowBeam);
        f.Lamp(Type.Brakelight);
        f.Spawn();
        Assert.False(f.lights.highBeamLightFound);
        Assert.False(f.lights.tailLightFound);
    }

    [Fact]
    public void Destroyed_lamps_drop_out_of_the_list_by_themselves()
    {
        using var f = new LightsFixture();
        var a = f.Lamp(Type.Headlight_LowBeam);
        var b = f.Lamp(Type.Brakelight);
        var c = f.Lamp(Type.Reverselight);
        f.Spawn();
        Object.Destroy(a.gameObject);
        Object.Destroy(b.gameObject);
        // The test never touches the list itself; these frames are the time it has to lose both
        // lamps.
        f.Frame(3);
        Assert.Equal([c], f.lights.lights);
        // The only low beam is gone by now, so a stale reference to it would show up as a logged
        // error.
        f.lights.lowBeamHeadlights = true;
        f.Frame();
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Gathering_all_lamps_takes_switched_off_ones_too()
    {
        using var f = new LightsFixture();
        var a = f.Lamp(Type.Headlight_LowBeam);
        var b = f.Lamp(Type.IndicatorLeftLight);
        b.gameObject.SetActive(false);
        f.Spawn();
        // Emptied first, so that whatever is in the list afterwards came from GetAllLights.
        f.lights.lights.Clear();
        f.lights.GetAllLights();
        Assert.Equal([a, b], f.lights.lights);
    }

    [Fact]
    public void Switching_the_lights_part_off_and_on_restarts_the_blink()
    {
        using var f = new LightsFixture();
        f.Lamp(Type.IndicatorLeftLight);
        f.Spawn();
        f.lights.indicatorsLeft = true;
        f.Frame(7);
        // Proves the timer was running, or the zero below would mean nothing. Seven frames are
        // about 0.117 s, so it counts faster than plain seconds.
        Assert.True(f.lights.indicatorTimer > 0.2f);
        f.lights.enabled = false;
        Assert.Equal(0f, f.lights.indicatorTimer);
    }

    [Fact]
    public void The_reverse_switch_follows_the_car_and_the_indicator_switches_are_left_to_their_owners()
    {
        using var f = new LightsFixture();
        var reverse = f.Lamp(Type.Reverselight);
        var car = f.Spawn();
        car.reversingNow = true;
        // Set once by hand and still on 20 frames later, while reverseLights is rewritten from the
        // car's reversingNow.
        f.lights.indicatorsRight = true;
        f.Frame(20);
        Assert.True(f.lights.reverseLights);
        Assert.True(f.lights.indicatorsRight);
        // A third of a second is enough for the lamp to reach 2, the fixture's default intensity.
        Assert.Equal(2f, reverse.CurrentIntensity, 3);
        car.reversingNow = false;
        f.Frame(20);
        Assert.False(f.lights.reverseLights);
        Assert.True(reverse.CurrentIntensity < 0.001f);
    }
}
