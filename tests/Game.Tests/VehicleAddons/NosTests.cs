/*
 * Checks the nitrous part on a spawned car: when it boosts, how fast the charge drains and
 * refills, and what the engine and the car see of it. Three tests build their car through Car and
 * ask for throttle and button directly, while the last goes through the sports car's own inputs.
 * Requests are made first and frames stepped after, and time is measured by counting frames of
 * 0.02 s.
 */
using System.Numerics;
using Engine;
using Game.Tests.Drive;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

public class NosTests
{
    private static (VEX_CarController car, VEX_Nos nos) Car(VehicleFixture f)
    {
        var root = AddonCar.Template(out var addons);
        VehicleFixture.Part<VEX_Nos>(addons.gameObject, "Nos");
        var car = AddonCar.Spawn(root);
        return (car, car.OtherAddonsManager!.Nos!);
    }

    [Fact]
    public void A_full_charge_boosts_for_three_seconds_then_comes_back_two_seconds_after_release()
    {
        using var f = new VehicleFixture();
        var (car, nos) = Car(f);
        var engine = car.Engine!;
        AddonCar.Ask(car, throttle: 1f, nos: 1f);

        int boosted = 0;
        f.Step();
        // 200 frames are 4 s, longer than the charge, so a working boost leaves by the break and
        // not by the cap.
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            if (!nos.nosInUse) break;
            boosted++;
            // Renewed every boosting frame; the engine spends it in its next step.
            Assert.Equal(nos.torqueMultiplier, engine.multiplier);
        }
        // Accepts 148 to 152 frames, two either side of the ideal 150.
        Assert.InRange(boosted * 0.02f, 2.96f, 3.04f);
        Assert.False(nos.nosInUse);
        Assert.Equal(0f, nos.amount);
        Assert.Equal(1f, engine.multiplier);

        AddonCar.Ask(car, throttle: 1f, nos: 0f);
        // 95 frames are 1.9 s, just inside the two-second wait, so nothing may have come back yet.
        f.Step(95);
        Assert.Equal(0f, nos.timer);
        f.Step(55);
        // Two seconds of waiting, then about one second of boost regained per second.
        Assert.InRange(nos.timer, 0.9f, 1.1f);
        // Four more seconds exceed the two still missing, so exact equality also shows that
        // refilling stops at durationTime.
        f.Step(200);
        Assert.Equal(nos.durationTime, nos.timer);
        Assert.Equal(1f, nos.amount);
    }

    [Theory]
    [InlineData(0.4f, 1f, true)]   // under half throttle
    [InlineData(1f, 0.4f, true)]   // the button only half pressed
    [InlineData(1f, 1f, false)]    // engine off
    public void Without_throttle_button_or_running_engine_there_is_no_boost_and_no_charge_is_used(float throttle, float button, bool running)
    {
        using var f = new VehicleFixture();
        var (car, nos) = Car(f);
        car.Engine!.engineRunning = running;
        AddonCar.Ask(car, throttle, button);
        f.Step(50);
        Assert.False(nos.nosInUse);
        Assert.Equal(3f, nos.timer);
        Assert.Equal(1f, car.Engine.multiplier);
        Assert.Equal(0f, car.nosInput_V);
    }

    [Fact]
    public void The_car_reports_the_boost_and_a_reload_drops_it()
    {
        using var f = new VehicleFixture();
        var (car, nos) = Car(f);
        AddonCar.Ask(car, 1f, 1f);
        f.Step(5);
        Assert.True(nos.nosInUse);
        // One more frame, so the check does not depend on whether the car or the nitrous part
        // updates first.
        f.Step();
        Assert.Equal(1f, car.nosInput_V);
        nos.enabled = false;
        Assert.False(nos.nosInUse);
    }

    [Fact]
    public void The_players_nitrous_button_boosts_the_sports_car()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var input = car.Inputs!;
        var nos = car.OtherAddonsManager!.Nos!;
        for (int i = 0; i < 50; i++)
        {
            input.throttleInput = 1f;
            input.nosInput = 1f;
            f.Step();
        }
        Assert.True(nos.nosInUse);
        Assert.Equal(1f, car.nosInput_V);
        // 50 frames spend 1 s of the 3 s charge, which leaves about 0.67.
        Assert.InRange(nos.amount, 0.6f, 0.75f);
        Assert.Empty(f.errors);
    }
}
