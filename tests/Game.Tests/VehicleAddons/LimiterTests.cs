/*
 * Checks the speed limit per gear: when it applies, what it does to the engine and the body, and
 * when it lets go. Car builds a gravity-free car with fixed revs and a gearbox that is switched
 * off, so gear and speed stay as the test sets them. Each test then steps the fixture and reads
 * the limiter's state and the engine's fuel cut. The limiter shares that cut with the rev limiter,
 * so it may only lift a cut it made itself. The last two tests cover setting up and cars without a
 * gearbox.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

public class LimiterTests
{
    /// <summary>
    /// The limits are indexed by gear: with -1, 60, 100, gear 1 stops at 60 km/h, gear 2 at 100,
    /// and the negative entry leaves gear 0 open. Passing none leaves the list empty.
    /// </summary>
    private static (VEX_CarController car, VEX_Limiter limiter) Car(VehicleFixture f, params float[] limits)
    {
        var root = AddonCar.Template(out var addons);
        var limiter = VehicleFixture.Part<VEX_Limiter>(addons.gameObject, "Limiter");
        limiter.limitSpeedAtGear = limits;
        var car = AddonCar.Spawn(root);
        return (car, car.OtherAddonsManager!.Limiter!);
    }

    [Theory]
    [InlineData(1, 61f, true)]
    [InlineData(1, 59f, false)]
    [InlineData(0, 61f, false)]    // gear 0 has no limit
    [InlineData(2, 101f, true)]
    [InlineData(3, 200f, false)]   // past the end of the list: no limit
    public void Over_the_gears_limit_the_fuel_is_cut_and_the_car_pushed_back(int gear, float kmh, bool limited)
    {
        using var f = new VehicleFixture();
        var (car, limiter) = Car(f, -1f, 60f, 100f);
        car.Gearbox!.currentGear = gear;
        AddonCar.Forward(car, kmh);
        // Taken before the step, so the loss of speed within one step can be compared with the
        // push-back.
        float before = car.Rigid!.velocity.Length();
        f.Step();
        float after = car.Rigid.velocity.Length();

        Assert.Equal(limited, limiter.limitingNow);
        Assert.Equal(limited, car.Engine!.cutFuel);
        // 20 N per kg against the motion takes 0.4 m/s off in a 0.02 s step.
        if (limited) Assert.InRange(before - after, 0.3f, 0.5f);
        else Assert.InRange(before - after, -0.05f, 0.05f);
    }

    [Fact]
    public void Slowing_below_the_limit_or_shifting_to_an_unlimited_gear_lifts_the_cut()
    {
        using var f = new VehicleFixture();
        var (car, limiter) = Car(f, -1f, 60f, 100f);
        // With the push-back off, the speed changes only when the test sets it, so each release
        // has a single cause.
        limiter.applyDownhillForce = false;
        car.Gearbox!.currentGear = 1;
        AddonCar.Forward(car, 61f);
        f.Step(2);
        Assert.True(car.Engine!.cutFuel);
        AddonCar.Forward(car, 59f);
        f.Step();
        Assert.False(limiter.limitingNow);
        Assert.False(car.Engine.cutFuel);

        AddonCar.Forward(car, 61f);
        f.Step(2);
        Assert.True(car.Engine.cutFuel);
        // The car still does 61 km/h here, so it is the change of gear alone that lifts the cut.
        car.Gearbox.currentGear = 0;
        f.Step();
        Assert.False(car.Engine.cutFuel);
        // Without the push-back the speed holds.
        Assert.Equal(61f, car.absoluteSpeed, 1);
    }

    [Fact]
    public void A_limiter_that_is_not_limiting_leaves_the_rev_limiters_cut_alone()
    {
        using var f = new VehicleFixture();
        var (car, limiter) = Car(f, -1f, 60f);
        car.Gearbox!.currentGear = 1;
        AddonCar.Forward(car, 30f);
        // Plays the part of the rev limiter. At 30 km/h the speed limiter has nothing to do, and
        // clearing the cut on every idle step would undo the other's work.
        car.Engine!.cutFuel = true;
        f.Step(3);
        Assert.False(limiter.limitingNow);
        Assert.True(car.Engine.cutFuel);
    }

    [Fact]
    public void Auto_set_takes_the_gearboxs_target_speeds()
    {
        using var f = new VehicleFixture();
        var (car, limiter) = Car(f);
        limiter.autoSet = true;
        f.Step(2);
        Assert.Equal(car.Gearbox!.TargetSpeeds, limiter.limitSpeedAtGear);
        // A copy, so editing the limiter's list cannot change the gearbox's own speeds.
        Assert.NotSame(car.Gearbox.TargetSpeeds, limiter.limitSpeedAtGear);
    }

    [Fact]
    public void Setting_up_gives_one_open_limit_per_gear_and_a_car_without_gearbox_switches_the_limiter_off()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out var addons);
        var limiter = VehicleFixture.Part<VEX_Limiter>(addons.gameObject, "Limiter");
        // Called on the template before any spawn, so setting up has to find the gearbox through
        // the hierarchy; its six gears give six entries of -1.
        limiter.Reset();
        Assert.Equal(Enumerable.Repeat(-1f, 6), limiter.limitSpeedAtGear);
        Assert.True(limiter.enabled);

        var bare = VehicleFixture.Root("Bare");
        // This car gets a controller but no gearbox, so there is no gear count to size the list
        // by; the limiter logs an error and disables itself.
        bare.AddComponent<VEX_CarController>();
        var lonely = VehicleFixture.Part<VEX_Limiter>(bare, "Limiter");
        lonely.Reset();
        Assert.False(lonely.enabled);
        Assert.Contains("No VEX_Gearbox found on this vehicle. VEX_Limiter requires a gearbox to limit speed by gear.", f.errors);
        _ = root;
    }

    [Fact]
    public void Without_a_gearbox_nothing_happens()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root("NoGearbox");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        root.AddComponent<VEX_CarController>();
        VehicleFixture.Part<VEX_Engine>(root, "Engine");
        var addons = VehicleFixture.Part<VEX_OtherAddons>(root, "OtherAddons");
        var limiter = VehicleFixture.Part<VEX_Limiter>(addons.gameObject, "Limiter");
        // The car goes at 50 km/h, well over this limit, so the limiter would act if it did not
        // need a gearbox to tell the gear.
        limiter.limitSpeedAtGear = [10f];
        var car = VehicleFixture.Spawn(root);
        AddonCar.Forward(car, 50f);
        f.Step(3);
        Assert.False(limiter.limitingNow);
        // 50 km/h is 13.889 m/s, and it must hold to three decimals, so no push-back was applied.
        Assert.Equal(50f / 3.6f, body.velocity.Length(), 3);
    }
}
