/*
 * Drives the exhaust and the particle component of a complete sports car and reads back what they
 * emit. The exhaust tests write the car's values through Set and then call Update themselves, so
 * each call counts as one frame. The smoke formula is checked on its own as a static method. The
 * last test runs the whole car under overridden inputs and compares the number of particle systems
 * before and after, which shows that they are reused.
 */
using Engine;
using Game.Tests.Drive;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

/// <summary>Exhaust smoke and flames, wheel smoke and the spark pools on a real car.</summary>
public class EffectsTests
{
    // The car's own step would overwrite what the test sets, so the exhaust is stepped by hand between host frames.
    private static void Set(VEX_CarController car, float kmh, float throttle, float rpm = 900f, float nos = 0f)
    {
        car.engineRunning = true;
        car.speed = kmh;
        car.throttleInput_V = throttle;
        car.engineRPM = rpm;
        car.nosInput_V = nos;
    }

    /// <summary>
    /// With limits of 5 and 20, a closed throttle gives the lower and a full one the upper; half
    /// throttle gives 10, not the midpoint of 12.5.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.5f, false, 0f)]
    [InlineData(10f, 0.5f, true, 10f)]
    [InlineData(10f, 0f, true, 5f)]
    [InlineData(10f, 1f, true, 20f)]
    public void Exhaust_smoke_follows_the_throttle_at_walking_pace_and_stops_above_it(float kmh, float throttle, bool on, float rate)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var exhaust = car.GetComponentInChildren<VEX_Exhaust>()!;
        exhaust.minEmission = 5f;
        exhaust.maxEmission = 20f;

        Set(car, kmh, throttle);
        exhaust.Update();

        var emission = exhaust.particle!.emission;
        Assert.Equal(on, emission.enabled);
        // The rate is only compared while the smoke is on.
        if (on) Assert.Equal(rate, emission.rateOverTime.constantMax, 3);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Lifting_off_at_the_cut_off_pops_for_half_a_second_until_the_throttle_opens_again_and_nitrous_burns_blue()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var exhaust = car.GetComponentInChildren<VEX_Exhaust>()!;
        exhaust.flameOnCutOff = true;
        float dt = Time.deltaTime;
        // Counts the popping frames. The values are written again before each update, and the
        // exhaust keeps its state between calls, so the order of the calls below matters.
        int Pops(int frames, float throttle, float rpm, float nos = 0f)
        {
            int n = 0;
            for (int i = 0; i < frames; i++)
            {
                Set(car, 80f, throttle, rpm, nos);
                exhaust.Update();
                if (exhaust.popping) n++;
            }
            return n;
        }

        float burst = Pops(100, 0f, 5200f) * dt;
        // The burst is counted in whole frames, so it may fall one frame short of half a second or
        // run up to two over.
        Assert.InRange(burst, 0.5f - dt, 0.5f + 2 * dt);
        Assert.Equal(0, Pops(10, 0.1f, 5200f));
        // Opening the throttle is what allows the next burst; without this call the lift-off below
        // would stay silent.
        Assert.Equal(0, Pops(1, 0.3f, 5200f));
        Assert.True(Pops(1, 0f, 5200f) == 1, "a new lift-off pops again");
        // The new burst has only just begun, yet at 6000 rpm it stops, so the revs matter as well
        // as the throttle.
        Assert.Equal(0, Pops(5, 0f, 6000f) - 0);

        // Nitrous flames at 2000 rpm with the throttle open, where lifting off plays no part; 0.8
        // is enough and 0.5 below is not.
        Assert.Equal(20, Pops(20, 0.9f, 2000f, nos: 0.8f));
        Assert.Equal(exhaust.boostFlameColor, exhaust.flame!.main.startColor.color);
        Assert.True(exhaust.flameLight!.intensity is >= 0.75f and <= 3f);
        Assert.Equal(0, Pops(1, 0.9f, 2000f, nos: 0.5f));
        Assert.Equal(0f, exhaust.flameLight.intensity);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The rows fit slip × (temp − 20) / 105 with the heat share held between 0 and 1: at 72.5
    /// degrees it is 52.5 / 105 = 0.5, and at 200 it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f, 0f)]
    [InlineData(1f, 72.5f, 0.5f)]
    [InlineData(0.6f, 125f, 0.6f)]
    [InlineData(1f, 200f, 1f)]
    public void Wheel_smoke_thickens_with_the_heat_of_the_tyre(float slip, float temp, float volume)
    {
        Assert.Equal(volume, VEX_Particles.SlipVolume(slip, temp), 4);
    }

    [Fact]
    public void A_long_skidding_drive_with_knocks_reuses_the_spark_and_smoke_systems_and_colours_the_smoke()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var particles = car.GetComponentInChildren<VEX_Particles>()!;
        // Includes inactive systems, so a pooled one that is switched off still counts.
        int Systems() => car.GetComponentsInChildren<ParticleSystem>(true).Length;
        int before = Systems();
        Assert.Equal(particles.maximumContactSparkle, particles.contactSparkeList.Count);
        Assert.Equal(car.AllWheelColliders!.Length, particles.wheelParticles.Length);

        var record = new VEX_Inputs { throttleInput = 1f, steerInput = 1f, handbrakeInput = 1f };
        VEX_InputManager.Instance.OverrideInputs(record);
        bool smoked = false;
        for (int i = 0; i < 40; i++)
        {
            // The handbrake is on for five rounds and off for five, so the tyres go in and out of
            // the skid over 40 × 25 = 1000 steps, with one knock a round.
            record.handbrakeInput = i % 10 < 5 ? 1f : 0f;
            f.Step(25);
            var hit = new Collision { relativeVelocity = new System.Numerics.Vector3(8f, 0f, 0f), impulse = new System.Numerics.Vector3(4000f, 0f, 0f), contacts = [new ContactPoint { point = car.transform.position }] };
            particles.OnCollision(hit);
            // Gathered over the whole drive, since the smoke may be off in any single round.
            smoked |= particles.wheelParticles.Any(w => w.allWheelParticles.Any(p => p.wheelParticles!.emission.enabled));
        }

        Assert.True(smoked, "the skidding tyres smoked");
        Assert.Equal(before, Systems());
        Assert.Equal(particles.maximumContactSparkle, particles.contactSparkeList.Count);

        var c = car.Customizer!.CustomizationManager!;
        c.SetSmokeColor(new Color(1f, 0f, 0.6f, 1f));
        Assert.All(particles.wheelParticles.SelectMany(w => w.allWheelParticles), p => Assert.Equal(1f, p.wheelParticles!.main.startColor.color.r));
        Assert.Empty(f.errors);
    }
}
