/*
 * Checks how a rigidbody falls, rests, answers forces and torques, is teleported, frozen, copied
 * from a template and drawn between steps. Each test sets up its own host, and the expected
 * numbers follow from a fixed step of 0.02 s. Gravity or angular drag is switched off where it
 * would blur the figure being measured. Most tests drive fixed steps directly, but the
 * interpolation test runs whole frames, because its watcher samples in LateUpdate.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Box_dropped_on_a_static_floor_comes_to_rest_on_it()
    {
        var host = NewHost();
        Floor();
        var rb = Box("Crate", new Vector3(0f, 3f, 0f));
        // Five seconds, long enough to fall 2.5 m and settle. The centre of a unit cube on the
        // floor is at 0.5.
        Steps(host, 250);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(Quaternion.Angle(rb.transform.rotation, Quaternion.Identity) < 2f);
    }

    [Theory]
    // mode, value, mass, expected Δv after one 0.02 s step (gravity off)
    [InlineData(ForceMode.Force, 100f, 2f, 1f)]          // F/m·dt = 100/2·0.02
    [InlineData(ForceMode.Acceleration, 50f, 2f, 1f)]    // a·dt, mass ignored
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]          // J/m
    [InlineData(ForceMode.VelocityChange, 3f, 2f, 3f)]   // Δv, mass ignored
    public void Force_modes_change_velocity_as_defined(ForceMode mode, float value, float mass, float expected)
    {
        var host = NewHost();
        var rb = Box("Puck", Vector3.Zero, mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(value, 0f, 0f), mode);
        // A force is only queued by the call. Velocity changes when the next step consumes it.
        Assert.Equal(0f, rb.velocity.X);
        host.FixedStep();
        Assert.Equal(expected, rb.velocity.X, 3);
        host.FixedStep();
        // The second step must add nothing: a force acts for one step and is then cleared.
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Torque_velocity_change_ignores_inertia_and_impulse_uses_it()
    {
        var host = NewHost();
        var a = Box("A", Vector3.Zero, 6f);
        var b = Box("B", new Vector3(5f, 0f, 0f), 6f);
        a.useGravity = b.useGravity = false;
        // Drag would take a little off the spin within the step and spoil the exact comparison.
        a.angularDrag = b.angularDrag = 0f;
        a.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        b.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        host.FixedStep();
        Assert.Equal(2f, a.angularVelocity.Y, 3);
        // A unit cube of 6 kg has I = m/6 = 1 kg·m² about each axis.
        Assert.Equal(2f, b.angularVelocity.Y, 2);
        Assert.Equal(1f, b.inertiaTensor.Y, 2);
    }

    [Fact]
    public void Velocity_write_acts_at_once_and_is_clamped_angularly_after_a_step()
    {
        var host = NewHost();
        var rb = Box("Spinner", Vector3.Zero);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.velocity = new Vector3(0f, 0f, 5f);
        Assert.Equal(5f, rb.velocity.Z);
        // Far above the limit on purpose: the step cuts it to 7 rad/s, the maximum spin the test
        // expects by default.
        rb.angularVelocity = new Vector3(0f, 50f, 0f);
        host.FixedStep();
        Assert.Equal(7f, rb.angularVelocity.Length(), 3);
        // One step at the speed written above: 5 · 0.02 = 0.1.
        Assert.Equal(0.1f, rb.transform.position.Z, 3);
    }

    [Fact]
    public void Teleport_through_a_parent_keeps_velocity()
    {
        var host = NewHost();
        var world = new GameObject("World");
        var rb = Box("Car", new Vector3(0f, 10f, 0f));
        rb.transform.SetParent(world.transform);
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, 10f);
        Steps(host, 5);
        Vector3 before = rb.transform.position;
        // Moving the parent carries the body's transform along. The step has to take this as a
        // teleport and still add its own 10 · 0.02 = 0.2 along z.
        world.transform.position = new Vector3(-1000f, 0f, 0f);
        host.FixedStep();
        Assert.Equal(before.X - 1000f, rb.transform.position.X, 2);
        Assert.Equal(before.Z + 0.2f, rb.transform.position.Z, 2);
        Assert.Equal(10f, rb.velocity.Z, 3);
    }

    [Fact]
    public void Same_inputs_give_the_same_trajectory()
    {
        // Builds the whole scene anew on its own host, so that nothing from the first run can
        // carry over into the second.
        Vector3[] Run()
        {
            var host = NewHost();
            Floor();
            var a = Box("A", new Vector3(0f, 2f, 0f));
            var b = Box("B", new Vector3(0.3f, 3.2f, 0.2f));
            // The tilt and spin make for uneven contacts, where any difference in solving order
            // would soon show up in the trace.
            b.transform.rotation = Quaternion.Euler(20f, 30f, 10f);
            b.AddTorque(new Vector3(1f, 2f, 3f), ForceMode.Impulse);
            var trace = new List<Vector3>();
            for (int i = 0; i < 150; i++)
            {
                host.FixedStep();
                trace.Add(a.transform.position);
                trace.Add(b.transform.position);
            }
            return trace.ToArray();
        }
        // Compares all 300 positions exactly, with no tolerance, so even a difference in the last
        // bit fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Template_bodies_stay_out_until_a_copy_is_made()
    {
        var host = NewHost();
        var root = Templates.NewRoot("Ball");
        root.AddComponent<SphereCollider>();
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 3f;
        Steps(host, 10);
        // The template has a body with gravity on, yet ten steps leave it in place, so it is not
        // simulated.
        Assert.Equal(Vector3.Zero, root.transform.position);
        var copy = Object.Instantiate(root, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        Steps(host, 10);
        Assert.Equal(Vector3.Zero, root.transform.position);
        Assert.True(copy.transform.position.Y < 5f);
        // Settings made on the template have to carry over to the copy.
        Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.mass);
    }

    [Fact]
    public void Freezing_keeps_the_axes_still()
    {
        var host = NewHost();
        var rb = Box("Slider", new Vector3(0f, 5f, 0f));
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The upward 5 m/s must be swallowed by the frozen axis, along with gravity. The free x
        // axis moves 1 · 0.02 · 20 = 0.4, hence the check for more than 0.3.
        rb.AddForce(new Vector3(1f, 5f, 0f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Steps(host, 20);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        Assert.True(rb.transform.position.X > 0.3f);
        Assert.True(Quaternion.Angle(rb.transform.rotation, Quaternion.Identity) < 0.01f);
    }
}

public class InterpolationTests
{
    private sealed class Watcher : Behaviour
    {
        public Transform target = null!;
        public readonly List<float> seen = new();
        /// <summary>
        /// Takes one sample per frame of where the body is drawn, which is what a following camera
        /// would see.
        /// </summary>
        public override void LateUpdate() => seen.Add(target.position.Z);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    [InlineData(RigidbodyInterpolation.None, false)]
    public void Interpolated_body_moves_smoothly_between_steps_in_late_update(RigidbodyInterpolation mode, bool smooth)
    {
        var host = PhysicsFixture.NewHost();
        var rb = PhysicsFixture.Box("Car", Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = mode;
        rb.velocity = new Vector3(0f, 0f, 10f);
        var watcher = new GameObject("Camera").AddComponent<Watcher>();
        watcher.target = rb.transform;
        // Frames of 1/60 s are shorter than the 0.02 s step, so now and then a frame passes
        // without a physics step.
        host.Step(60, 1f / 60f);
        // Turns the samples into movement per frame and drops the first five, where interpolation
        // is still starting up.
        var diffs = watcher.seen.Zip(watcher.seen.Skip(1), (a, b) => b - a).Skip(5).ToArray();
        // Smooth motion covers 10 / 60, about 0.167, per frame. Without interpolation a frame
        // shows whole steps of 0.2 or none, and an empty frame is off by 0.167, above the 0.1
        // asked for below.
        float worst = diffs.Max(d => MathF.Abs(d - 10f / 60f));
        if (smooth) Assert.True(worst < 0.02f, $"worst frame step off by {worst}");
        else Assert.True(worst > 0.1f);
        // Interpolation draws the body between past poses, so the transform may trail the body's
        // own position but not lead it.
        Assert.True(rb.position.Z >= rb.transform.position.Z - 1e-4f, "the body is ahead of (or at) its drawn pose");
    }
}
