/*
 * Checks how hits shift, knock off and restore the wheels of the sports car. HeldSportsCar sets up
 * a kinematic car, so that between a hit and the check only the damage part moves a wheel. Each
 * test then sends collisions at a wheel's position and steps once per hit. A wheel at the contact
 * moves by impulse / 30, so 30000 N·s (impulse 4) gives about 0.133 m. A maximumDamage of 0
 * switches the limit off, and a positive one also decides when a wheel comes off.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleDamage;

public class WheelDamageTests
{
    // The sports car held still in the air, turned so that a world push and a car-frame push differ.
    private static VEX_CarController HeldSportsCar(DamageFixture f, float yaw)
    {
        var template = CarTemplates.Get(CarTemplates.SportsCar)!;
        var car = Object.Instantiate(template, new Vector3(3f, 2f, 4f), Quaternion.Euler(0f, yaw, 0f));
        car.Rigid!.isKinematic = true;
        // The damage part sets itself up during this step; a hit sent earlier would find it
        // uninitialized.
        f.Step();
        Assert.True(car.Damage!.initialized);
        return car;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_hit_at_a_wheel_pushes_it_in_from_the_contact_by_the_full_amount_and_leaves_far_wheels(float yaw)
    {
        using var f = new DamageFixture();
        var car = HeldSportsCar(f, yaw);
        var damage = car.Damage!;
        damage.maximumDamage = 0f;
        var wheels = car.AllWheelColliders;
        var frontLeft = car.FrontAxle!.leftWheelCollider!;
        var rearRight = car.RearAxle!.rightWheelCollider!;
        // damagedWheelData runs in the same order as AllWheelColliders, so these indexes serve
        // both.
        int fl = Array.IndexOf(wheels, frontLeft), rr = Array.IndexOf(wheels, rearRight);
        var flBefore = frontLeft.transform.localPosition;
        var rrBefore = rearRight.transform.localPosition;

        // On the wheel itself (inside its bounds): the full k = impulse / 30, straight away from the contact.
        var point = frontLeft.transform.position;
        car.OnCollisionEnter(f.Hit(30000f, point));
        f.Step();
        // The push is worked out in world space from car to contact, then turned into the car's
        // frame, where localPosition lives. At a yaw of 90 the two frames differ, so leaving out
        // that turn would fail the second case.
        var push = car.transform.InverseTransformDirection(Vector3.Normalize(point - car.transform.position)) * (4f / 30f);
        Assert.True(Vector3.Distance(flBefore - push, frontLeft.transform.localPosition) < 1e-4f,
            $"front left went to {frontLeft.transform.localPosition}, expected {flBefore - push}");
        // The record and the transform must agree, as the record is what gets saved and built on
        // by the next hit.
        Assert.Equal(damage.damagedWheelData![fl].wheelPosition, frontLeft.transform.localPosition);
        Assert.Equal(rrBefore, rearRight.transform.localPosition);
        Assert.Equal(rrBefore, damage.damagedWheelData[rr].wheelPosition);
        Assert.True(frontLeft.WheelCollider!.enabled, "with no damage limit a wheel never comes off");
    }

    [Fact]
    public void A_wheel_pushed_past_the_damage_limit_comes_off_stays_off_and_a_repair_puts_it_back()
    {
        using var f = new DamageFixture();
        var car = HeldSportsCar(f, 0f);
        var damage = car.Damage!;
        damage.maximumDamage = 0.3f;
        var frontLeft = car.FrontAxle!.leftWheelCollider!;
        var before = frontLeft.transform.localPosition;
        // Taken once, so all three hits land at the wheel's starting place even after it has
        // moved.
        var point = frontLeft.transform.position;

        // 0.2 m per hit: the first stays on, the second passes 0.3 m and knocks the wheel off.
        car.OnCollisionEnter(f.Hit(45000f, point));
        f.Step();
        Assert.True(frontLeft.WheelCollider!.enabled);
        car.OnCollisionEnter(f.Hit(45000f, point));
        f.Step();
        Assert.False(frontLeft.WheelCollider!.enabled);
        Assert.False(frontLeft.wheelModel!.gameObject.activeSelf);
        // A further hit on a wheel that is already off must not switch its collider back on.
        car.OnCollisionEnter(f.Hit(45000f, point));
        f.Step();
        Assert.False(frontLeft.WheelCollider!.enabled);

        // Turns the wheel by hand so that the repair has a rotation to reset as well as a
        // position.
        frontLeft.transform.localRotation = Quaternion.Euler(0f, 20f, 0f);
        VEX.Repair(car);
        f.Step();
        Assert.True(frontLeft.WheelCollider!.enabled);
        Assert.True(frontLeft.wheelModel!.gameObject.activeSelf);
        Assert.Equal(before, frontLeft.transform.localPosition);
        Assert.Equal(Quaternion.Identity, frontLeft.transform.localRotation);
        // After the repair each damaged position must be found among the originals, or the next
        // hit would start from a displaced wheel.
        foreach (var w in damage.damagedWheelData!)
            Assert.Contains(damage.originalWheelData!, o => o.wheelPosition == w.wheelPosition);
        Assert.True(damage.repaired);
        Assert.False(damage.repairNow);
    }

    [Fact]
    public void With_a_wheel_inactive_at_start_a_hit_still_pushes_the_wheel_it_lands_on()
    {
        using var f = new DamageFixture();
        var template = CarTemplates.Get(CarTemplates.SportsCar)!;
        var car = Object.Instantiate(template, new Vector3(3f, 2f, 4f), Quaternion.Identity);
        car.Rigid!.isKinematic = true;
        // A spare wheel, switched off, ahead of the others in the car's wheel list.
        var wheels = car.AllWheelColliders;
        var spare = wheels[0];
        // Switched off before the first step, so the wheel is already inactive when the damage
        // part sets itself up. If that part skipped it while collecting, its indexes would slip by
        // one against the car's list and the push would go to a neighbour.
        spare.gameObject.SetActive(false);
        f.Step();
        var damage = car.Damage!;
        damage.maximumDamage = 0f;
        var target = car.RearAxle!.rightWheelCollider!;
        Assert.NotSame(spare, target);
        var front = car.FrontAxle!;
        // The remaining front wheels are kept with their positions to show that the push did not
        // land on them.
        var others = new[] { front.leftWheelCollider!, front.rightWheelCollider! }.Where(w => w != spare).ToDictionary(w => w, w => w.transform.localPosition);
        var before = target.transform.localPosition;

        car.OnCollisionEnter(f.Hit(30000f, target.transform.position));
        f.Step();

        // The full push is about 0.133 m, so 0.05 leaves room while still ruling out a wheel that
        // did not move.
        Assert.True(Vector3.Distance(before, target.transform.localPosition) > 0.05f, "the wheel that was hit moved");
        Assert.All(others, p => Assert.Equal(p.Value, p.Key.transform.localPosition));
    }

    [Fact]
    public void A_collision_without_contact_points_dents_nothing_at_the_last_place_hit()
    {
        using var f = new DamageFixture();
        var car = HeldSportsCar(f, 0f);
        var damage = car.Damage!;
        damage.maximumDamage = 0f;
        var frontLeft = car.FrontAxle!.leftWheelCollider!;
        car.OnCollisionEnter(f.Hit(30000f, frontLeft.transform.position));
        f.Step();
        var after = frontLeft.transform.localPosition;

        // Same impulse but no contacts. If the contact point of the previous hit were reused, the
        // front left wheel would move a second time.
        var blind = f.Hit(30000f, frontLeft.transform.position);
        blind.contacts = [];
        car.OnCollisionEnter(blind);
        f.Step();

        Assert.Equal(after, frontLeft.transform.localPosition);
    }
}
