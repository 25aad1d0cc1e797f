/*
 * Builds a hinge from two constraints: a ball socket holds the anchor point, and a hinge angle
 * leaves only the turn about the axis. Setting either property marks the joint dirty, so that the
 * base's Rebuild calls Build again.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>Turns about <see cref="Joint.axis"/> through the anchor, optionally between two angles.</summary>
public class HingeJoint : Joint
{
    [SerializeField] private bool useLimitsField;
    [SerializeField] private JointLimits limitsField = new() { min = -90f, max = 90f };

    public bool useLimits { get => useLimitsField; set { useLimitsField = value; Changed(); } }
    public JointLimits limits { get => limitsField; set { limitsField = value; Changed(); } }

    private protected override void Build(Jitter2.World w, JBody own, JBody other, Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> linear, List<Constraint> angular)
    {
        var ball = w.CreateConstraint<BallSocket>(other, own);
        ball.Initialize(worldAnchor);
        linear.Add(ball);
        var hinge = w.CreateConstraint<HingeAngle>(other, own);
        var l = limitsField;
        // Sorting min and max keeps the range valid when they are swapped: 90 and -90 still give
        // -90 to 90.
        hinge.Initialize(worldAxis, useLimitsField ? AngularLimit.FromDegree(MathF.Min(l.min, l.max), MathF.Max(l.min, l.max)) : AngularLimit.Full);
        angular.Add(hinge);
    }
}
