/*
 * Checks how upgrade levels change a car's engine torque, brake torque, steering helper, final
 * drive and nitrous, and how those levels are saved and read back. Each test opens its own
 * CustomizationFixture, spawns a car, raises levels through the customizer's UpgradeManager and
 * then reads the car's components. Saved levels lie in PlayerPrefs under the template's name,
 * which lets a later car of the same template pick them up. The car's own figures have to be read
 * before the first upgrade, because the expected values are worked out from them.
 */
using Engine;
using Kavrolo;
using static Game.Tests.VehicleCustomization.CustomizationFixture;

namespace Game.Tests.VehicleCustomization;

public class UpgradeTests
{
    /// <summary>
    /// The steps are linear in the level: torque and brakes gain 0.04 of the own figure per level,
    /// the helper gains a flat 0.02, and the final drive loses 0.016 of its own ratio. Level 5
    /// therefore gives 1 + 5 · 0.04 = 1.2 and 1 - 5 · 0.016 = 0.92. Compounding would give 1.04^5 ≈
    /// 1.217 and fail.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, 0f, 1f)]
    [InlineData(1, 1.04f, 1.04f, 0.02f, 0.984f)]
    [InlineData(5, 1.2f, 1.2f, 0.1f, 0.92f)]
    public void Each_level_moves_torque_brakes_helper_and_final_drive_from_the_cars_own_figures(
        int level, float torqueFactor, float brakeFactor, float helperAdded, float ratioFactor)
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        float torque = car.Engine!.maximumTorqueAsNM, ratio = car.Differential!.finalDriveRatio;
        float brake = car.FrontAxle!.maxBrakeTorque, helper = car.Stability!.steerHelperStrength;
        var upgrades = Customizer(car).UpgradeManager!;

        // At level 0 this loop never runs, so the four stored keys read below must exist without
        // any upgrade call.
        for (int i = 0; i < level; i++)
        {
            upgrades.UpgradeEngine();
            upgrades.UpgradeBrake();
            upgrades.UpgradeHandling();
            upgrades.UpgradeSpeed();
        }

        Assert.Equal(torque * torqueFactor, car.Engine.maximumTorqueAsNM, 2);
        Assert.Equal(brake * brakeFactor, car.FrontAxle.maxBrakeTorque, 1);
        // Every axle brakes alike, the rear included.
        Assert.Equal(car.FrontAxle.maxBrakeTorque, car.RearAxle!.maxBrakeTorque);
        // The helper is raised by a sum and not by a factor, unlike the other three figures.
        Assert.Equal(helper + helperAdded, car.Stability.steerHelperStrength, 4);
        Assert.Equal(ratio * ratioFactor, car.Differential.finalDriveRatio, 4);
        var stored = Stored(CarTemplates.SportsCar);
        foreach (var key in new[] { "engineLevel", "brakeLevel", "handlingLevel", "speedLevel" })
            Assert.Equal(level, stored.GetProperty(key).GetInt32());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Repeated_upgrades_never_compound_and_restore_brings_the_own_figures_back()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var upgrades = Customizer(car).UpgradeManager!;
        float torque = car.Engine!.maximumTorqueAsNM, helper = car.Stability!.steerHelperStrength;
        for (int i = 0; i < 5; i++) upgrades.UpgradeEngine();
        // Initialising again re-applies the same level from the same base.
        Customizer(car).Initialize();
        Assert.Equal(torque * 1.2f, car.Engine.maximumTorqueAsNM, 2);

        upgrades.UpgradeHandling();
        upgrades.Restore();

