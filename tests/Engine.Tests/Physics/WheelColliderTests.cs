/*
 * Checks the wheel collider on a simulated car: suspension load, braking distance, drive torque,
 * wheel inertia, steering and the ground ray. A test first makes a host, then calls Build for the
 * floor and the car, and moves time on with Steps or host.FixedStep. Where ground contact matters,
 * the car first gets some steps to settle on its springs. Several expected values are worked out
 * from the same constants that Build uses, so changing a constant moves both sides, but not fixed
 * bounds such as the 35 to 45 m.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class WheelColliderTests
{
    private const float Mass = 1500f, Spring = 50000f, Damper = 3500f, Travel = 0.2f, Radius = 0.35f;

    /// <summary>A 1500 kg body on four wheels, front pair at +z; ground top at y = 0.</summary>
    internal sealed class Rig
    {
        public Rigidbody body = null!;
        public WheelCollider[] wheels = null!;
        public WheelCollider FrontLeft => wheels[0];
        public WheelCollider FrontRight => wheels[1];
        public WheelCollider RearLeft => wheels[2];
        public WheelCollider RearRight => wheels[3];
        public float Speed => Vector3.Dot(body.velocity, body.transform.forward);
    }

    /// <summary>
    /// The body starts at y = 0.5 and settles onto its springs, so callers step the host before
    /// they measure contact. groundFriction sets static and dynamic friction alike, so the floor's
    /// grip is the same whichever applies.
    /// </summary>
    internal static Rig Build(float groundFriction = 1f)
    {
        Floor(4000f, new PhysicsMaterial("Asphalt") { dynamicFriction = groundFriction, staticFriction = groundFriction });
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 0.5f, 0f);
        var shell = car.AddComponent<BoxCollider>();
        shell.center = new Vector3(0f, 0.3f, 0f);
        shell.size = new Vector3(1.8f, 0.6f, 4.2f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = Mass;
        // Puts the centre of mass at the car's origin, midway between the axles, instead of up in
        // the shell. A quarter of the weight then rests on each wheel, which the resting test
        // relies on.
        rb.centerOfMass = Vector3.Zero;
        var wheels = new WheelCollider[4];
        // Front left, front right, rear left, rear right: the Rig properties pick wheels by these
        // indices.
        Vector3[] at = [new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, car.transform);
            w.transform.localPosition = at[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = Radius;
            wc.mass = Mass / 25f;
            wc.suspensionDistance = Travel;
            wc.suspensionSpring = new JointSpring { spring = Spring, damper = Damper, targetPosition = 0.5f };
            wc.forceAppPointDistance = 0.1f;
            wheels[i] = wc;
        }
        return new Rig { body = rb, wheels = wheels };
    }

    [Fact]
    public void Rests_at_the_compression_that_load_and_spring_rate_give()
    {
        var host = NewHost();
        var rig = Build();
        Steps(host, 300);
        // 1500 · 9.81 / 4 = 3679 N per wheel, over 50000 N/m, gives about 0.074 m. The damper has
        // no part in it, since nothing moves at rest.
        float expected = Mass * 9.81f / 4f / Spring;
        foreach (var w in rig.wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            w.GetWorldPose(out var centre, out _);
            // How far the wheel centre hangs below its mount along the up axis. The rest of the
            // travel is compression: 0.2 − 0.126 = 0.074 m.
            float extension = Vector3.Dot(w.transform.position - centre, w.transform.up);
            Assert.InRange(Travel - extension, expected * 0.9f, expected * 1.1f);
            Assert.InRange(hit.force, Mass * 9.81f / 4f * 0.95f, Mass * 9.81f / 4f * 1.05f);
        }
        Assert.True(rig.body.velocity.Length() < 0.02f);
    }

    /// <summary>
    /// From 27.8 m/s on friction 1 the ideal distance is v² / (2g) = 771.6 / 19.62, about 39 m.
    /// </summary>
    [Fact]
    public void Locked_wheels_stop_from_100_kmh_within_35_to_45_m_on_friction_1_ground()
    {
        var host = NewHost();
        var rig = Build(groundFriction: 1f);
        Steps(host, 100);
        float startZ = rig.body.transform.position.Z;
        rig.body.velocity = new Vector3(0f, 0f, 100f / 3.6f);
        // Under an even load, grip can turn a wheel with about 3679 N · 0.35 m = 1288 N·m, far
        // less than this brake holds.
        foreach (var w in rig.wheels) w.brakeTorque = 20000f;
        int steps = 0;
        // The step cap ends the loop even if the car does not stop.
        while (rig.Speed > 0.05f && steps < 1000)
        {
            host.FixedStep();
            steps++;
            if (steps == 25) Assert.All(rig.wheels, w => Assert.Equal(0f, w.rpm));
        }
        float distance = rig.body.transform.position.Z - startZ;
        Assert.InRange(distance, 35f, 45f);
    }

    [Fact]
    public void Motor_torque_accelerates_and_rpm_matches_speed_over_radius()
    {
        var host = NewHost();
        var rig = Build();
        Steps(host, 100);
        for (int i = 0; i < 150; i++)
        {
            rig.RearLeft.motorTorque = rig.RearRight.motorTorque = 400f;
            host.FixedStep();
        }
        float v = rig.Speed;
        Assert.True(v > 2f, $"speed only {v}");
        // v / r is the angular speed of a wheel rolling without slip, and 60 / 2π turns it into
        // rpm: 3.5 m/s gives 10 rad/s, about 95 rpm. The 5 percent band leaves room for slip.
        float rollingRpm = v / Radius * 60f / (2f * MathF.PI);
        foreach (var w in rig.wheels)
            Assert.InRange(w.rpm, rollingRpm * 0.95f, rollingRpm * 1.05f);
        Assert.True(rig.RearLeft.GetGroundHit(out var hit));
        Assert.True(hit.forwardSlip > 0f, "a driven wheel slips forward");
    }

    [Fact]
    public void Driveline_inertia_adds_to_the_wheels_own_when_torque_spins_it_up()
    {
        var host = NewHost();
        var rig = Build();
        // Held 20 m up by a kinematic body, the wheels touch nothing, so torque and inertia alone
        // decide their speed.
        rig.body.isKinematic = true;
        rig.body.transform.position = new Vector3(0f, 20f, 0f);
        // A solid disc, m·r² / 2: 0.5 · 60 · 0.35² = 3.675 kg·m². Three times that on top makes
        // four times in all.
        float own = 0.5f * rig.RearLeft.mass * Radius * Radius;
        rig.RearLeft.drivelineInertia = 3f * own;
        rig.RearRight.drivelineInertia = float.NaN;
        // Damping would take speed away and break the plain torque · time / inertia prediction.
        foreach (var w in rig.wheels) w.wheelDampingRate = 0f;
        const float torque = 200f;
        const int steps = 25;
        for (int i = 0; i < steps; i++)
        {
            rig.RearLeft.motorTorque = rig.RearRight.motorTorque = torque;
            host.FixedStep();
        }
        float seconds = steps * Time.fixedDeltaTime;
        static float Rpm(float inertia, float t, float s) => t * s / inertia * 60f / (2f * MathF.PI);
        // The heavy wheel spins up at a quarter of the rate; a nonsense inertia is taken as none.
        Assert.InRange(rig.RearLeft.rpm, Rpm(4f * own, torque, seconds) * 0.98f, Rpm(4f * own, torque, seconds) * 1.02f);
        Assert.InRange(rig.RearRight.rpm, Rpm(own, torque, seconds) * 0.98f, Rpm(own, torque, seconds) * 1.02f);
        Assert.Equal(0f, rig.RearRight.drivelineInertia);
    }

    [Fact]
    public void Positive_steer_turns_right()
    {
        var host = NewHost();
        var rig = Build();
        Steps(host, 100);
        rig.body.velocity = new Vector3(0f, 0f, 10f);
        rig.FrontLeft.steerAngle = rig.FrontRight.steerAngle = 15f;
        Steps(host, 100);
        Assert.True(rig.body.transform.position.X > 1f, $"x = {rig.body.transform.position.X}");
        float yaw = rig.body.transform.eulerAngles.Y;
        // A left turn would read as a negative yaw or one above 180, and falls outside the range
        // either way.
        Assert.InRange(yaw, 10f, 180f);
    }

    [Fact]
    public void Wheel_ray_ignores_its_own_body_and_reports_the_ground()
    {
        var host = NewHost();
        var rig = Build();
        Steps(host, 50);
        Assert.True(rig.FrontLeft.GetGroundHit(out var hit));
        Assert.Equal("Floor", hit.collider.gameObject.name);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.True(rig.FrontLeft.isGrounded);
        // A loose part of the same car hanging under the wheel is not ground.
        var flap = new GameObject("Flap", rig.body.transform);
        // The settled mount sits near y = 0.48, so the flap hangs near 0.18, between the mount and
        // the floor.
        flap.transform.position = rig.FrontLeft.transform.position - new Vector3(0f, 0.3f, 0f);
        flap.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.05f, 0.3f);
        // With its own Rigidbody the flap is a separate body, so comparing bodies alone would not
        // rule it out; its place under the car has to.
        flap.AddComponent<Rigidbody>().isKinematic = true;
        host.FixedStep();
        Assert.True(rig.FrontLeft.GetGroundHit(out hit));
        Assert.Equal("Floor", hit.collider.gameObject.name);
        // No step runs before the check: switching the collider off must end the contact at once.
        rig.FrontLeft.enabled = false;
        Assert.False(rig.FrontLeft.isGrounded);
    }
}
