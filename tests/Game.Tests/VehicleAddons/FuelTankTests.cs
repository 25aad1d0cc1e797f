/*
 * Checks how fast the tank drains, what an empty tank does to the engine, and how refilling works.
 * Car builds a gravity-free car with fixed revs and a tank of a chosen size; the tests then ask
 * for throttle, step the fixture and read the level and the hourly rate. The full size is read
 * from the tank's level at the first step, so a test that changes the level must step once before
 * it does.
 */
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.VehicleAddons;

public class FuelTankTests
{
    /// <summary>
    /// The level goes in before the spawn so that it becomes the full size. The tank is handed back
    /// through the manager's slot, so the lookup is exercised as well.
    /// </summary>
    private static (VEX_CarController car, VEX_FuelTank tank) Car(VehicleFixture f, float litres = 60f, float rpm = 4000f, float maxRpm = 7000f)
    {
        var root = AddonCar.Template(out var addons);
        var tank = VehicleFixture.Part<VEX_FuelTank>(addons.gameObject, "FuelTank");
        tank.fuelTankCapacity = litres;
        var car = AddonCar.Spawn(root, rpm);
        car.Engine!.maxEngineRPM = maxRpm;
        return (car, car.OtherAddonsManager!.FuelTank!);
    }

    /// <summary>
    /// The rate is 1 + 24 × throttle × revs / maximum revs in litres per hour. Full throttle at
    /// half revs gives 1 + 12 = 13; the last row gives 1 + 24 × 0.5 × 0.5 = 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 7000f, 7000f, 25f)]                              // full throttle at maximum revs
    [InlineData(1f, 3500f, 7000f, 13f)]                              // half the revs burn half the extra
    [InlineData(0f, 800f, 7000f, 1f + 24f * 0.05f * 800f / 7000f)]   // idling: the assumed idle throttle
    [InlineData(0.5f, 3000f, 900f, 1f + 24f * 0.5f * 3000f / 6000f)] // a maximum under 1000 rpm is read as 6000
    public void Consumption_follows_throttle_and_revs(float throttle, float rpm, float maxRpm, float litresPerHour)
    {
        using var f = new VehicleFixture();
        // A one-litre tank keeps the tiny per-frame draws above the float's resolution.
        var (car, tank) = Car(f, litres: 1f, rpm: rpm, maxRpm: maxRpm);
        AddonCar.Ask(car, throttle);
        // The throttle reaches the engine by way of the axle, so it needs a few steps before the
        // rate settles.
        f.Step(3);
        Assert.Equal(litresPerHour, tank.currentLitersPerHour, 3);

        float before = tank.fuelTankCapacity;
        // 500 steps of 0.02 s make 10 s; at 25 l/h that draws about 0.069 litres.
        f.Step(500);
        float drained = before - tank.fuelTankCapacity, expected = 10f * litresPerHour / 3600f;
        Assert.InRange(drained, expected * 0.99f, expected * 1.01f);
        // The gauge reads the level at the start of the frame.
        Assert.Equal(tank.fuelTankCapacity, tank.fuelTankFillAmount, 0.001f);
    }

    [Fact]
    public void The_full_size_is_taken_from_the_tank_at_start()
    {
        using var f = new VehicleFixture();
        var (_, tank) = Car(f, litres: 45f);
        f.Step();
        Assert.Equal(45f, tank.fuelTankCapacityDefault);
        Assert.Equal(1f, tank.fuelTankFillAmount, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_tank_stops_the_engine_only_when_asked(bool stopEngine)
    {
        using var f = new VehicleFixture();
        var (car, tank) = Car(f, litres: 0.001f, rpm: 7000f);
        tank.stopEngine = stopEngine;
        AddonCar.Ask(car, 1f);
        // 25 l/h empties a millilitre in 0.144 s.
        f.Step(20);
        Assert.Equal(0f, tank.fuelTankCapacity);
        Assert.Equal(0f, tank.fuelTankFillAmount);
        // Both cases run dry; only the flag decides whether the engine stops with the tank.
        Assert.Equal(!stopEngine, car.Engine!.engineRunning);
    }

    [Fact]
    public void A_stopped_engine_burns_nothing()
    {
        using var f = new VehicleFixture();
        var (car, tank) = Car(f);
        car.Engine!.engineRunning = false;
        // Full throttle is asked for, so only the stopped engine can explain a rate of zero.
        AddonCar.Ask(car, 1f);
        f.Step(100);
        Assert.Equal(60f, tank.fuelTankCapacity);
        Assert.Equal(0f, tank.currentLitersPerHour);
    }

    [Fact]
    public void Refilling_tops_up_to_the_full_size_and_not_beyond()
    {
        using var f = new VehicleFixture();
        var (car, tank) = Car(f);
        f.Step();
        // Switched off so that burning does not blur the levels compared below.
        car.Engine!.engineRunning = false;
        tank.fuelTankCapacity = 10f;
        f.Step();
        tank.Refill(100f);   // a frame of 0.02 s at 100 l/s
        Assert.Equal(12f, tank.fuelTankCapacity, 4);
        // Another 2 litres would make 61.5, so this refill has to stop at 60.
        tank.fuelTankCapacity = 59.5f;
        tank.Refill(100f);
        Assert.Equal(60f, tank.fuelTankCapacity);
        tank.fuelTankCapacity = 3f;
        // Without a rate the tank is filled in one go, whatever its level.
        tank.Refill();
        Assert.Equal(60f, tank.fuelTankCapacity);
    }

    [Fact]
    public void A_tank_without_a_full_size_reads_empty_rather_than_undefined()
    {
        using var f = new VehicleFixture();
        // Level and full size are both zero here, and a plain division would give NaN.
        var (car, tank) = Car(f, litres: 0f);
        car.Engine!.engineRunning = false;
        f.Step(2);
        Assert.Equal(0f, tank.fuelTankFillAmount);
    }
}
