/*
 * Checks the wrapper that turns a wheel's slip volume into a particle emission rate, both with an
 * emitter on its object and without one, where requests are reported and have no other effect.
 */
using Engine;
using Game.Tests.Vehicle;

namespace Game.Tests.Wheels;

public class WheelSlipParticlesTests
{
    [Fact]
    public void Slip_volume_sets_the_emission_between_its_two_rates()
    {
        using var f = new VehicleFixture();
        var go = new GameObject("Smoke");
        var particles = go.AddComponent<ParticleSystem>();
        var slip = go.AddComponent<VEX_WheelSlipParticles>();

        slip.Emit(true, 0.5f);
        Assert.True(particles.emission.enabled);
        // The rate runs from 2.5 at no volume to 25 at full volume, so a half gives 13.75.
        Assert.Equal(2.5f + 0.5f * 22.5f, particles.emission.rateOverTime.constant, 4);
        // Volumes above 1 count as 1, which gives the upper rate.
        slip.SetEmissionRate(3f);
        Assert.Equal(25f, particles.emission.rateOverTime.constant, 4);
        slip.Emit(false);
        Assert.False(particles.emission.enabled);
        // Outside a car the wrapper is not switched off and says nothing about a car.
        Assert.True(slip.enabled);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Without_an_emitter_each_request_is_reported_and_skipped()
    {
        using var f = new VehicleFixture();
        var slip = new GameObject("Dust").AddComponent<VEX_WheelSlipParticles>();
        slip.Emit(true, 1f);
        slip.SetEmissionRate(0.2f);
        Assert.Null(slip.WheelParticles);
        // Emit, SetEmissionRate and the WheelParticles getter each add one report; repeats are not
        // suppressed.
        Assert.Equal(3, f.errors.Count(e => e.Contains("needs a particle emitter for wheel slip effects")));
    }
}
