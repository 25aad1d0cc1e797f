/*
 * Checks what bodies and triggers report when they touch, and how they move as a result. The tests
 * build small scenes from PhysicsFixture, attach a ContactLog or StayLog to the objects of
 * interest, run fixed steps of 0.02 s and then read the recorded events. In ContactLog, solid
 * contacts appear as enter, stay and exit, and triggers as tenter, tstay and texit. Expected
 * distances follow from the unit boxes the fixture makes and from speed times step length.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Makes a static collider, as it has no Rigidbody. It is 1 m thick, so a wall placed at z = 3
    /// has its near face at 2.5, the figure behind the stopping distances in these tests.
    /// </summary>
    private static BoxCollider Wall(Vector3 at)
    {
        var go = new GameObject("Wall");
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(10f, 10f, 1f);
        return c;
    }

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(1500f, 10f)]
    public void Impulse_of_a_body_hitting_a_wall_is_about_m_times_v(float mass, float speed)
    {
        var host = NewHost();
        Wall(new Vector3(0f, 0f, 3f));
        var rb = Box("Car", Vector3.Zero, mass);
        // Without gravity or a floor, the wall is the one thing that acts on the car.
        rb.useGravity = false;
        var log = rb.gameObject.AddComponent<ContactLog>();
        rb.velocity = new Vector3(0f, 0f, speed);
        Steps(host, 50);
        Assert.Equal("enter Wall", log.events[0]);
        var sum = log.collisions[0].impulse;
        // Stopping the car takes its whole momentum: 2 × 5 = 10 in the first row and 1500 × 10 =
        // 15000 in the second. The 20 % margin leaves room for the solver.
        Assert.InRange(sum.Length(), 0.8f * mass * speed, 1.2f * mass * speed);
        var contact = log.collisions[0].GetContact(0);
        Assert.True(contact.normal.Z < -0.9f, $"the normal points back at the car: {contact.normal}");
        Assert.InRange(contact.point.Z, 2.3f, 2.7f);
        // The relative velocity is the other collider's minus the car's own, hence 0 - speed.
        Assert.Equal(-speed, log.collisions[0].relativeVelocity.Z, 1);
        Assert.Same(rb.GetComponent<BoxCollider>(), contact.thisCollider);
    }

    [Fact]
    public void Resting_contact_enters_once_then_stays_then_exits_when_lifted()
    {
        var host = NewHost();
        Floor();
        var rb = Box("Crate", new Vector3(0f, 0.6f, 0f));
        var log = rb.gameObject.AddComponent<ContactLog>();
        Steps(host, 60);
        Assert.Equal(1, log.events.Count(e => e == "enter Floor"));
        // The crate needs a few steps to fall the first 0.1 m, so fewer than 60 stays are
        // possible.
        Assert.True(log.events.Count(e => e == "stay Floor") > 40);
        // Moving the transform lifts the crate clear in one go, and the exit must be reported
        // within the next two steps.
        rb.transform.position = new Vector3(0f, 5f, 0f);
        Steps(host, 2);
        Assert.Equal("exit Floor", log.events[^1]);
    }

    /// <summary>What each stay said at the moment it was told (the record itself is filled again every step).</summary>
    private sealed class StayLog : Behaviour
    {
        public readonly List<(Vector3 impulse, Vector3 normal, int count, bool ownContacts)> stays = new();
        /// <summary>
        /// Starts at -1 so that an exit that was never told cannot pass for one with zero contacts.
        /// </summary>
        public int exitContacts = -1;

        public override void OnCollisionStay(Collision c)
        {
            // The normals of the contact points are added and then normalised to give one average
            // direction. With no points this would be NaN, which fails the later comparison with
            // 0.99.
            var n = Vector3.Zero;
            bool own = true;
            foreach (var p in c.contacts)
            {
                n += p.normal;
                // One point that names the wrong collider on either side makes this false for the
                // whole step.
                own &= p.thisCollider.gameObject == gameObject && p.otherCollider == c.collider;
            }
            stays.Add((c.impulse, Vector3.Normalize(n), c.contactCount, own));
        }

        public override void OnCollisionExit(Collision c) => exitContacts = c.contactCount;
    }

    [Fact]
    public void Each_side_of_a_resting_contact_is_told_its_own_push_every_step()
    {
        var host = NewHost();
        var floor = Floor();
        // The floor has no body of its own, but scripts on it must still be told about the
        // contact, seen from its side.
        var floorLog = floor.gameObject.AddComponent<StayLog>();
        var rb = Box("Crate", new Vector3(0f, 0.6f, 0f), mass: 2f);
        var crateLog = rb.gameObject.AddComponent<StayLog>();
        Steps(host, 60);
        // Settled: the floor carries the crate's weight, m·g·dt a step, pushing the crate up and itself down.
        float weight = 2f * 9.81f * 0.02f;
        // The same checks run for both sides, with the sign turning the floor's downward push into
        // a positive number. The weight comes to 0.3924 per step, so values from about 0.31 to
        // 0.47 pass.
        foreach (var (log, up) in new[] { (crateLog, 1f), (floorLog, -1f) })
        {
            Assert.True(log.stays.Count > 40);
            // The first 30 stays are left out because the impulse there can still include the
            // landing.
            foreach (var (impulse, normal, count, own) in log.stays.Skip(30))
            {
                Assert.InRange(impulse.Y * up, 0.8f * weight, 1.2f * weight);
                Assert.True(normal.Y * up > 0.99f, $"normal {normal}");
                Assert.InRange(count, 1, 8);
                Assert.True(own, "a contact names the collider told as its own");
            }
        }
        rb.transform.position = new Vector3(0f, 5f, 0f);
        Steps(host, 2);
        // An exit carries no contact points, on either side.
        Assert.Equal((0, 0), (crateLog.exitContacts, floorLog.exitContacts));
    }

    [Fact]
    public void Child_colliders_report_to_the_body_and_join_its_shape()
    {
        var host = NewHost();
        Wall(new Vector3(0f, 0f, 3f));
        var car = new GameObject("Car");
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var log = car.AddComponent<ContactLog>();
        var bumper = new GameObject("Bumper", car.transform);
        bumper.transform.localPosition = new Vector3(0f, 0f, 1f);
        bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<ContactLog>();
        rb.velocity = new Vector3(0f, 0f, 4f);
        Steps(host, 40);
        Assert.Contains("enter Wall", log.events);
        // A solid child collider reports to the object that holds the body, so a script on the
        // child hears nothing.
        Assert.Empty(bumperLog.events);
        // The bumper leads by a metre, so the car stops a metre earlier than its own origin would.
        Assert.InRange(car.transform.position.Z, 0.9f, 1.1f);
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void Removing_a_child_collider_updates_the_compound_shape()
    {
        var host = NewHost();
        Wall(new Vector3(0f, 0f, 3f));
        var car = new GameObject("Car");
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var bumper = new GameObject("Bumper", car.transform);
        bumper.transform.localPosition = new Vector3(0f, 0f, 1f);
        bumper.AddComponent<BoxCollider>();
        // The sphere remains as the car's one shape once the bumper is gone. The car then stops at
        // 2.5 - 0.25 = 2.25; with the bumper still in the compound it would stop near 1.
        car.AddComponent<SphereCollider>().radius = 0.25f;
        Object.DestroyImmediate(bumper);
        rb.velocity = new Vector3(0f, 0f, 4f);
        Steps(host, 40);
        Assert.InRange(car.transform.position.Z, 2.15f, 2.35f);
    }

    [Fact]
    public void Trigger_reports_enter_stay_exit_once_per_step_and_does_not_push()
    {
        var host = NewHost();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 2f);
        box.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var rb = Box("Car", new Vector3(0f, 0f, -3f));
        rb.useGravity = false;
        var carLog = rb.gameObject.AddComponent<ContactLog>();
        rb.velocity = new Vector3(0f, 0f, 5f);
        // 100 steps carry the car 10 m, from -3 to 7, well past the zone's far face at 1, so the
        // exit is recorded too.
        Steps(host, 100);
        // The speed is the same after the crossing, which shows that the trigger took nothing from
        // it.
        Assert.Equal(5f, rb.velocity.Z, 3);
        Assert.Equal("tenter Car", zoneLog.events[0]);
        Assert.Equal("texit Car", zoneLog.events[^1]);
        int stays = zoneLog.events.Count(e => e == "tstay Car");
        // 3 m of overlap (2 m zone + 1 m car) at 0.1 m per step.
        Assert.InRange(stays, 27, 31);
        // Apart from the stays there is exactly one enter and one exit.
        Assert.Equal(zoneLog.events.Count, stays + 2);
        // Both objects get the same sequence, each naming the other.
        Assert.Equal(zoneLog.events.Select(e => e.Replace("Car", "Zone")), carLog.events);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_tells_its_own_object_and_the_body()
    {
        var host = NewHost();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        // Here the zone is solid and the small hitch box on the car is the trigger. The zone's
        // near face is at z = -1.
        box.size = new Vector3(4f, 4f, 2f);
        var rb = Box("Car", new Vector3(0f, 0f, -4f));
        rb.useGravity = false;
        var bodyLog = rb.gameObject.AddComponent<ContactLog>();
        var hitch = new GameObject("Hitch", rb.transform);
        hitch.transform.localPosition = new Vector3(0f, 0f, 1f);
        var hitchBox = hitch.AddComponent<BoxCollider>();
        hitchBox.size = new Vector3(0.5f, 0.5f, 0.5f);
        hitchBox.isTrigger = true;
        var hitchLog = hitch.AddComponent<ContactLog>();
        // A solid child collider of the body stays silent on its own object, as before.
        var bumper = new GameObject("Bumper", rb.transform);
        bumper.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var bumperLog = bumper.AddComponent<ContactLog>();
        rb.velocity = new Vector3(0f, 0f, 5f);
        // 2 m on: the hitch reaches into the zone, the body's own box not yet.
        Steps(host, 20);
        // After 2 m the car is at -2 with its own front at -1.5, while the hitch reaches from
        // -1.25 to -0.75 and so overlaps the zone.
        Assert.Equal("tenter Zone", hitchLog.events[0]);
        Assert.Contains("tenter Zone", bodyLog.events);
        Assert.Empty(bumperLog.events);
    }

    [Fact]
    public void Kinematic_body_moved_by_code_reports_a_static_trigger()
    {
        var host = NewHost();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        box.isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var rb = Box("Cart", new Vector3(0f, 0f, -5f));
        rb.isKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            // The cart is placed by hand before each step, 0.1 m further on, from -5 to 4.9. It
            // overlaps the zone between -1.5 and 1.5, which again gives about 30 stays.
            rb.MovePosition(new Vector3(0f, 0f, -5f + i * 0.1f));
            host.FixedStep();
        }
        Assert.Equal("tenter Cart", log.events[0]);
        Assert.Equal("texit Cart", log.events[^1]);
        Assert.InRange(log.events.Count(e => e == "tstay Cart"), 27, 31);
    }

    [Fact]
    public void A_body_that_falls_asleep_in_a_trigger_does_not_leave_it()
    {
        var host = NewHost();
        Floor();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 4f, 10f);
        box.isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var rb = Box("Crate", new Vector3(0f, 0.5f, 0f));
        // 400 steps are 8 s, enough for the resting crate to fall asleep. The assertion on
        // IsSleeping makes sure the test really covers that state.
        Steps(host, 400);
        Assert.True(rb.IsSleeping());
        Assert.Equal("tenter Crate", log.events[0]);
        Assert.DoesNotContain("texit Crate", log.events);
        // At x = 50 the crate is far outside the zone, whose edge is at 5. Moving a sleeping body
        // must still produce the exit.
        rb.transform.position = new Vector3(50f, 0.5f, 0f);
        Steps(host, 2);
        Assert.Equal("texit Crate", log.events[^1]);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        var host = NewHost();
        // Written out in full because Physics alone would mean this test namespace. The pair of
        // layers is set before either object is put on them.
        Engine.Physics.IgnoreLayerCollision(8, 9);
        var wall = Wall(new Vector3(0f, 0f, 3f));
        wall.gameObject.layer = 8;
        var rb = Box("Ghost", Vector3.Zero);
        rb.gameObject.layer = 9;
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, 10f);
        Steps(host, 50);
        // Unhindered, the body covers 10 m in 50 steps; the wall would have held it at about z =
        // 2.
        Assert.True(rb.transform.position.Z > 8f);
    }

    [Fact]
    public void Excluded_layers_pass_through_one_collider_only()
    {
        var host = NewHost();
        var wall = Wall(new Vector3(0f, 0f, 3f));
        wall.gameObject.layer = 8;
        var ghost = Box("Ghost", Vector3.Zero);
        ghost.useGravity = false;
        // The value is a mask, so layer 8 is given as 1 << 8. It belongs to this one collider and
        // leaves its layer as it was.
        ghost.GetComponent<BoxCollider>()!.excludeLayers = 1 << 8;
        ghost.velocity = new Vector3(0f, 0f, 10f);
        // The second box is the control: 4 m to the side it still meets the wall, which is 5 m
        // wide each way, and must stop near z = 2.
        var solid = Box("Solid", new Vector3(4f, 0f, 0f));
        solid.useGravity = false;
        solid.velocity = new Vector3(0f, 0f, 10f);
        Steps(host, 50);
        Assert.True(ghost.transform.position.Z > 8f);
        Assert.True(solid.transform.position.Z < 3f);
    }

    [Fact]
    public void Bouncy_materials_bounce_by_their_combine_mode()
    {
        // Drops a fully bouncy ball on a floor with no bounce, in a new world for each mode, and
        // returns the highest upward speed seen. The mode is set on the floor's material alone, so
        // that setting has to influence the pair.
        float Rebound(PhysicsMaterialCombine mode)
        {
            var host = NewHost();
            var floor = Floor(material: new PhysicsMaterial { bounciness = 0f, bounceCombine = mode });
            var rb = Box("Ball", new Vector3(0f, 2f, 0f));
            rb.GetComponent<BoxCollider>()!.sharedMaterial = new PhysicsMaterial { bounciness = 1f };
            float best = 0f;
            for (int i = 0; i < 100; i++)
            {
                host.FixedStep();
                // Downward speeds are negative and never replace the starting 0, so the fall
                // itself does not count.
                best = MathF.Max(best, rb.velocity.Y);
            }
            return best;
        }
        float max = Rebound(PhysicsMaterialCombine.Maximum), min = Rebound(PhysicsMaterialCombine.Minimum);
        // The ball falls 1.5 m and lands at about 5.4 m/s. Maximum combines 1 and 0 to 1 and
        // returns most of that speed; Minimum gives 0 and next to no rebound.
        Assert.True(max > 4f && min < 1f, $"max {max}, min {min}");
    }
}
