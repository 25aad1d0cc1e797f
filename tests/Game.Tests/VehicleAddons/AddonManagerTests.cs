/*
 * Checks how the add-on manager and the exterior camera group find their parts, and what the
 * ready-made cars carry. Two tests build a bare car from the AddonCar template and hang parts
 * under it by hand; the theory spawns complete cars through DriveFixture, whose error list must
 * stay empty. The slots are read through properties, so the order of attaching, destroying and
 * reading is what the lookup tests turn on.
 */
using Engine;
using Game.Tests.Drive;
using Game.Tests.Vehicle;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleAddons;

public class AddonManagerTests
{
    [Fact]
    public void An_empty_or_destroyed_slot_is_filled_from_the_managers_direct_children()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out var addons);
        // Spawned before any part exists, so the slot must read null first and still pick up parts
        // that are attached later.
        var car = VehicleFixture.Spawn(root);
        Assert.Null(addons.Nos);

        var nos = VehicleFixture.Part<VEX_Nos>(addons.gameObject, "Nos");
        var tank = VehicleFixture.Part<VEX_FuelTank>(addons.gameObject, "Tank");
        // Asleep, so it does not file itself.
        var nested = new GameObject("NestedLimiter", tank.transform);
        nested.SetActive(false);
        var deep = nested.AddComponent<VEX_Limiter>();
        Assert.Same(nos, addons.Nos);
        Assert.Same(tank, addons.FuelTank);
        // Only direct children count.
        Assert.Null(addons.Limiter);

        // Destroyed at once, which leaves the slot with a dead reference; the next read has to
        // find the replacement without a frame in between.
        Object.DestroyImmediate(nos.gameObject);
        var second = VehicleFixture.Part<VEX_Nos>(addons.gameObject, "Nos2");
        Assert.Same(second, addons.Nos);

        // This limiter sits under the tank, too deep for the search, yet a slot set by hand must
        // keep it.
        addons.Limiter = deep;
        Assert.Same(deep, addons.Limiter);
        _ = car;
    }

    [Theory]
    [InlineData(CarTemplates.SportsCar)]
    [InlineData(CarTemplates.Van)]
    public void Both_cars_carry_nitrous_a_full_tank_an_open_limiter_a_leaning_body_and_full_detail(string name)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(name);
        var addons = car.OtherAddonsManager;
        Assert.NotNull(addons);
        Assert.True(addons!.Nos is { enabled: true });
        Assert.True(addons.FuelTank is { enabled: true });
        Assert.Equal(1f, addons.FuelTank!.fuelTankFillAmount, 2);
        var limiter = addons.Limiter!;
        Assert.True(limiter.enabled);
        // The limiter looks up its limit by gear index, so the two lists must match in length;
        // entries at or below zero leave a gear open.
        Assert.Equal(car.Gearbox!.gearRatios.Length, limiter.limitSpeedAtGear.Length);
        Assert.All(limiter.limitSpeedAtGear, l => Assert.True(l <= 0f));

        // The painted body leans; the wheels keep following the simulated wheels.
        var tilt = addons.BodyTilt!;
        var leaning = tilt._tiltRoot.GetComponentsInChildren<MeshFilter>(true).Select(m => m.name).ToList();
        Assert.Contains("Body", leaning);
        Assert.DoesNotContain(leaning, n => n.StartsWith("Wheel_"));
        Assert.All(car.AllWheelColliders, w => Assert.False(w.wheelModel!.IsChildOf(tilt._tiltRoot)));

        var pipe = Assert.Single(addons.Exhausts!.Exhaust);
        // Measured in the car's own space, so the check holds whichever way the car faces.
        Assert.True(car.transform.InverseTransformPoint(pipe.transform.position).Z < -1f, "the tail pipe is at the back");

        Assert.Equal(0, car.LOD!.currentLODLevel);
        Assert.True(car.Lights!.enabled && car.Audio!.enabled && car.Stability!.enabled);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void The_exterior_cameras_find_their_mounts_below_them_even_asleep_and_again_after_one_goes()
    {
        using var f = new VehicleFixture();
        var root = AddonCar.Template(out var addons);
        var cameras = VehicleFixture.Part<VEX_Exterior_Cameras>(addons.gameObject, "ExteriorCameras");
        var rig = new GameObject("Rig", cameras.transform);
        // The rig sleeps and the wheel mount lies two levels down, so this search must include
        // inactive objects and go deeper than the manager's own.
        rig.SetActive(false);
        var hood = rig.AddComponent<VEX_HoodCamera>();
        var wheel = new GameObject("Wheel", rig.transform).AddComponent<VEX_WheelCamera>();
        VehicleFixture.Spawn(root);

        Assert.Same(cameras, addons.ExteriorCameras);
        Assert.Same(hood, cameras.HoodCamera);
        Assert.Same(wheel, cameras.WheelCamera);
        // Only the component goes; its object and the wheel mount below it stay.
        Object.DestroyImmediate(hood);
        var second = new GameObject("Hood2", cameras.transform).AddComponent<VEX_HoodCamera>();
        Assert.Same(second, cameras.HoodCamera);
    }
}
