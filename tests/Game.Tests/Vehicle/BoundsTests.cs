/*
 * Checks which renderers count when the extent and centre of an object tree are measured: a trail
 * and a particle system far from the root must leave both figures as the body alone gives them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Vehicle;

public class BoundsTests
{
    // A renderer of the game's own that merely shares a name with the engine's trail renderer.
    private sealed class TrailRenderer : Renderer
    {
        /// <summary>
        /// A cube of side 2 at the origin, so its half size gives the extent of 1 expected below.
        /// </summary>
        public override Bounds localBounds => new(Vector3.Zero, new Vector3(2f, 2f, 2f));
    }

    [Fact]
    public void Trails_and_particles_stretch_no_bounds_but_a_body_renderer_of_any_name_counts()
    {
        using var f = new VehicleFixture();
        var root = new GameObject("Thing");
        var body = new GameObject("Body", root.transform);
        body.AddComponent<TrailRenderer>();
        var trail = new GameObject("Trail", root.transform);
        trail.transform.localPosition = new Vector3(0f, 0f, -50f);
        trail.AddComponent<Engine.TrailRenderer>();
        var sparks = new GameObject("Sparks", root.transform);
        sparks.transform.localPosition = new Vector3(40f, 0f, 0f);
        sparks.AddComponent<ParticleSystem>();

        Assert.Equal(1f, VEX_GetBounds.MaxBoundsExtent(root), 3);
        Assert.Equal(Vector3.Zero, VEX_GetBounds.GetBoundsCenter(root));
    }
}
