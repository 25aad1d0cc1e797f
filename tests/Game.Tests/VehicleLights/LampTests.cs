/*
 * Tests a single car lamp's behaviour: which switch lights it, how it fades and blinks, how knocks
 * break it, how its flare depends on the camera, and where its render mode comes from. A typical
 * test adds lamps to a LightsFixture, calls Spawn, sets switches on the car's VEX_Lights and runs
 * frames at 60 per second. Lamps, their strength and the render settings are prepared before
 * Spawn, because a lamp takes in its starting state when the car comes up. Results are read from
 * the light source, the lens glow or CurrentIntensity.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Object = Engine.Object;
using Type = VEX_Light.LightType;

namespace Game.Tests.VehicleLights;

public class LampTests
{
    /// <summary>
    /// Fully lit lamps expect 2 here. A brake lamp with low beams on expects 0.3 when the car has
    /// no tail lamp and 0 when it has one, since the tail lamp then does that job. With the
    /// high-only-with-low flag set, high beam alone expects 0.
    /// </summary>
    public static TheoryData<Type, bool, bool, bool, bool, bool, float> Switches => new()
    {
        // type, low beam, high beam, high beam only with low, reversing, a tail lamp on the car, expected intensity
        { Type.Headlight_LowBeam, true, false, false, false, false, 2f },
        { Type.Headlight_LowBeam, false, true, false, false, false, 0f },
        { Type.Taillight, true, false, false, false, true, 2f },
        { Type.Headlight_HighBeam, false, true, false, false, false, 2f },
        { Type.Headlight_HighBeam, false, true, true, false, false, 0f },
        { Type.Headlight_HighBeam, true, true, true, false, false, 2f },
        { Type.Headlight_HighBeam, true, false, false, false, false, 0f },
        { Type.Brakelight, true, false, false, false, false, 0.3f },
        { Type.Brakelight, true, false, false, false, true, 0f },
        { Type.Brakelight, false, false, false, false, false, 0f },
        { Type.Reverselight, false, false, false, true, false, 2f },
        { Type.Reverselight, true, true, false, false, false, 0f },
        { Type.IndicatorLeftLight, true, true, false, true, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_lamp_follows_the_switch_of_its_kind_with_its_light_and_its_lens(Type type, bool low, bool high, bool highOnlyWithLow, bool reversing, bool tailLamp, float expected)
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(type);
        // The extra tail lamp has to be on the car before Spawn. When the lamp under test is
        // itself a tail lamp, no second one is needed.
        if (tailLamp && type != Type.Taillight) f.Lamp(Type.Taillight);
        var car = f.Spawn();
        f.lights.lowBeamHeadlights = low;
        f.lights.highBeamHeadlights = high;
        f.lights.highBeamWithLowBeamOnly = highOnlyWithLow;
        car.reversingNow = reversing;
        // Thirty frames are far more than the fade needs, so the checks below see the settled
        // value.
        f.Frame(30);

        Assert.Equal(expected, lamp.LightSource!.intensity, 3);
        // The lens must follow the light: its red equals the lamp's intensity and its green is
        // half of that, so a glow of the wrong colour fails as well.
        var glow = LightsFixture.Glow(lamp);
        Assert.Equal(expected, glow.r, 3);
        Assert.Equal(expected * 0.5f, glow.g, 3);
        Assert.True(lamp.emissiveMaterial!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// Follows one fade up and down, and checks that the lamp lights a material of its own, so
    /// other users of the same glass stay dark.
    /// </summary>
    [Fact]
    public void Low_beams_fade_in_at_the_lamps_smoothness_and_light_only_this_cars_own_glass()
    {
        using var f = new LightsFixture();
        var shared = f.Lens("Shared glass").sharedMaterial!;
        var lamp = f.Lamp(Type.Headlight_LowBeam, intensity: 3f);
        // The shared material goes on before Spawn, so the lamp meets it when it starts and has to
        // make its own copy.
        lamp.emissiveRenderer!.sharedMaterial = shared;
        f.Spawn();
        f.Frame(5);
        Assert.Equal(0f, lamp.LightSource!.intensity);

        f.lights.lowBeamHeadlights = true;
        f.Frame();
        // One frame at 60 per second with smoothness 0.5 covers 1/60 × 0.5 × 100 of the way.
        Assert.Equal(3f * (50f / 60f), lamp.LightSource.intensity, 3);
        // A sixth of the gap is left after each frame, so 20 more frames bring it to 3 within the
        // tolerance.
        f.Frame(20);
        Assert.Equal(3f, lamp.LightSource.intensity, 3);
        Assert.Equal(3f, LightsFixture.Glow(lamp).r, 3);
        Assert.NotSame(shared, lamp.emissiveMaterial);
        Assert.Equal(0f, shared.GetColor(Material.EmissionColor).r);

        f.lights.lowBeamHeadlights = false;
        f.Frame(20);
        Assert.Equal(0f, lamp.LightSource.intensity, 3);
        Assert.Equal(0f, LightsFixture.Glow(lamp).r, 3);
    }

    /// <summary>
    /// Groups 150 frames into runs of lit and dark. A half-second cycle is 30 frames, 15 lit and 15
    /// dark, so about 10 runs are expected, of which the inner ones are measured. One frame either
    /// way is allowed for rounding.
    /// </summary>
    [Fact]
    public void Left_indicators_blink_every_half_second_lit_for_its_first_half_and_the_right_ones_stay_dark()
    {
        using var f = new LightsFixture();
        var left = f.Lamp(Type.IndicatorLeftLight);
        var right = f.Lamp(Type.IndicatorRightLight);
        f.Spawn();
        f.lights.indicatorsLeft = true;

        var runs = new List<(bool lit, int frames)>();
        for (int i = 0; i < 150; i++)
        {
            f.Frame();
            bool lit = LightsFixture.Lit(left);
            // Extends the current run while the state is unchanged, otherwise starts a new one
            // with a length of 1.
            if (runs.Count > 0 && runs[^1].lit == lit) runs[^1] = (lit, runs[^1].frames + 1);
            else runs.Add((lit, 1));
            Assert.False(LightsFixture.Lit(right));
        }
        // The first and the last run may be cut short by the start and the end of the count.
        var whole = runs.Skip(1).SkipLast(1).ToList();
        Assert.True(whole.Count >= 7, $"expected a steady blink, got {string.Join(", ", runs)}");
        Assert.All(whole, r => Assert.InRange(r.frames, 14, 16));

        // Switching off must set the timer back to 0 within a frame, while the lamp itself gets 10
        // frames to fade.
        f.lights.indicatorsLeft = false;
        f.Frame();
        Assert.Equal(0f, f.lights.indicatorTimer);
        f.Frame(10);
        Assert.True(left.CurrentIntensity < 0.01f);
    }

    /// <summary>
    /// Sixty frames hold two full blink cycles, so about 30 lit frames are expected, with two
    /// either way. Comparing the two intensities in each frame catches sides that blink out of
    /// step.
    /// </summary>
    [Fact]
    public void Hazard_lights_blink_both_sides_together()
    {
        using var f = new LightsFixture();
        var left = f.Lamp(Type.IndicatorLeftLight);
        var right = f.Lamp(Type.IndicatorRightLight);
        f.Spawn();
        f.lights.indicatorsAll = true;
        int litFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Frame();
            Assert.Equal(left.CurrentIntensity, right.CurrentIntensity, 4);
            if (LightsFixture.Lit(left)) litFrames++;
        }
        Assert.InRange(litFrames, 28, 32);
    }

    /// <summary>
    /// The threshold includes 0.1: that much brake gives the full 2, while 0.05 leaves the 0.3 glow
    /// that comes with the low beams.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.1f, 2f)]
    [InlineData(0.05f, 0.3f)]
    [InlineData(0f, 0.3f)]
    public void Brake_lamps_shine_from_a_tenth_of_brake_and_glow_with_the_headlights_otherwise(float brake, float expected)
    {
        using var f = new LightsFixture();
        // A car with axles, so that the brake pedal reaches the brakes the way it does when driving.
        var root = VehicleFixture.DrivetrainTemplate();
        var lightsPart = VehicleFixture.Part<VEX_Lights>(root, "Lights");
        var go = new GameObject("Brakelight", lightsPart.transform);
        go.AddComponent<Light>();
        var lamp = go.AddComponent<VEX_Light>();
        lamp.lightType = Type.Brakelight;
        lamp.intensity = 2f;
        // This car is spawned from the drivetrain template instead of through f.Spawn, so its
        // lights part is switched through lightsPart and not through f.lights.
        var car = VehicleFixture.Spawn(root);
        lightsPart.lowBeamHeadlights = true;

        car.brakeInput_P = brake;
        f.Frame(30);
        // Checks that the pedal value has reached the car's brake value first, so that a wrong
        // lamp reading is not the fault of the input path.
        Assert.Equal(brake, car.brakeInput_V, 3);
        Assert.Equal(expected, lamp.CurrentIntensity, 3);

        // Releasing the pedal must bring the lamp back to the 0.3 glow, not to dark, as the low
        // beams are still on.
        car.brakeInput_P = 0f;
        f.Frame(30);
        Assert.False(lightsPart.brakeLights);
        Assert.Equal(0.3f, lamp.CurrentIntensity, 3);
    }

    /// <summary>
    /// A knock takes 20 strength per unit of force. Two of 1.5 bring 100 down to 40, where the lamp
    /// still works, and one of 0.5 brings it to 30, where it counts as broken.
    /// </summary>
    [Fact]
    public void Knocks_wear_a_lamp_down_until_it_breaks_and_stays_dark_until_repaired()
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(Type.Headlight_LowBeam);
        f.Spawn();
        f.lights.lowBeamHeadlights = true;
        f.Frame(20);

        lamp.OnCollision(1.5f);
        lamp.OnCollision(1.5f);
        Assert.Equal(40f, lamp.strength, 3);
        Assert.False(lamp.broken);
        lamp.OnCollision(0.5f);
        Assert.Equal(30f, lamp.strength, 3);
        Assert.True(lamp.broken);

        // Dark whatever its switch says, and further knocks change nothing.
        f.Frame(20);
        Assert.True(lamp.LightSource!.intensity < 0.001f);
        Assert.True(LightsFixture.Glow(lamp).r < 0.001f);
        // A force of 10 would take off 200, so an unchanged 30 shows that a broken lamp skips
        // further wear.
        lamp.OnCollision(10f);
        Assert.Equal(30f, lamp.strength, 3);

        lamp.OnRepair();
        Assert.False(lamp.broken);
        Assert.Equal(100f, lamp.strength);
        f.Frame(20);
        Assert.Equal(2f, lamp.LightSource.intensity, 3);
    }

    /// <summary>
    /// Strength 80 is set before Spawn, so it becomes the value that repair returns to. A knock of
    /// 1 takes off 20, and repair must give 80 and not the usual 100.
    /// </summary>
    [Fact]
    public void Repair_restores_the_strength_the_lamp_started_with_and_a_switched_off_lamp_ignores_knocks()
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(Type.Brakelight);
        lamp.strength = 80f;
        f.Spawn();
        f.Frame();
        lamp.OnCollision(1f);
        lamp.OnRepair();
        Assert.Equal(80f, lamp.strength);

        lamp.enabled = false;
        lamp.OnCollision(5f);
        Assert.Equal(80f, lamp.strength);
        lamp.strength = 10f;
        // A disabled lamp ignores repair as well as knocks, so a broken flag set by hand has to
        // survive OnRepair.
        lamp.broken = true;
        lamp.OnRepair();
        Assert.True(lamp.broken);
    }

    /// <summary>
    /// The camera stands on the lamp's forward axis, at angle 0. Both distances must give the same
    /// 1.5, so distance plays no part head-on; the flare's intensity is that brightness times the
    /// lamp's intensity of 2.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_lamp_looking_straight_at_the_camera_flares_at_its_full_brightness_at_any_distance(float distance)
    {
        using var f = new LightsFixture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, distance);
        var lamp = f.Lamp(Type.Headlight_LowBeam);
        var flare = lamp.gameObject.AddComponent<LensFlare>();
        f.Spawn();
        f.lights.lowBeamHeadlights = true;
        f.Frame(30);

        Assert.Equal(1.5f, lamp.finalFlareBrightness, 4);
        Assert.False(flare.attenuationByLightShape);
        Assert.Equal(1.5f * 2f, flare.intensity, 3);
    }

    /// <summary>
    /// The angle factor is (300 - 3 × angle) / 300: 0.55 at 45 degrees, 0.1 at 90, and held at 0
    /// from 100 degrees on. The distance factor is 1 at 8 units and 2 at 4, and the result is
    /// divided by 3. So 45 degrees at 8 units gives 1.5 × 0.55 / 3 = 0.275.
    /// </summary>
    [Theory]
    [InlineData(45f, 8f, 1.5f * (300f - 135f) / 300f / 3f)]
    [InlineData(90f, 4f, 1.5f * 2f * 30f / 300f / 3f)]
    [InlineData(150f, 4f, 0f)]
    public void Off_axis_the_flare_dims_with_angle_and_distance_and_vanishes_from_behind(float angle, float distance, float expected)
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(Type.Headlight_LowBeam);
        var flare = lamp.gameObject.AddComponent<LensFlare>();
        f.Spawn();
        f.lights.lowBeamHeadlights = true;
        // Runs a frame with no camera in the scene, so the lamp has to start without one.
        f.Frame();
        // A camera that turns up after the lamp started is found within a second.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        float rad = angle * MathF.PI / 180f;
        cam.transform.position = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance;
        // Seventy frames are a little over a second, enough for the lamp to look for a camera
        // again and then settle its flare.
        f.Frame(70);

        Assert.Same(cam.GetComponent<Camera>(), lamp.mainCam);
        Assert.Equal(expected, lamp.finalFlareBrightness, 3);
        Assert.Equal(expected * 2f, flare.intensity, 3);
    }

    /// <summary>
    /// Without a Light the lamp keeps its brightness in CurrentIntensity, and the lens follows
    /// that. GetLightColor falls back to white, and SetLightColor must pass without an error.
    /// </summary>
    [Fact]
    public void A_lamp_without_a_light_source_still_glows_and_flares_from_its_own_strength()
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(Type.IndicatorRightLight, intensity: 1f, withLight: false);
        f.Spawn();
        f.lights.indicatorsRight = true;
        // Five frames lie within the first lit half of the blink, which lasts 15.
        f.Frame(5);
        Assert.Null(lamp.LightSource);
        Assert.True(LightsFixture.Lit(lamp));
        Assert.Equal(lamp.CurrentIntensity, LightsFixture.Glow(lamp).r, 4);
        Assert.Equal(Color.white, lamp.GetLightColor());
        lamp.SetLightColor(Color.red);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The car's switch is still on when the lamp is cut off, so the darkness can come only from
    /// the lost car. The lamp must also stay enabled, so it goes on running and fades its lens
    /// along with its light.
    /// </summary>
    [Fact]
    public void A_lamp_that_loses_its_car_goes_dark_lens_and_all()
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(Type.Headlight_LowBeam);
        f.Spawn();
        f.lights.lowBeamHeadlights = true;
        f.Frame(20);
        Assert.True(LightsFixture.Glow(lamp).r > 1.9f);

        // As a trailer's lamp does when the trailer is unhooked.
        lamp.transform.SetParent(null);
        lamp.CarController = null;
        f.Frame(20);
        Assert.True(lamp.enabled);
        Assert.True(lamp.LightSource!.intensity < 0.001f);
        Assert.True(LightsFixture.Glow(lamp).r < 0.001f);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The light starts at 5, so a dark reading proves that the lamp component took over its
    /// intensity even with no car to follow.
    /// </summary>
    [Fact]
    public void A_lamp_outside_any_car_stays_on_and_dark_without_complaint()
    {
        using var f = new LightsFixture();
        var go = new GameObject("Street lamp");
        var light = go.AddComponent<Light>();
        light.intensity = 5f;
        var lamp = go.AddComponent<VEX_Light>();
        f.Frame(30);
        Assert.True(lamp.enabled);
        Assert.True(light.intensity < 0.001f);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// No frame runs after either change of enabled, so these checks see what switching does by
    /// itself. Disabling clears light and flare at once instead of fading, and enabling starts
    /// again from 0.
    /// </summary>
    [Fact]
    public void Switching_a_lamp_off_and_on_puts_it_out_at_once()
    {
        using var f = new LightsFixture();
        var lamp = f.Lamp(Type.Headlight_LowBeam);
        var flare = lamp.gameObject.AddComponent<LensFlare>();
        f.Spawn();
        f.lights.lowBeamHeadlights = true;
        f.Frame(20);
        // Set by hand, as this scene has no camera added that would raise the flare.
        lamp.finalFlareBrightness = 1f;

        lamp.enabled = false;
        Assert.Equal(0f, lamp.LightSource!.intensity);
        Assert.Equal(0f, lamp.finalFlareBrightness);
        lamp.enabled = true;
        Assert.Equal(0f, lamp.LightSource.intensity);
    }

    /// <summary>
    /// The two settings are given opposite values, so a lamp that read the wrong one would fail.
    /// The brake lamp keeps Auto through overrideRenderMode.
    /// </summary>
    [Fact]
    public void Render_mode_comes_from_the_settings_unless_the_lamp_keeps_its_own()
    {
        using var f = new LightsFixture();
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        settings.useHeadLightsAsVertexLights = false;
        settings.useIndicatorLightsAsVertexLights = true;
        var low = f.Lamp(Type.Headlight_LowBeam);
        var indicator = f.Lamp(Type.IndicatorLeftLight);
        var high = f.Lamp(Type.Headlight_HighBeam);
        // The high beam is set to Auto without the override flag and is still expected to end up
        // as Auto, unlike the low beam, which takes ForcePixel from the headlight setting.
        high.lightRendererMode = LightRenderMode.Auto;
        var kept = f.Lamp(Type.Brakelight);
        kept.overrideRenderMode = true;
        kept.lightRendererMode = LightRenderMode.Auto;
        f.Spawn();
        f.Frame();

        Assert.Equal(LightRenderMode.ForcePixel, low.LightSource!.renderMode);
        Assert.Equal(LightRenderMode.ForceVertex, indicator.LightSource!.renderMode);
        Assert.Equal(LightRenderMode.Auto, high.LightSource!.renderMode);
        Assert.Equal(LightRenderMode.Auto, kept.LightSource!.renderMode);
    }
}
