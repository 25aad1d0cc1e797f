/*
 * Checks two small helpers that rearrange the hierarchy: the caliper, which hangs itself on a
 * pivot under its wheel, and the parent constraint helper, which can remove itself again. The
 * caliper tests cover a caliper with a wheel, followed through a steering input, and one without.
 * The constraint test reads the constraint twice, restores, and then checks that the child has not
 * moved.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleAddons;

public class HelperTests
{
    [Fact]
    public void A_caliper_follows_its_wheels_hub_steer_caster_and_camber()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out _);
        var car = VehicleFixture.Spawn(root);
        var wheel = car.FrontAxle!.leftWheelCollider!;
        wheel.camber = 4f;
        wheel.caster = 6f;
        var caliper = new GameObject("Caliper", root.transform);
        // Kept asleep until the wheel is assigned, because a caliper that wakes without one
        // reports an error and disables itself, as the next test shows.
        caliper.SetActive(false);
        var c = caliper.AddComponent<VEX_Caliper>();
        c.wheelCollider = wheel;
        caliper.SetActive(true);

        var pivot = c.newPivot!.transform;
        Assert.Equal("Pivot_Caliper", pivot.name);
        Assert.Same(wheel.WheelCollider!.transform, pivot.parent);
        Assert.Same(pivot, caliper.transform.parent);

        car.steerInput_P = 1f;
        // The steering needs a few steps to build up; the check below makes sure the wheel has
        // really turned, or the rotation test would prove little.
        f.Step(10);
        var model = wheel.wheelModel!;
        float steer = wheel.WheelCollider.steerAngle;
        Assert.True(steer > 5f, $"the front wheel steers, {steer:F1}°");
        // The pivot sits half the suspension travel above the wheel model, measured along the
        // wheel collider's own up direction.
        var expected = model.position + pivot.parent!.rotation * new Vector3(0f, wheel.WheelCollider.suspensionDistance * 0.5f, 0f);
        Assert.True(Vector3.Distance(expected, pivot.position) < 1e-4f, $"pivot at {pivot.position}, wanted {expected}");
        // A left wheel mirrors caster and camber.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-6f, steer, -4f), pivot.localRotation) < 0.01f);
    }

    [Fact]
    public void A_caliper_without_a_wheel_says_so_and_switches_off()
    {
        using var f = new VehicleFixture();
        var caliper = new GameObject("LooseCaliper").AddComponent<VEX_Caliper>();
        Assert.False(caliper.enabled);
        Assert.Contains("WheelCollider is not selected for this caliper named LooseCaliper", f.errors);
        // Stepping on shows that the disabled caliper does not trip over its missing wheel.
        f.Step();
    }

    [Fact]
    public void The_parent_constraint_helper_makes_one_constraint_and_dissolves_leaving_its_children_in_place()
    {
        using var f = new VehicleFixture();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(1f, 0f, 0f);
        var helper = new GameObject("Helper", parent.transform);
        helper.transform.localPosition = new Vector3(0f, 2f, 0f);
        helper.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var pc = helper.AddComponent<VEX_ParentConst>();
        var child = new GameObject("Child", helper.transform);
        child.transform.localPosition = new Vector3(0f, 0f, 1f);
        // The helper stands at (1, 2, 0) turned by 90 degrees, so the child's forward offset puts
        // it at (2, 2, 0); it must still be there after its parent changes.
        var world = child.transform.position;

        var constraint = pc.ParentConstraint;
        Assert.Same(constraint, pc.ParentConstraint);
        Assert.Single(helper.GetComponents<ParentConstraint>());

        pc.Restore();
        // Gives the helper's removal a frame to take effect.
        f.Step();
        Assert.Same(parent.transform, child.transform.parent);
        Assert.True(Vector3.Distance(world, child.transform.position) < 1e-4f);
        // The engine's own comparison treats a destroyed object as null although the variable
        // still holds a reference.
        Assert.True(helper == null);
    }
}
