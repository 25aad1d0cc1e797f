/*
 * Feeds NaN, infinities and a huge finite number into wheels, bodies and a joint, and checks that
 * the setters keep the old values and the world stays calm. The rig and crate settle first, then
 * take the bad writes, then run on for 100 steps. Errors are collected through the static
 * Debug.messageReceived event, which is why the handler is removed in a finally block.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>Numbers the solver cannot survive never reach it: they are refused where they are set.</summary>
public class NonFiniteInputTests
{
    /// <summary>
    /// 1e38 is finite, so a plain finiteness check lets it through, yet its square overflows a
    /// float to infinity.
    /// </summary>
    public static TheoryData<float> Bad => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e38f };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_number_on_a_body_a_wheel_or_a_joint_is_refused_once_and_the_world_steps_on(float bad)
    {
        var host = NewHost();
        var errors = new List<string>();
        Debug.messageReceived += Collect;
        try
        {
            var rig = WheelColliderTests.Build();
            var crate = Box("Crate", new Vector3(5f, 1f, 0f), 50f);
            var joint = crate.gameObject.AddComponent<ConfigurableJoint>();
            // Good values are kept from before the bad writes, to compare with afterwards.
            var spring = rig.FrontLeft.suspensionSpring;
            Steps(host, 50);

            // Each wheel gets one bad field beside good ones, so a refusal can be traced to that
            // field.
            rig.FrontLeft.suspensionSpring = new JointSpring { spring = bad, damper = spring.damper, targetPosition = 0.5f };
            rig.FrontRight.suspensionSpring = new JointSpring { spring = spring.spring, damper = bad, targetPosition = 0.5f };
            rig.RearLeft.suspensionDistance = bad;
            rig.RearRight.mass = bad;
            rig.body.velocity = new Vector3(bad, 0f, 0f);
            rig.body.angularVelocity = new Vector3(0f, bad, 0f);
            rig.body.mass = bad;
            // Offered three times so that a repeated message would show up as a duplicate below.
            for (int i = 0; i < 3; i++) rig.body.AddForce(new Vector3(0f, bad, 0f));
            crate.AddTorque(new Vector3(bad, 0f, 0f));
            joint.anchor = new Vector3(bad, 0f, 0f);
            Steps(host, 100);

            Assert.Equal(spring.spring, rig.FrontLeft.suspensionSpring.spring);
            Assert.Equal(spring.damper, rig.FrontRight.suspensionSpring.damper);
            // The upper bound is needed for the 1e38 case, which passes IsFinite.
            Assert.True(float.IsFinite(rig.RearLeft.suspensionDistance) && rig.RearLeft.suspensionDistance < 1f);
            Assert.True(rig.body.mass < 1e5f);
            foreach (var body in new[] { rig.body, crate })
            {
                var p = body.transform.position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{body.name} at {p}");
                // Both bodies should be at rest, so a speed of 1 or more means that a bad number
                // leaked into the motion.
                Assert.True(body.velocity.Length() < 1f, $"{body.name} moves at {body.velocity}");
            }
            // One line per object and field, however often the bad value is offered.
            Assert.Equal(errors.Count, errors.Distinct().Count());
            Assert.Contains(errors, e => e.Contains("suspensionSpring.spring") && e.Contains("refused"));
            Assert.Contains(errors, e => e.Contains("force") && e.Contains("refused"));
        }
        finally
        {
            Debug.messageReceived -= Collect;
        }

        void Collect(string text, string stack, LogType type)
        {
            if (type == LogType.Error) errors.Add(text);
        }
    }
}
