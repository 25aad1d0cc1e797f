using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class BodyLifetimeTests
{
    [Fact]
    public void A_body_that_is_gone_is_not_kept_alive_by_the_physics_world_nor_its_contacts()
    {
        var host = NewHost();
        Floor();
        var stays = Box("Stays", new Vector3(0f, 1f, 0f));
        var gone = BodiesThatGo(host);
        host.Step(3, 0.02f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.TryGetTarget(out _), "a destroyed body is still reachable"));
        Assert.NotNull(stays.gameObject);
    }

    // Out of line, so that no local of the test keeps the bodies alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference<GameObject>> BodiesThatGo(Host host)
    {
        var bodies = Enumerable.Range(0, 4).Select(i => Box("Goes " + i, new Vector3(i * 2f + 3f, 1f, 0f))).ToList();
        // Long enough to land on the floor: their contacts are recorded too.
        Steps(host, 40);
        foreach (var b in bodies) Object.Destroy(b.gameObject);
        host.Step(1, 0.02f);
        return bodies.Select(b => new WeakReference<GameObject>(b.gameObject)).ToList();
    }
}
