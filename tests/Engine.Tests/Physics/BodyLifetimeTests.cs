using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;
using P = Engine.Physics;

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

    // What changes while the body is switched off, and where its hull is found once it is back.
    [Theory]
    [InlineData("nothing", 0f, 2f, 2f)]
    [InlineData("moved", 10f, 2f, 2f)]
    [InlineData("hull longer", 0f, 4f, 2f)]
    [InlineData("heavier", 0f, 2f, 4f)]
    [InlineData("hull off", 0f, 0f, 2f)]
    [InlineData("parked as made", 0f, 2f, 2f)]
    public void A_switched_off_body_leaves_the_world_and_comes_back_as_it_stands_then(string change, float x, float halfLength, float mass)
    {
        var host = NewHost();
        Floor();
        // A pooled car: the body on the root, a solid hull and a sensor ahead of it on children.
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 1f, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.mass = 2f;
        var log = car.AddComponent<ContactLog>();
        var hull = new GameObject("Hull", car.transform).AddComponent<BoxCollider>();
        hull.size = new Vector3(2f, 1f, 4f);
        var sensor = new GameObject("Sensor", car.transform).AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        sensor.center = new Vector3(0f, 0f, 6f);
        sensor.size = new Vector3(2f, 1f, 4f);
        // A pool copy is switched off before it ever steps or is cast against.
        if (change != "parked as made")
        {
            Steps(host, 2);
            Assert.True(P.Raycast(new Vector3(-5f, 1f, 1.5f), Vector3.UnitX, out var hit, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
            Assert.Same(hull, hit.collider);
        }

        car.SetActive(false);
        Assert.False(P.Raycast(new Vector3(-5f, 1f, 1.5f), Vector3.UnitX, 20f), "a parked body is cast against");
        Assert.False(P.Raycast(new Vector3(-5f, 1f, 6f), Vector3.UnitX, 20f), "a parked trigger is cast against");
        // A crate dropped where the car stood falls through to the floor, and nothing is told.
        var through = Box("Through", new Vector3(0f, 3f, 0f));
        Steps(host, 60);
        Assert.InRange(through.position.Y, 0.4f, 0.6f);
        Assert.DoesNotContain(log.events, e => e.Contains("Through"));
        Object.DestroyImmediate(through.gameObject);

        switch (change)
        {
            case "moved": car.transform.position = new Vector3(x, 1f, 0f); break;
            case "hull longer": hull.size = new Vector3(2f, 1f, 8f); break;
            case "heavier": body.mass = 4f; break;
            case "hull off": hull.enabled = false; break;
        }
        car.SetActive(true);
        Steps(host, 1);
        log.events.Clear();

        // The hull is where the car stands now, as long as it is now, and nowhere else.
        bool solid = halfLength > 0f;
        Assert.Equal(solid, P.Raycast(new Vector3(x - 5f, 1f, halfLength - 0.5f), Vector3.UnitX, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.False(P.Raycast(new Vector3(x - 5f, 1f, halfLength + 0.5f), Vector3.UnitX, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        if (x != 0f) Assert.False(P.Raycast(new Vector3(-5f, 1f, 1.5f), Vector3.UnitX, 8f));
        // A crate dropped on it lands on the hull, and one pushed into the sensor is heard.
        var onTop = Box("OnTop", new Vector3(x, 3f, 0f));
        var ahead = Box("Ahead", new Vector3(x, 1f, 6f));
        Steps(host, 60);
        Assert.InRange(onTop.position.Y, solid ? 1.9f : 0.4f, solid ? 2.1f : 0.6f);
        Assert.Equal(solid, log.events.Contains("enter OnTop"));
        Assert.Contains("tenter Ahead", log.events);
        // The body moves with the mass it has now.
        Object.DestroyImmediate(onTop.gameObject);
        Steps(host, 1);
        body.velocity = Vector3.Zero;
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Steps(host, 1);
        Assert.Equal(4f / mass, body.velocity.X, 2);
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