        // Compared without a tolerance: the noted figure itself must come back, since dividing the
        // raised torque by 1.2 could miss it by a rounding step.
        Assert.Equal(torque, car.Engine.maximumTorqueAsNM);
        Assert.Equal(0, upgrades.EngineLevel);
        Assert.Equal(helper, car.Stability.steerHelperStrength);
        // efficiency is the helper strength at the top level (5 · 0.02 = 0.1 above the own
        // figure), not the current one, so neither the single upgrade nor the restore moves it.
        Assert.Equal(helper + 0.1f, upgrades.Handling.efficiency, 5);
    }

    [Fact]
    public void The_top_level_and_out_of_range_levels_change_nothing_and_save_nothing()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var upgrades = Customizer(car).UpgradeManager!;
        for (int i = 0; i < 5; i++) upgrades.UpgradeEngine();
        float top = car.Engine!.maximumTorqueAsNM;
        // Replaces the record saved by the five upgrades. A save from here on would overwrite the
        // marker, so finding it intact proves that nothing was written.
        PlayerPrefs.SetString(CarTemplates.SportsCar, "marker");

        upgrades.UpgradeEngine();
        upgrades.UpgradeEngineWithoutSave(5);

        Assert.Equal(5, upgrades.EngineLevel);
        Assert.Equal(top, car.Engine.maximumTorqueAsNM);
        Assert.Equal("marker", PlayerPrefs.GetString(CarTemplates.SportsCar));

        // The argument is the level to set, not a number of steps to add: 3 takes the car down
        // from 5 to 3, and the torque follows.
        upgrades.UpgradeEngineWithoutSave(3);
        Assert.Equal(3, upgrades.EngineLevel);
        Assert.True(car.Engine.maximumTorqueAsNM < top);
        Assert.Equal("marker", PlayerPrefs.GetString(CarTemplates.SportsCar));
    }

    [Fact]
    public void Levels_persist_to_the_next_car_and_a_stored_level_above_the_range_is_ignored()
    {
        using var f = new CustomizationFixture();
        var first = f.Spawn();
        float ownTorque = first.Engine!.maximumTorqueAsNM;
        Customizer(first).UpgradeManager!.UpgradeBrake();
        Customizer(first).UpgradeManager!.UpgradeBrake();

        // Same template, so this car reads the record the first one saved; it stands 10 m aside to
        // keep the two apart.
        var second = f.Spawn(x: 10f);
        Assert.Equal(2, Customizer(second).UpgradeManager!.BrakeLevel);
        Assert.Equal(first.FrontAxle!.maxBrakeTorque, second.FrontAxle!.maxBrakeTorque);

        // The record has to be in place before the spawn, which is when the levels are read. 7 is
        // above the top level of 5, so the engine stays at 0 with one error naming the key, while
        // the valid speedLevel beside it is still taken.
        PlayerPrefs.SetString(CarTemplates.Van, "{\"engineLevel\": 7, \"speedLevel\": 2}");
        var van = f.Spawn(CarTemplates.Van, x: 20f);
        Assert.Equal(0, Customizer(van).UpgradeManager!.EngineLevel);
        Assert.Equal(2, Customizer(van).UpgradeManager!.SpeedLevel);
        Assert.Equal(ownTorque, first.Engine.maximumTorqueAsNM);
        Assert.Contains("engineLevel", Assert.Single(f.Errors));
    }

    [Fact]
    public void Reading_a_part_the_car_was_built_without_makes_it_at_level_zero()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var upgrades = Customizer(car).UpgradeManager!;
        // Has to come before NOSLevel is read, because that read creates the child.
        Assert.Null(upgrades.transform.Find("NOS"));

        Assert.Equal(0, upgrades.NOSLevel);

        var made = upgrades.transform.Find("NOS");
        Assert.NotNull(made);
        // The manager must hand out the very component on the new child, not a second one made
        // elsewhere.
        Assert.Same(upgrades.NOS, made!.GetComponent<VEX_VehicleUpgrade_NOS>());
    }

    [Fact]
    public void The_nos_upgrade_switches_the_cars_nitrous_on_stays_at_one_and_restore_switches_it_off()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var upgrades = Customizer(car).UpgradeManager!;
        var nitrous = car.OtherAddonsManager!.Nos!;
        // A car built with its nitrous switched off.
        nitrous.enabled = false;
        // The nitrous is off before the first NOS call, and that is the state Restore must return
        // to at the end. Applying level 0 must not switch it on.
        upgrades.UpgradeNOSWithoutSave(0);
        Assert.False(nitrous.enabled);

        upgrades.UpgradeNOS();
        PlayerPrefs.SetString(CarTemplates.SportsCar, "marker");
        // Already at level 1, so the level stays, but the record is written again: the marker set
        // just before is not JSON, and nosLevel can be read below because this call replaced it.
        upgrades.UpgradeNOS();

        Assert.Equal(1, upgrades.NOSLevel);
        Assert.True(nitrous.enabled);
        Assert.Equal(1, Stored(CarTemplates.SportsCar).GetProperty("nosLevel").GetInt32());

        upgrades.Restore();
        Assert.Equal(0, upgrades.NOSLevel);
        Assert.False(nitrous.enabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_upgrade_part_whose_target_is_missing_says_so_and_switches_itself_off()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var upgrades = Customizer(car).UpgradeManager!;
        // The component is destroyed at once and the car's reference cleared as well, so the
        // upgrade finds no add-ons by either way.
        Engine.Object.DestroyImmediate(car.OtherAddonsManager!);
        car.OtherAddonsManager = null;

        upgrades.UpgradeNOS();

        Assert.False(upgrades.NOS.enabled);
        Assert.Contains("OtherAddonsManager couldn't found in the vehicle. VEX_VehicleUpgrade_NOS needs it to upgrade the NOS level", f.Errors);
        // The level was raised before the part found out, and it is still saved.
        Assert.Equal(1, Stored(CarTemplates.SportsCar).GetProperty("nosLevel").GetInt32());
    }

    [Fact]
    public void A_car_built_with_nitrous_keeps_it_through_a_level_read_a_reload_and_a_restore()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var customizer = Customizer(car);
        var nitrous = car.OtherAddonsManager!.Nos!;
        Assert.True(nitrous.enabled);

        // This read creates the NOS part at level 0, which must not count as an order to switch
        // the built-in nitrous off.
        Assert.Equal(0, customizer.UpgradeManager!.NOSLevel);
        customizer.UpgradeManager.UpgradeEngine();
        // Upgrading the engine has saved a record, so loading and initialising now apply a stored
        // NOS level of 0. The two frames after that give later updates a chance to show a change
        // too.
        customizer.Load();
        customizer.Initialize();
        f.Step(2);
        Assert.True(nitrous.enabled, "loading the stored level 0 switched the car's own nitrous off");

        // Restore goes back to the state the car was built with, which here is on, where the car
        // with its nitrous switched off ends up off.
        customizer.UpgradeManager.Restore();
        Assert.True(nitrous.enabled, "restoring took away the nitrous the car was built with");
        Assert.Empty(f.Errors);
    }
}
