/*
 * Tests when particles are born, move, die and get drawn. The constructor makes a host and a
 * system with a 1 s lifetime and room for 50 particles; the tests then set its modules and step
 * the host at 1/60 s. Expected counts are rate times simulated time or distance, with a margin of
 * about one particle for where a step falls.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    private readonly Host host;
    private readonly ParticleSystem ps;

    public ParticleTests()
    {
        host = TestHost.Create();
        ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        // The modules act as handles onto the system: what is set through a local variable takes
        // effect there.
        var main = ps.main;
        main.startLifetime = 1f;
        main.maxParticles = 50;
    }

    [Fact]
    public void Emission_by_time_fills_up_to_the_maximum_and_particles_die_after_their_lifetime()
    {
        Assert.True(ps.isPlaying);
        Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>());
        var emission = ps.emission;
        emission.rateOverTime = 20f;
        // Half a second at 20 per second makes 10.
        host.Step(30, 1f / 60f);
        Assert.InRange(ps.particleCount, 9, 11);
        emission.rateOverTime = 1000f;
        // 1000 per second for a sixth of a second would add about 167, but only some 40 places are
        // free.
        host.Step(10, 1f / 60f);
        Assert.Equal(50, ps.particleCount);

        ps.Stop();
        Assert.False(ps.isPlaying);
        // 70 steps last 1.17 s, longer than a lifetime, so even the newest particle is gone.
        host.Step(70, 1f / 60f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Emission_off_emits_nothing_but_Emit_and_bursts_still_work()
    {
        var emission = ps.emission;
        emission.enabled = false;
        host.Step(30, 1f / 60f);
        Assert.Equal(0, ps.particleCount);
        // Emit works at once, with no step in between and the emission module off.
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);

        ps.Clear();
        emission.enabled = true;
        emission.rateOverTime = 0f;
        emission.SetBursts([new Burst(0.1f, 7)]);
        // Half a second has already played, so playback starts over to bring the burst at 0.1 s
        // inside the next 12 steps (0.2 s).
        ps.Stop();
        ps.Play();
        host.Step(12, 1f / 60f);
        Assert.Equal(7, ps.particleCount);
    }

    [Fact]
    public void Distance_emission_follows_the_emitter_and_gravity_pulls_world_particles_down()
    {
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        emission.rateOverDistance = 2f;
        var main = ps.main;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.gravityModifier = 1f;
        main.startSpeed = 0f;
        for (int i = 0; i < 10; i++)
        {
            // Ten moves of 1 m at 2 particles per metre make 20.
            ps.transform.position += new Vector3(0, 0, 1f);
            host.Step(1, 1f / 60f);
        }
        Assert.InRange(ps.particleCount, 19, 20);
        // Just a third of a second passes in all, so no particle dies and index 0 is not freed by
        // a death. With no start speed, gravity alone changes its height.
        float before = ps.Live[0].position.Y;
        host.Step(10, 1f / 60f);
        Assert.True(ps.Live[0].position.Y < before);
    }

    [Fact]
    public void A_system_that_does_not_loop_plays_until_its_last_particle_dies()
    {
        var main = ps.main;
        main.loop = false;
        main.duration = 0.5f;
        var emission = ps.emission;
        emission.rateOverTime = 20f;
        ps.Stop();
        ps.Clear();
        ps.Play();
        // 40 steps are 0.67 s: past the 0.5 s of emission, but before the first particle's life
        // ends. Another 60 reach 1.67 s, beyond the last possible death at 1.5 s.
        host.Step(40, 1f / 60f);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        int left = ps.particleCount;
        Assert.InRange(left, 1, 11);
        host.Step(60, 1f / 60f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Theory]
    [InlineData(false, 1f, 0.8f)]
    [InlineData(true, 1.25f, 0.4f)]
    public void A_particle_is_drawn_at_its_size_and_opacity_of_the_moment_with_the_life_curves_on(bool curves, float width, float alpha)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var main = ps.main;
        main.startSize = 1f;
        main.startSpeed = 0f;
        main.startColor = new Color(1f, 1f, 1f, 0.8f);
        var emission = ps.emission;
        emission.enabled = false;
        var grow = ps.sizeOverLifetime;
        grow.enabled = curves;
        grow.size = AnimationCurve.Linear(0f, 0.5f, 1f, 2f);
        var fade = ps.colorOverLifetime;
        fade.enabled = curves;
        fade.alpha = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.Emit(1);
        // Half the lifetime. With the curves on, size is 1 · 1.25, midway from 0.5 to 2, and
        // opacity is 0.8 · 0.5 = 0.4.
        host.Step(30, 1f / 60f);

        var quad = ps.GetComponent<ParticleSystemRenderer>()!.DrawMesh(camera, out _)!;
        var v = quad.vertices;
        // Corners 0 and 3 are the ends of one side of the quad, so their distance is the drawn
        // width.
        Assert.Equal(width, Vector3.Distance(v[0], v[3]), 2);
        Assert.Equal(alpha, quad.colors[0].a, 2);
        // Normals up, so a lit material lights a puff as it lights the ground under it.
        Assert.All(quad.normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
