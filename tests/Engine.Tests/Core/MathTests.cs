/*
 * Pins down the numeric behaviour of the engine's rotations, transforms, smoothing, curves, scalar
 * helpers and random numbers. Most tests call a static function and compare the result with a
 * value worked out by hand, within a tolerance that absorbs float rounding. Vector results go
 * through AssertClose, which compares by distance. Only the transform test needs a host, because
 * it creates GameObjects.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 120, 5)]
    [InlineData(80, 270, 190)]
    [InlineData(300, 10, 359)]
    public void Euler_angles_survive_a_round_trip_through_a_quaternion(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var e = q.eulerAngles;
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(e)) < 0.01f, $"{e} does not rebuild ({x},{y},{z})");
        // Past 90 degrees of x a different triple can describe the same rotation, so the angles
        // themselves are compared only outside that range, while the rebuilt rotation is checked
        // for each row.
        if (x < 90 || x > 270)
        {
            Assert.Equal(x, e.X, 2);
            Assert.Equal(y, e.Y, 2);
            Assert.Equal(z, e.Z, 2);
        }
    }

    [Fact]
    public void Rotations_follow_the_left_handed_conventions()
    {
        AssertClose(Vector3.right, Quaternion.Euler(0, 90, 0) * Vector3.forward);
        AssertClose(Vector3.down, Quaternion.Euler(90, 0, 0) * Vector3.forward);
        AssertClose(Vector3.up, Quaternion.Euler(0, 0, 90) * Vector3.right);
        // Turning from forward to right about up counts as positive, the same sense as the yaw of
        // 90 degrees above.
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        AssertClose(Vector3.right, Quaternion.LookRotation(Vector3.right) * Vector3.forward);
        AssertClose(Vector3.up, Quaternion.LookRotation(Vector3.right) * Vector3.up);
        // A zero vector has no direction to look in, so the result falls back to no rotation.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // Opposite vectors have a zero cross product and so give no rotation axis; the function
        // still has to produce a half turn.
        AssertClose(new Vector3(0, 0, -1), Quaternion.FromToRotation(Vector3.forward, Vector3.back) * Vector3.forward);
    }

    [Fact]
    public void Transforms_compose_through_parents()
    {
        TestHost.Create();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // Scale, then rotate, then translate: (0, 0, 1) doubles to (0, 0, 2), the yaw of 90
        // degrees turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.position);
        AssertClose(Vector3.right, child.forward);
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        // With true the world pose is kept, so the child's own scale must take over the factor of
        // 2 it had inherited.
        child.SetParent(null, true);
        AssertClose(new Vector3(12, 0, 0), child.position);
        AssertClose(new Vector3(2, 2, 2), child.localScale);
    }

    [Fact]
    public void Smooth_damp_approaches_without_overshoot_and_respects_max_speed()
    {
        // v carries the velocity from one call to the next; resetting it inside the loop would
        // restart the motion at each step.
        float v = 0f, x = 0f;
        var trace = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
            trace.Add(x);
        }
        Assert.All(trace, p => Assert.True(p <= 10f));
        Assert.True(trace.Zip(trace.Skip(1)).All(p => p.Second >= p.First));
        // Critically damped with omega = 2 / 0.3: after 0.3 s about 59 % of the way (1 - 3 e^-2).
        Assert.InRange(trace[14], 5.5f, 6.4f);
        // After 100 steps, 2 s of simulated time, the value must be within 0.01 of the target.
        Assert.InRange(trace[^1], 9.99f, 10f);

        v = 0f;
        float capped = Mathf.SmoothDamp(0f, 100f, ref v, 1f, 5f, 0.02f);
        // A top speed of 5 per second allows 5 * 0.02 = 0.1 in one step, however far away the
        // target of 100 is.
        Assert.True(capped <= 5f * 0.02f + 1e-4f);

        float angleVel = 0f;
        // From 350 to 10 the short way is +20 degrees through 360, so the first step must go up;
        // the long way would go down by 340.
        float a = Mathf.SmoothDampAngle(350f, 10f, ref angleVel, 0.1f, float.PositiveInfinity, 0.02f);
        Assert.True(a > 350f, "goes the short way round through 360");
    }

    [Fact]
    public void A_curve_interpolates_with_hermite_segments_and_holds_its_ends()
    {
        var flat = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0f, flat.Evaluate(-5f));
        Assert.Equal(1f, flat.Evaluate(5f));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 5);
        // With flat ends the segment is 3t^2 - 2t^3, so t = 0.2 gives 0.12 - 0.016 = 0.104, where
        // a straight line would give 0.2.
        Assert.Equal(0.104f, flat.Evaluate(0.2f), 3);

        var linear = AnimationCurve.Linear(0, 0, 2, 10);
        Assert.Equal(2.5f, linear.Evaluate(0.5f), 4);

        var torque = new AnimationCurve(new Keyframe(0, 100), new Keyframe(4000, 300), new Keyframe(7000, 200));
        Assert.Equal(300f, torque.Evaluate(4000f), 3);
        // 5500 lies halfway between the keys at 4000 and 7000, and the expected value is halfway
        // between 300 and 200.
        Assert.Equal(250f, torque.Evaluate(5500f), 3);
    }

    /// <summary>
    /// The last row covers negative input: -10 must wrap up to 350, where the % operator would keep
    /// the sign and give -10.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 360f, 5f)]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(-10f, 0f, 360f, 350f)]
    public void Repeat_wraps_into_its_range(float t, float lo, float hi, float expected)
        => Assert.Equal(expected, lo + Mathf.Repeat(t - lo, hi - lo), 4);

    [Fact]
    public void Scalar_helpers_handle_their_edges()
    {
        Assert.Equal(20f, Mathf.DeltaAngle(350f, 10f), 4);
        Assert.Equal(-20f, Mathf.DeltaAngle(10f, 350f), 4);
        // Both ends of the range are equal, which would divide zero by zero; the helper returns 0
        // instead.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
        // The value climbs to 2 and comes back, so 3 lands on 1.
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), 4);
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        // A vector this short normalises to zero and is not blown up to unit length.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).normalized);
        Assert.InRange(Mathf.PerlinNoise(3.7f, 1.2f), 0f, 1f);
        Assert.Equal(Mathf.PerlinNoise(3.7f, 1.2f), Mathf.PerlinNoise(3.7f, 1.2f));
        Assert.True(new Color(0.5f, 0.5f, 0.5f) == new Color(0.500001f, 0.5f, 0.5f));
    }

    [Fact]
    public void Random_ranges_stay_in_bounds_and_repeat_with_a_seed()
    {
        Engine.Random.InitState(7);
        var first = Enumerable.Range(0, 5).Select(_ => Engine.Random.Range(0, 3)).ToArray();
        Engine.Random.InitState(7);
        var again = Enumerable.Range(0, 5).Select(_ => Engine.Random.Range(0, 3)).ToArray();
        Assert.Equal(first, again);
        for (int i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound, so Range(0, 3) yields 0, 1 or 2.
            Assert.InRange(Engine.Random.Range(0, 3), 0, 2);
            Assert.InRange(Engine.Random.Range(-1f, 1f), -1f, 1f);
            Assert.True(Engine.Random.insideUnitSphere.LengthSquared() <= 1f);
        }
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(4, Engine.Random.Range(4, 4));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
