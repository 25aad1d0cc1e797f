/*
 * Checks that wheel swaps and body paint reach the car and can be undone. The tests spawn a car
 * through CustomizationFixture, act on the customizer's WheelManager or PaintManager, and then
 * look at the visible wheel models, the wheel collider radius or the body material. A wheel is
 * judged by the active children of its wheelModel, of which there must be exactly one after a
 * swap, a restore or a refused index.
 */
using Engine;
using Kavrolo;
using static Game.Tests.VehicleCustomization.CustomizationFixture;
using Color = Engine.Color;

namespace Game.Tests.VehicleCustomization;

public class WheelAndPaintTests
{
    /// <summary>
    /// Looks at direct children and their own active flag, so a wheel that was swapped out but kept
    /// hidden does not count.
    /// </summary>
    private static Transform[] Shown(VEX_WheelCollider wheel) =>
        wheel.wheelModel!.Cast<Transform>().Where(c => c.gameObject.activeSelf).ToArray();

    [Fact]
    public void A_fitted_wheel_replaces_the_own_one_on_all_four_mirrored_on_the_right_and_sets_the_rolling_radius()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var manager = Customizer(car).WheelManager!;
        float ownRadius = car.AllWheelColliders![0].WheelCollider!.radius;

        manager.UpdateWheel(2);

        Assert.Equal(2, Customizer(car).loadout!.wheel);
        foreach (var wheel in car.AllWheelColliders!)
        {
            var shown = Assert.Single(Shown(wheel));
            Assert.StartsWith("Wheel_Chrome_Three", shown.name);
            // Compares two truths, so it fails both for a right wheel (positive x) that is not
            // mirrored and for a left wheel that is.
            Assert.Equal(wheel.transform.localPosition.X > 0f, shown.localScale.X < 0f);
            Assert.Equal(ChangableWheelsAsset.Radius, wheel.WheelCollider!.radius, 3);
        }

        manager.Restore();

        // Index 0 stands for the car's own wheels; fitted ones start at 1.
        Assert.Equal(0, manager.wheelIndex);
        foreach (var wheel in car.AllWheelColliders!)
        {
            var shown = Assert.Single(Shown(wheel));
            Assert.StartsWith("DefaultWheel", shown.name);
            Assert.Equal(ownRadius, wheel.WheelCollider!.radius, 3);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_hundred_wheel_changes_leave_as_many_objects_as_one_and_the_default_copy_stays()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var manager = Customizer(car).WheelManager!;
        int Count() => car.GetComponentsInChildren<Transform>(true).Length;
        // The baseline is taken after one full change and restore, so objects made on first use,
        // such as the default copy, are already counted. The frame stepped before each count lets
        // removals that wait for the end of a frame take place.
        manager.UpdateWheel(1);
        manager.Restore();
        f.Step();
        int once = Count();

        for (int i = 0; i < 100; i++)
        {
            // Runs through wheels 1, 2, 3, 1 and so on: i = 2 gives 3, i = 3 gives 1 again.
            manager.UpdateWheel(i % 3 + 1);
            manager.Restore();
        }
        f.Step();

        Assert.Equal(once, Count());
        Assert.NotNull(manager.defaultWheelObj);
        Assert.All(car.AllWheelColliders!, w => Assert.StartsWith("DefaultWheel", Assert.Single(Shown(w)).name));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-5)]
    public void A_wheel_the_list_does_not_offer_logs_and_leaves_the_wheels_as_they_were(int index)
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        // Keeps the wheel objects themselves, so the check below also fails if a wheel was
        // replaced by a lookalike.
        var before = car.AllWheelColliders!.Select(w => Shown(w).Single()).ToArray();

        Customizer(car).WheelManager!.UpdateWheel(index);

        Assert.Equal("VEX_ChangableWheels doesn't have that wheelIndex numbered " + index, Assert.Single(f.Errors));
        Assert.Equal(before, car.AllWheelColliders!.Select(w => Shown(w).Single()));
    }

    [Fact]
    public void A_stored_wheel_the_list_does_not_offer_keeps_the_own_wheels_without_failing()
    {
        using var f = new CustomizationFixture();
        PlayerPrefs.SetString(CarTemplates.Van, "{\"wheel\": 40}");
        var car = f.Spawn(CarTemplates.Van);

        // The bad index comes from the record read during the spawn, so the error is logged
        // without any call to UpdateWheel here.
        Assert.Single(f.Errors);
        Assert.All(car.AllWheelColliders!, w => Assert.Single(Shown(w)));
    }

    [Fact]
    public void A_never_painted_loadout_leaves_the_body_colour_and_a_restore_after_painting_brings_it_back()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn(CarTemplates.Van);
        var manager = Customizer(car).PaintManager!;
        var built = Body(car).sharedMaterial!.GetColor(Material.BaseColor);
        Assert.Equal(VEX_CustomizationLoadout.Unpainted, manager.color);
        Assert.Equal(built, Assert.Single(manager.defaultColors));

        manager.Paint(new Color(0.2f, 0.9f, 0.3f, 1f));
        // Sets the loadout back to the never-painted mark after painting, so Restore has to bring
        // back the built colour noted in defaultColors and not the green just applied.
        Customizer(car).loadout!.paint = VEX_CustomizationLoadout.Unpainted;
        manager.Restore();

        Assert.Equal(built, Body(car).sharedMaterial!.GetColor(Material.BaseColor));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_manager_on_a_car_without_customizer_says_so_and_has_no_loadout()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        // Destroys the component but leaves its object, so the paint manager can still be found
        // among the car's children.
        Engine.Object.DestroyImmediate(car.Customizer!.gameObject.GetComponent<VEX_Customizer>()!);
        var manager = car.GetComponentInChildren<VEX_VehicleUpgrade_PaintManager>(true)!;
        car.Customizer = null;

        Assert.Null(manager.Loadout);
        Assert.Contains("Customizer component couldn't found on the " + car.name + "!", f.Errors);
    }
}
