/*
 * Tests the yard props against a real car in a headless physics yard. Most tests settle a car with
 * PropsFixture.Car, place a prop through YardProps, then roll or move the car into it and check
 * what changed on the car or the prop. Time passes only through f.Step, 0.02 s a step, so every
 * wait is a step count. Many tests end by checking that no error was logged.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleProps;

public class PropTests
{
    // Lets the car roll on at `speed` m/s along +z until `arrived` holds, at most `seconds`; true when it did.
    private static bool RollUntil(PropsFixture f, VEX_CarController car, float speed, Func<bool> arrived, float seconds = 4f)
    {
        // The speed is given once and the car then coasts, so a prop that stops it or carries it
        // on shows in its motion.
        car.Rigid!.linearVelocity = new Vector3(0f, 0f, speed);
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            f.Step();
            // Tested after each step, so the caller sees the car right as the condition first
            // holds, before it rolls on.
            if (arrived()) return true;
        }
        return false;
    }

    [Fact]
    public void A_teleport_pad_puts_the_car_on_its_exit_pad_stopped_and_turned_like_it()
    {
        using var f = new PropsFixture();
        var car = f.Car();
        var pad = YardProps.TeleportPads(new Vector3(0f, 0f, 9f), 0f, new Vector3(60f, 0f, 40f), 90f);
        var exit = pad.spawnPoint!;

        // At 6 m/s the pad 9 m ahead is reached in about 1.5 s. The exit lies 60 m to the side,
        // where rolling straight cannot lead.
        Assert.True(RollUntil(f, car, 6f, () => Vector3.Distance(car.transform.position, exit.position) < 1f), "the car comes out on the exit pad");
        Assert.True(car.Rigid!.linearVelocity.Length() < 0.5f, $"stopped, at {car.Rigid.linearVelocity.Length():F2} m/s");
        Assert.True(Quaternion.Angle(car.transform.rotation, exit.rotation) < 1f);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_transport_platform_carries_the_car_to_its_landing_at_speed()
    {
        using var f = new PropsFixture();
        var car = f.Car();
        var platform = YardProps.TransportPlatform(new Vector3(0f, 0f, 9f), 0f, new Vector3(-40f, 0f, 120f), 0f);
        var landing = platform.transportToHere!;

        // Coasting at 10 m/s for 4 s covers 40 m at most, so passing 60 m proves the platform
        // moved the car.
        Assert.True(RollUntil(f, car, 10f, () => car.transform.position.Z > 60f), "the car is carried off the platform");
        Assert.True(Vector3.Distance(car.transform.position, landing.position) < 1f, $"onto the landing, at {car.transform.position}");
        // Leaves up to 2 m/s for what the car loses while rolling to the platform.
        Assert.True(car.Rigid!.linearVelocity.Z > 8f, $"keeping its speed, {car.Rigid.linearVelocity.Z:F1} m/s");
        Assert.Empty(f.errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fuel_station_fills_a_car_standing_in_it_at_its_rate_with_or_without_a_damage_part(bool damagePart)
    {
        using var f = new PropsFixture();
        var car = f.Car(new Vector3(0f, 0.05f, 40f));
        if (!damagePart)
        {
            // Removed at once, so that car.Damage is already null on the next line and the station
            // meets a car without the part.
            Object.DestroyImmediate(car.Damage!.gameObject);
            Assert.Null(car.Damage);
        }
        var station = YardProps.FuelStation(Vector3.Zero, 0f);
        station.refillSpeed = 5f;
        var tank = car.OtherAddonsManager!.FuelTank!;
        // This field holds the litres in the tank and rises while filling. It is set while the car
        // is still 40 m away, so filling starts from 10.
        tank.fuelTankCapacity = 10f;
        VEX.Transport(car, station.transform.position - new Vector3(0f, 0.95f, 0f), Quaternion.Identity);

        f.Step(100);
        // 2 s at 5 l/s, once per step however many of the car's colliders stand in the zone.
        Assert.InRange(tank.fuelTankCapacity, 19f, 20.1f);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_repair_bay_mends_a_car_that_drives_in()
    {
        using var f = new PropsFixture();
        var car = f.Car();
        var damage = car.Damage!;
        var wheel = car.AllWheelColliders[0];
        // Tyre, lamp and flag are spoilt by hand, so the bay has known damage to mend.
        wheel.Deflate();
        var lamp = car.Lights!.lights.First();
        lamp.broken = true;
        damage.repaired = false;
        YardProps.RepairBay(new Vector3(0f, 0f, 9f), 0f);

        // The repair may run on worker tasks; it is done when the tyre and the lamp are whole again.
        Assert.True(RollUntil(f, car, 5f, () => !wheel.deflated && !lamp.broken, seconds: 6f), "the car is mended in the bay");
        Assert.True(damage.repaired);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_spike_strip_bursts_only_the_tyres_over_it_and_marks_the_car_once()
    {
        using var f = new PropsFixture();
        var car = f.Car();
        var front = car.FrontAxle!;
        var damage = car.Damage!;
        // With the damage part paused its flags show what the strip wrote, not what the part made of them.
        damage.enabled = false;
        // Laid right under the front axle, so the tyres touch it without the car having to move.
        YardProps.SpikeStrip(new Vector3(0f, 0f, front.leftWheelCollider!.transform.position.Z), 0f);
        f.Step(5);

        Assert.True(front.leftWheelCollider.deflated && front.rightWheelCollider!.deflated, "the front tyres over the strip burst");
        Assert.False(car.RearAxle!.leftWheelCollider!.deflated || car.RearAxle.rightWheelCollider!.deflated, "the rear ones, off it, do not");
        Assert.True(damage.deformingNow && !damage.repaired, "and the car is marked damaged");

        // Still standing on the strip with nothing new burst, the car is not marked again.
        damage.deformingNow = false;
        // Both flags are preset by the test and must survive ten more steps on the strip.
        damage.repairNow = true;
        f.Step(10);
        Assert.False(damage.deformingNow);
        Assert.True(damage.repairNow);
        Assert.Empty(f.errors);
    }

    /// <summary>
    /// The two cases sit on either side of the threshold, and 100 itself counts as hard enough.
    /// </summary>
    [Theory]
    [InlineData(99.9f, false)]
    [InlineData(100f, true)]
    public void A_prop_hit_hard_enough_vanishes_after_its_delay(float impulse, bool vanishes)
    {
        using var f = new PropsFixture();
        var go = new GameObject("Barrel");
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        var prop = go.AddComponent<VEX_Prop>();
        f.Step();
        // The hit is handed over directly, as a simulated crash could not give an exact impulse.
        prop.OnCollisionEnter(new Collision { collider = go.GetComponent<Collider>()!, impulse = new Vector3(0f, 0f, impulse) });
        // 140 steps are 2.8 s and the 20 below bring it to 3.2 s, so the delay must end between
        // the two.
        f.Step(140);
        Assert.True(go != null, "nothing goes before its delay");
        f.Step(20);
        // A destroyed object compares equal to null although the variable still refers to it.
        Assert.Equal(vanishes, go == null);
    }

    [Fact]
    public void A_car_driving_into_the_crash_props_knocks_them_over_with_its_body_and_they_clear_away()
    {
        using var f = new PropsFixture();
        var car = f.Car();
        YardProps.CrashProps(new Vector3(0f, 0f, 10f), 0f);
        f.Step();
        // Listed before the crash, because a later search would not return the barrels that have
        // gone.
        var barrels = Object.FindObjectsOfType<VEX_Prop>().Where(p => p.name == "Barrel").ToList();
        Assert.All(barrels, b => Assert.NotEqual(0, b.GetComponent<Collider>()!.excludeLayers));

        // The condition never holds, so this simply rolls for 75 steps and the result is of no
        // interest.
        RollUntil(f, car, 12f, () => false, seconds: 1.5f);
        // 4 s is longer than a prop's delay, so a barrel that was hit has gone by now.
        f.Step(200);
        Assert.Contains(barrels, b => b == null);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_crash_hammer_swings_and_a_crash_prop_without_a_joint_says_so()
    {
        using var f = new PropsFixture();
        var hammer = YardProps.CrashHammer(new Vector3(0f, 0f, 20f), 0f);
        var head = hammer.transform.Find("Head")!;
        // Starting from the opposite extremes, the first sample sets both ends.
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 250; i++)
        {
            f.Step();
            minX = MathF.Min(minX, head.position.X);
            maxX = MathF.Max(maxX, head.position.X);
        }
        Assert.True(maxX - minX > 1f, $"the head swings across, {maxX - minX:F2} m");
        // The point 2.4 m up the hammer is its pivot and must stay in place after 5 s of swinging.
        Assert.True(Vector3.Distance(hammer.transform.TransformPoint(new Vector3(0f, 2.4f, 0f)), new Vector3(0f, 5.8f, 20f)) < 0.1f, "hanging from its hinge");

        var loose = new GameObject("Loose Hammer");
        loose.AddComponent<Rigidbody>();
        var lone = loose.AddComponent<VEX_CrashHammer>();
        // Neither component has a joint here: the hammer is expected to switch itself off, the
        // press to stay on.
        var press = loose.AddComponent<VEX_CrashPress>();
        f.Step();
        // The message arrives below error level, so the fixture keeps it in infos.
        Assert.Contains("Configurable Joint of the Loose Hammer not found! Be sure this gameobject has Configurable Joint with right config.", f.infos);
        Assert.False(lone.enabled);
        Assert.True(press.enabled);
    }
}
