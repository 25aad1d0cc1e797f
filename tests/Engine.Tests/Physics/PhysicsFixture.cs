/*
 * Gives the physics tests a fresh host, a floor, boxes with bodies, a way to step time and a
 * recorder for contact and joint hooks. NewHost comes first in a test, then the objects, then
 * Steps.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    public static Host NewHost()
    {
        Debug.echoToConsole = false;
        return TestHost.Create();
    }

    public static BoxCollider Floor(float size = 200f, PhysicsMaterial? material = null)
    {
        var go = new GameObject("Floor");
        // The box is 1 high, so a centre at -0.5 puts the top face at y = 0, the height from which
        // the tests measure resting positions.
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        box.sharedMaterial = material;
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        // A null size means a unit cube, whose centre rests 0.5 above the floor.
        box.size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static void Steps(Host host, int n)
    {
        // Runs fixed steps only. Tests that depend on frame callbacks such as LateUpdate call
        // host.Step instead.
        for (int i = 0; i < n; i++) host.FixedStep();
    }
}

/// <summary>Records the collision and trigger hooks it receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();
    public readonly List<float> breaks = new();

    /// <summary>
    /// Only the enter hook keeps the Collision itself. Stay and exit leave just a line of text, so
    /// collisions holds one entry per contact begun.
    /// </summary>
    public override void OnCollisionEnter(Collision c) { events.Add("enter " + c.gameObject.name); collisions.Add(c); }
    public override void OnCollisionStay(Collision c) => events.Add("stay " + c.gameObject.name);
    public override void OnCollisionExit(Collision c) => events.Add("exit " + c.gameObject.name);
    public override void OnTriggerEnter(Collider o) => events.Add("tenter " + o.gameObject.name);
    public override void OnTriggerStay(Collider o) => events.Add("tstay " + o.gameObject.name);
    public override void OnTriggerExit(Collider o) => events.Add("texit " + o.gameObject.name);
    public override void OnJointBreak(float f) => breaks.Add(f);
}
