/*
 * Checks how fixed, hinge and configurable joints hold bodies together, limit them, break and let
 * go. Each test first makes a fresh host, then builds boxes with rigidbodies, adds a joint to one
 * of them and advances the world in fixed steps of 0.02 s. The results are read back from
 * transforms, as a position, angle or distance within a tolerance, because the solver only comes
 * close to the exact pose. The later tests change a joint, or destroy what it is tied to, between
 * two runs of steps, so the order of writes and steps is part of what they check.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void Fixed_joint_to_the_world_holds_a_body_up()
    {
        var host = NewHost();
        var rb = Box("Sign", new Vector3(0f, 5f, 0f));
        // With no connectedBody set, the joint ties the box to the world where it stands. Gravity
        // stays on for the 2 s of stepping, so only the joint can keep Y near 5.
        rb.gameObject.AddComponent<FixedJoint>();
        Steps(host, 100);
        Assert.InRange(rb.transform.position.Y, 4.95f, 5.05f);
    }

    [Fact]
    public void Joint_at_its_break_force_breaks_once()
    {
        var host = NewHost();
        var rb = Box("Panel", new Vector3(0f, 5f, 0f), mass: 10f);
        var joint = rb.gameObject.AddComponent<FixedJoint>();
        joint.breakForce = 500f;
        var log = rb.gameObject.AddComponent<ContactLog>();
        // The joint has to carry the panel's weight for 20 steps without a break, so the later
        // break can only come from the added force.
        Steps(host, 20);
        Assert.Empty(log.breaks);
        // 2000 N is four times the break force and is applied for a single step.
        rb.AddForce(new Vector3(0f, 0f, 2000f));
        Steps(host, 1);
        // A frame of zero length runs after the physics step, before the test looks for the break
        // report and the joint's removal.
        host.Step(1, 0f);
        Assert.Single(log.breaks);
        Assert.True(log.breaks[0] > 500f);
        // The local variable still holds its reference, so this passes only because the engine's
        // equality operator treats a destroyed component as null.
        Assert.True(joint == null);
        Steps(host, 30);
        Assert.Single(log.breaks);
        Assert.True(rb.transform.position.Y < 4.5f, "it falls once free");
    }

    [Fact]
    public void Hinge_lets_a_door_swing_about_its_axis_only()
    {
        var host = NewHost();
        var car = Box("Car", Vector3.Zero, mass: 1000f);
        car.isKinematic = true;
        var door = Box("Door", new Vector3(1f, 0f, 0f), size: new Vector3(1f, 1f, 0.1f));
        door.useGravity = false;
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        hinge.connectedBody = car;
        // Half the door's width to the left of its centre: 1 - 0.5 puts the hinge at x = 0.5, on
        // the car's right face.
        hinge.anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.axis = Vector3.UnitY;
        door.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.VelocityChange);
        // A push through the centre would carry a loose door off along z. The hinge has to turn it
        // into a swing while its own point stays put.
        door.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Steps(host, 30);
        Vector3 hingePoint = door.transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(hingePoint, new Vector3(0.5f, 0f, 0f)) < 0.05f);
        Assert.True(Quaternion.Angle(door.transform.rotation, Quaternion.Identity) > 10f);
        // A tilt about x or z would tip the up vector and lower its Y below 1, while a turn about
        // y leaves it alone.
        Assert.True(MathF.Abs(door.transform.up.Y - 1f) < 0.01f, "it only turns about y");
    }

    [Fact]
    public void A_joint_keeps_holding_when_a_body_s_centre_of_mass_is_moved_after_it_was_made()
    {
        var host = NewHost();
        var car = Box("Car", new Vector3(0f, 5f, 0f), mass: 1000f);
        var trailer = Box("Trailer", new Vector3(0f, 5f, -2f), mass: 500f);
        car.useGravity = trailer.useGravity = false;
        var joint = trailer.gameObject.AddComponent<ConfigurableJoint>();
        joint.anchor = new Vector3(0f, 0f, 1f);
        joint.connectedBody = car;
        // The joint has to be live in the world before the centre of mass moves, or the test would
        // not reach the case it is named for.
        Steps(host, 2);
        // The shift is 0.5 m long (0.4 up, 0.3 forward). A joint that still measured its anchor
        // from the old centre would be off by about that much, ten times the tolerance below.
        trailer.centerOfMass = new Vector3(0f, 0.4f, 0.3f);
        for (int i = 0; i < 50; i++)
        {
            // Rewritten before each step so that the trailer's pull cannot slow the car and the
            // joint stays under load.
            car.velocity = new Vector3(0f, 0f, 5f);
            host.FixedStep();
        }
        Assert.InRange(Vector3.Distance(car.position, trailer.transform.position), 1.95f, 2.05f);
    }

    [Fact]
    public void Configurable_joint_locked_then_freed_at_run_time()
    {
        var host = NewHost();
        var car = Box("Car", Vector3.Zero, mass: 1000f);
        car.isKinematic = true;
        var hood = Box("Hood", new Vector3(0f, 0f, 1.5f));
        var joint = hood.gameObject.AddComponent<ConfigurableJoint>();
        joint.connectedBody = car;
        Steps(host, 50);
        Assert.InRange(hood.transform.position.Y, -0.05f, 0.05f);

        // Loose: a hinge about x, limited to 30° either way.
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit { limit = -30f };
        joint.highAngularXLimit = new SoftJointLimit { limit = 30f };
        // Moves the pivot to the hood's edge nearest the car: 1.5 - 0.5 = 1 on z.
        joint.anchor = new Vector3(0f, 0f, -0.5f);
        Steps(host, 100);
        float pitch = Quaternion.Angle(hood.transform.rotation, Quaternion.Identity);
        Assert.InRange(pitch, 25f, 35f);

        // Free: it comes off.
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Free;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Free;
        Steps(host, 50);
        Assert.True(hood.transform.position.Y < -2f);
    }
}

public class JointLifetimeTests
{
    [Fact]
    public void Destroying_the_connected_body_leaves_the_joint_holding_to_the_world()
    {
        var host = PhysicsFixture.NewHost();
        var car = PhysicsFixture.Box("Car", Vector3.Zero, mass: 1000f);
        // Without gravity on the car, the pair hangs only on the car's inertia, a thousand times
        // the hood's, so the hood barely sinks before the car is destroyed.
        car.useGravity = false;
        var hood = PhysicsFixture.Box("Hood", new Vector3(0f, 0f, 1.5f));
        hood.gameObject.AddComponent<FixedJoint>().connectedBody = car;
        PhysicsFixture.Steps(host, 10);
        Object.DestroyImmediate(car.gameObject);
        PhysicsFixture.Steps(host, 30);
        Assert.InRange(hood.transform.position.Y, -0.05f, 0.05f);
        // Removing the joint shows that it alone was holding the hood: the same 30 steps now let
        // it fall.
        Object.DestroyImmediate(hood.GetComponent<FixedJoint>());
        PhysicsFixture.Steps(host, 30);
        Assert.True(hood.transform.position.Y < -0.5f);
    }
}

public class NestedBodyTests
{
    [Fact]
    public void Locked_part_under_a_moving_car_stays_in_place_on_it()
    {
        var host = PhysicsFixture.NewHost();
        // The part's body joins the world before the car's, so the car is written back second.
        var carObject = new GameObject("Car");
        carObject.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var hood = new GameObject("Hood", carObject.transform);
        hood.transform.localPosition = new Vector3(0f, 0.7f, 1f);
        hood.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.1f, 1.5f);
        var part = hood.AddComponent<Rigidbody>();
        part.mass = 10f;
        var car = carObject.AddComponent<Rigidbody>();
        car.mass = 1000f;
        car.useGravity = false;
        // The hood is a child of the car's transform and also has its own body. Writing the car's
        // pose moves the child too, so the hood must not end up carrying the car's motion twice.
        hood.AddComponent<ConfigurableJoint>().connectedBody = car;
        // Only the car is given speed. The part starts at rest and has to be brought along by the
        // joint.
        car.velocity = new Vector3(0f, 0f, 20f);
        car.angularVelocity = new Vector3(0f, 0.5f, 0f);
        PhysicsFixture.Steps(host, 50);
        Assert.True(car.transform.position.Z > 15f);
        // Measured in the car's own space, so the car's travel and turn drop out and only drift of
        // the hood remains.
        Vector3 local = car.transform.InverseTransformPoint(hood.transform.position);
        Assert.True(Vector3.Distance(local, new Vector3(0f, 0.7f, 1f)) < 0.05f, $"hood drifted to {local}");
        // The collider belongs to the body on its own object, not to the one on the parent.
        Assert.Same(part, hood.GetComponent<BoxCollider>()!.attachedRigidbody);
    }
}
