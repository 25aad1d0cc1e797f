/*
 * Checks the life of a body panel that hangs on a car by a joint: locked when built, swinging once
 * weakened, falling off at zero strength, and hung back by a repair. DamageFixture supplies the
 * host and the car, and CarWithDoor adds the panel to its template before it is copied. Most tests
 * feed knocks straight to the panel's OnCollision; the last one sends a collision through the car,
 * so that the damage part passes it on by distance. State is read from the joint's motions, the
 * ParentConstraint that ties the panel to the tilt root, and the strength.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleDamage;

public class DetachablePartTests
{
    /// <summary>
    /// Where the door's pivot is put in the template, in the car's space.
    /// </summary>
    private static readonly Vector3 DoorAt = new(0.9f, 0.5f, 0.5f);
    /// <summary>
    /// Half the door's 1 m length ahead of its centre, which puts the hinge at (0.9, 0.5, 1.0) on
    /// the car.
    /// </summary>
    private static readonly Vector3 HingeLocal = new(0f, 0f, 0.5f);

    /// <summary>A car with a body-tilt add-on and a door hung at its front edge, allowed to swing about y once loose.</summary>
    private static GameObject CarWithDoor(Action<VEX_DetachablePart>? setUp = null, bool joint = true, bool tilt = true) => DamageFixture.Template("DoorCar", root =>
    {
        // Without a tilt root the panel gets no ParentConstraint and has to hang on its joint
        // alone.
        if (tilt)
        {
            var addons = new GameObject("Addons", root.transform);
            addons.AddComponent<VEX_OtherAddons>();
            new GameObject("BodyTilt", addons.transform).AddComponent<VEX_BodyTilt>();
        }
        var door = new GameObject("Door", root.transform);
        door.transform.localPosition = DoorAt;
        door.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.8f, 1f);
        // A child with a second collider, set off by 2 cm, shows whether children keep their
        // place, layer and collision settings when the part is set up.
        var panel = new GameObject("Panel", door.transform);
        panel.transform.localPosition = new Vector3(0.02f, 0f, 0f);
        panel.AddComponent<BoxCollider>().size = new Vector3(0.02f, 0.7f, 0.9f);
        if (joint)
        {
            var j = door.AddComponent<ConfigurableJoint>();
            j.anchor = HingeLocal;
            // The joint's x axis points up, so angularXMotion is the swing of the door; the other
            // two angular axes would twist it out of its frame.
            j.axis = Vector3.UnitY;
            j.angularXMotion = ConfigurableJointMotion.Limited;
            j.lowAngularXLimit = new SoftJointLimit { limit = -70f };
        }
        var part = door.AddComponent<VEX_DetachablePart>();
        // Called by hand before the type and setUp are applied, so the values they set are the
        // last to be written.
        part.Reset();
        part.partType = VEX_DetachablePart.DetachablePartType.Door;
        setUp?.Invoke(part);
    });

    private static VEX_DetachablePart Door(VEX_CarController car) => car.GetComponentInChildren<VEX_DetachablePart>(true)!;

    /// <summary>
    /// The three linear motions are expected to be alike, and so are the angular y and z. Angular x
    /// has its own argument because it is the one that differs when the panel is loose.
    /// </summary>
    private static void AssertMotions(ConfigurableJoint j, ConfigurableJointMotion linear, ConfigurableJointMotion x, ConfigurableJointMotion yz)
    {
        Assert.Equal([linear, linear, linear], new[] { j.xMotion, j.yMotion, j.zMotion });
        Assert.Equal([x, yz, yz], new[] { j.angularXMotion, j.angularYMotion, j.angularZMotion });
    }

    [Fact]
    public void At_creation_the_panel_turns_about_its_hinge_is_locked_and_rides_on_the_tilt_root()
    {
        using var f = new DamageFixture();
        var car = f.Spawn(CarWithDoor());
        var door = Door(car);
        var j = door.Joint!;

        // Setting up the part moves the pivot from the door's centre to the hinge, from z 0.5 to z
        // 1.0, so turning the transform swings the door.
        Assert.Equal(DoorAt + HingeLocal, door.transform.localPosition);
        // The child must make up for the moved pivot: its local z becomes -0.5, and pivot plus
        // child still give (0.92, 0.5, 0.5).
        Assert.Equal(DoorAt + new Vector3(0.02f, 0f, 0f), door.transform.Find("Panel")!.localPosition + door.transform.localPosition);
        // With the pivot on the hinge the anchor is zero. The connected anchor holds the same
        // point in the car's space and must not be worked out automatically.
        Assert.Equal(Vector3.Zero, j.anchor);
        Assert.False(j.autoConfigureConnectedAnchor);
        Assert.Equal(DoorAt + HingeLocal, j.connectedAnchor);
        Assert.Same(car.Rigid, j.connectedBody);
        AssertMotions(j, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        // The joint is locked for now, but the swing it was built with is noted here, to be used
        // when the panel comes loose or needs a new joint.
        Assert.Equal(ConfigurableJointMotion.Limited, door.jointProperties.jointMotionAngularX);

        int partLayer = LayerMask.NameToLayer("VEX_DetachablePart"), carLayer = LayerMask.NameToLayer("VEX_Vehicle");
        Assert.All(door.GetComponentsInChildren<Transform>(true), t => Assert.Equal(partLayer, t.gameObject.layer));
        Assert.Equal(2, door.partColliders!.Length);
        // excludeLayers is a bit mask, so the vehicle layer's number is shifted into its bit
        // before the test.
        Assert.All(door.partColliders, c => Assert.NotEqual(0, c.excludeLayers & (1 << carLayer)));

        var constraint = door.GetComponent<ParentConstraint>()!;
        Assert.True(constraint.constraintActive);
        Assert.Same(car.OtherAddonsManager!.BodyTilt!._tiltRoot, constraint.GetSource(0).sourceTransform);
        Assert.Equal(DoorAt + HingeLocal, constraint.GetTranslationOffset(0));

        // Held by its joint and the tilt root, the door does not sag over a second of physics.
        f.Step(50);
        // A joint or constraint aimed at the old pivot would pull the door away from here within
        // these 50 frames of 0.02 s.
        Assert.True(Vector3.Distance(DoorAt + HingeLocal, door.transform.localPosition) < 0.01f, $"the door hangs at {door.transform.localPosition}");
    }

    /// <summary>
    /// Strength starts at 100 and a knock costs impulse · 5 · weight. A door weighs 0.8, so 10 · 5
    /// · 0.8 = 40 leaves 60; a hood weighs 1, a trunk 1.2 and a bumper 1.5, leaving 50, 40 and 25.
    /// Without weighting each type loses 50. The panel is loose at exactly 50 and still locked at
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(VEX_DetachablePart.DetachablePartType.Door, true, 60f, false)]
    [InlineData(VEX_DetachablePart.DetachablePartType.Hood, true, 50f, true)]
    [InlineData(VEX_DetachablePart.DetachablePartType.Trunk, true, 40f, true)]
    [InlineData(VEX_DetachablePart.DetachablePartType.Bumper_F, true, 25f, true)]
    [InlineData(VEX_DetachablePart.DetachablePartType.Bumper_R, true, 25f, true)]
    [InlineData(VEX_DetachablePart.DetachablePartType.Door, false, 50f, true)]
    [InlineData(VEX_DetachablePart.DetachablePartType.Bumper_F, false, 50f, true)]
    public void A_knock_of_ten_costs_fifty_strength_times_the_panels_weight_and_at_the_loose_point_it_swings(
        VEX_DetachablePart.DetachablePartType type, bool weighting, float strength, bool loose)
    {
        using var f = new DamageFixture();
        // The type and weighting are set on the template, so the copy already has them when it
        // starts.
        var car = f.Spawn(CarWithDoor(p =>
        {
            p.partType = type;
            p.useDamageWeighting = weighting;
        }));
        var door = Door(car);
        door.OnCollision(10f);
        Assert.Equal(strength, door.strength, 4);
        Assert.False(door.broken);
        var constraint = door.GetComponent<ParentConstraint>()!;
        if (loose)
        {
            // Loose means that the hinge axis alone opens up, within its limits. The constraint
            // lets go of rotation and keeps just the height, so the panel can swing and still
            // follow the body up and down.
            AssertMotions(door.Joint!, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked);
            Assert.Equal(Axis.Y, constraint.translationAxis);
            Assert.Equal(Axis.None, constraint.rotationAxis);
            Assert.True(constraint.constraintActive);
        }
        else AssertMotions(door.Joint!, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
    }

    [Fact]
    public void At_zero_strength_the_panel_comes_off_falls_is_hidden_after_its_delay_and_a_repair_hangs_it_back()
    {
        using var f = new DamageFixture();
        var car = f.Spawn(CarWithDoor());
        var door = Door(car);
        var parent = door.transform.parent;
        // Taken after the spawn, when the pivot already sits on the hinge; this is the pose the
        // repair must return to.
        var localPos = door.transform.localPosition;
        var localRot = door.transform.localRotation;

        // A door takes 0.8 of each knock: 100 - 40 - 40 leaves 20 and swinging, the last 20 takes it off.
        door.OnCollision(10f);
        door.OnCollision(10f);
        Assert.False(door.broken);
        door.OnCollision(5f);
        Assert.True(door.broken);
        Assert.Equal(0f, door.strength);
        // Off the car's hierarchy, the panel no longer moves along with the car.
        Assert.Null(door.transform.parent);
        AssertMotions(door.Joint!, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free);
        Assert.False(door.GetComponent<ParentConstraint>()!.constraintActive);

        // Broken, it ignores knocks and threshold checks; it falls freely and is hidden after five seconds.
        door.OnCollision(10f);
        // Strength is far below the loose point, so a check that overlooked broken would set the
        // joint back to its swinging state.
        door.CheckJoint();
        AssertMotions(door.Joint!, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free, ConfigurableJointMotion.Free);
        float startY = door.transform.position.Y;
        f.Step(50);
        Assert.True(door.transform.position.Y < startY - 1f, $"the loose door fell from {startY} to {door.transform.position.Y}");
        Assert.True(door.gameObject.activeSelf);
        // Together with the 50 frames above this makes 252 · 0.02 = 5.04 s, just past the delay of
        // five seconds.
        f.Step(202);
        Assert.False(door.gameObject.activeSelf);

        // The car's repair reaches the panel: back under its parent, posed and locked as built, at full strength.
        VEX.Repair(car);
        // With repaired set to false, the next frame carries the repair through to the panel.
        car.Damage!.repaired = false;
        f.Step();
        Assert.True(door.gameObject.activeSelf);
        Assert.False(door.broken);
        Assert.Same(parent, door.transform.parent);
        Assert.Equal(localPos, door.transform.localPosition);
        Assert.Equal(localRot, door.transform.localRotation);
        Assert.Equal(door.orgStrength, door.strength);
        AssertMotions(door.Joint!, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        var constraint = door.GetComponent<ParentConstraint>()!;
        Assert.True(constraint.constraintActive);
        // The loose state had cut this down to Y, so all three axes have to be put back.
        Assert.Equal(Axis.X | Axis.Y | Axis.Z, constraint.translationAxis);
        f.Step(50);
        Assert.True(Vector3.Distance(localPos, door.transform.localPosition) < 0.01f, $"the repaired door hangs at {door.transform.localPosition}");
        Assert.Equal(RigidbodyInterpolation.None, door.Rigid!.interpolation);
    }

    [Fact]
    public void A_repaired_panel_whose_joint_was_removed_gets_a_new_one_with_the_noted_settings()
    {
        using var f = new DamageFixture();
        var car = f.Spawn(CarWithDoor());
        var door = Door(car);
        // Costs 100 · 0.8 · 5 = 400, far more than the full strength, so a single knock takes the
        // door off.
        door.OnCollision(100f);
        Object.DestroyImmediate(door.Joint!);
        Assert.Null(door.GetComponent<ConfigurableJoint>());
        // Called on the panel directly, with the joint gone. The new joint has to be built from
        // the settings noted at creation, since there is nothing left on the object to copy.
        door.OnRepair();
        var j = door.GetComponent<ConfigurableJoint>()!;
        Assert.NotNull(j);
        Assert.Same(car.Rigid, j.connectedBody);
        Assert.Equal(Vector3.UnitY, j.axis);
        Assert.Equal(-70f, j.lowAngularXLimit.limit);
        Assert.Equal(JointProjectionMode.PositionAndRotation, j.projectionMode);
        AssertMotions(j, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
    }

    [Fact]
    public void A_panel_without_a_joint_warns_and_turns_itself_off_and_one_on_a_car_without_tilt_hangs_on_its_joint_alone()
    {
        using var f = new DamageFixture();
        // This hood has no joint at all. The part reports it as a warning, not an error, and
        // disables itself.
        var bare = f.Spawn(DamageFixture.Template("Bare", root =>
        {
            var go = new GameObject("Hood", root.transform);
            go.AddComponent<VEX_DetachablePart>();
        }));
        Assert.Contains("Configurable Joint not found for Hood!", f.warnings);
        Assert.False(Door(bare).enabled);

        var car = f.Spawn(CarWithDoor(tilt: false));
        var door = Door(car);
        Assert.True(door.enabled);
        Assert.Null(door.GetComponent<ParentConstraint>());
        f.Step(50);
        // The tolerance is twice that of the door with a tilt root, as the joint carries the
        // weight without help.
        Assert.True(Vector3.Distance(DoorAt + HingeLocal, door.transform.localPosition) < 0.02f, $"the door hangs at {door.transform.localPosition}");
    }

    [Fact]
    public void A_car_hit_near_a_panel_weakens_it_by_distance_through_the_damage_part()
    {
        using var f = new DamageFixture();
        var car = f.Spawn(CarWithDoor());
        var door = Door(car);
        Assert.Same(door, car.Damage!.parts!.Single());

        // On the door's first collider: the whole impulse of 4, times 0.8 for a door, times 5.
        car.OnCollisionEnter(f.Hit(30000f, door.partColliders![0].bounds.center));
        // 100 - 16 = 84. The knocks add up, so each later check starts from what the one before it
        // left.
        Assert.Equal(100f - 4f * 0.8f * 5f, door.strength, 3);
        // Half a radius away on the squared scale: 4 - 0.5 · 4 · 0.5 = 3.
        var edge = door.partColliders[0].bounds.ClosestPoint(door.transform.position + Vector3.UnitX * 5f);
        // The edge is the point of the collider's bounds nearest to a spot 5 m out along x. Going
        // √0.5 m beyond it gives a squared distance of 0.5, half of the squared radius of 1.
        car.OnCollisionEnter(f.Hit(30000f, edge + Vector3.UnitX * MathF.Sqrt(0.5f)));
        // The remaining impulse of 3 costs 3 · 0.8 · 5 = 12, which leaves 72.
        Assert.Equal(84f - 3f * 0.8f * 5f, door.strength, 3);
        // Farther than the radius: untouched.
        car.OnCollisionEnter(f.Hit(30000f, edge + Vector3.UnitX * 1.2f));
        // 1.2 m squared is 1.44, beyond the squared radius of 1, so the 72 stays.
        Assert.Equal(72f, door.strength, 3);
    }
}
