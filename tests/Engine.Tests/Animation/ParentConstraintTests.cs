/*
 * Checks where a constrained object ends up after one engine step. Rig builds a fresh host, a
 * source and a follower with an active constraint, and each test then moves the source and calls
 * host.Step before it reads the follower, since the expected pose is the one after the step.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Animation;

public class ParentConstraintTests
{
    private static (Host host, Transform source, ParentConstraint constraint) Rig()
    {
        var host = TestHost.Create();
        var source = new GameObject("Source").transform;
        var follower = new GameObject("Follower");
        var constraint = follower.AddComponent<ParentConstraint>();
        constraint.AddSource(new ConstraintSource { sourceTransform = source, weight = 1f });
        // The offset turns with the source: at yaw 90, local (1, 0, 0) becomes (0, 0, -1), so a
        // source at (0, 2, 5) puts the follower at (0, 2, 4).
        constraint.SetTranslationOffset(0, new Vector3(1f, 0f, 0f));
        constraint.constraintActive = true;
        return (host, source, constraint);
    }

    [Fact]
    public void The_follower_rides_on_its_source_with_the_offset_in_the_sources_frame()
    {
        var (host, source, constraint) = Rig();
        source.SetPositionAndRotation(new Vector3(0f, 2f, 5f), Quaternion.Euler(0f, 90f, 0f));
        host.Step(1, 0.02f);
        var t = constraint.transform;
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 4f), t.position) < 1e-4f, $"at {t.position}");
        Assert.True(Quaternion.Angle(source.rotation, t.rotation) < 0.01f);
    }

    [Fact]
    public void Only_the_chosen_axes_follow_and_an_inactive_constraint_leaves_the_object_alone()
    {
        var (host, source, constraint) = Rig();
        var t = constraint.transform;
        constraint.translationAxis = Axis.Y;
        constraint.rotationAxis = Axis.None;
        t.position = new Vector3(7f, 0f, 7f);
        source.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Quaternion.Euler(0f, 45f, 0f));
        host.Step(1, 0.02f);
        // X and Z keep the follower's own 7, while Y is the source's 3, as the offset has no Y
        // part.
        Assert.Equal(new Vector3(7f, 3f, 7f), t.position);
        Assert.Equal(Quaternion.Identity, t.rotation);

        constraint.constraintActive = false;
        source.position = new Vector3(0f, 9f, 0f);
        host.Step(1, 0.02f);
        Assert.Equal(3f, t.position.Y);
    }
}
