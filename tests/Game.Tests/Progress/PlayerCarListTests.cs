/*
 * Checks the game's own car list and the way a car's paint is stored. Both tests ask
 * ProgressFixture for the shipped cars, since its small default list has bare templates and an
 * empty entry. The first inspects the templates without instantiating them, while the second puts
 * one on flat ground, steps the host and follows its loadout key in PlayerPrefs.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.Progress;

public class PlayerCarListTests
{
    [Fact]
    public void The_showroom_offers_six_distinct_drivable_cars_with_the_first_one_free()
    {
        using var f = new ProgressFixture(shippedCars: true);
        var cars = QM_PlayerCars.Instance!.cars;
        Assert.True(cars.Length >= 6, $"{cars.Length} cars");
        Assert.True(cars[0].unlocked || cars[0].price <= 0, "a new player owns a car");
        Assert.True(cars.Skip(1).All(c => c.price > 0 && !c.unlocked), "the rest are for sale");
        // Comparing the distinct count with the length fails as soon as two entries share a name,
        // and likewise for mass and display name below.
        Assert.Equal(cars.Length, cars.Select(c => c.playerCar!.name).Distinct().Count());
        Assert.Equal(cars.Length, cars.Select(c => c.playerCar!.GetComponent<Rigidbody>()!.mass).Distinct().Count());
        Assert.Equal(cars.Length, cars.Select(c => c.vehicleName).Distinct().Count());

        foreach (var car in cars)
        {
            var template = car.playerCar!;
            Assert.NotNull(template.GetComponent<VEX_CarController>());
            Assert.NotNull(template.GetComponent<QM_Player>());
            var customizer = template.GetComponentInChildren<VEX_Customizer>(true)!;
            Assert.False(customizer.autoSave, $"{template.name} saves its loadout only when told to");
            // The test drive's car of the same design keeps its own loadout, ownership and damage keys.
            Assert.False(CarTemplates.All.Contains(customizer.saveFileName), customizer.saveFileName);
        }
        Assert.Equal(0, f.Count(LogType.Error));
    }

    [Fact]
    public void A_tried_paint_is_only_stored_once_the_loadout_is_saved()
    {
        using var f = new ProgressFixture(shippedCars: true);
        TestDriveScene.BuildFlatGround(Vector3.Zero, 50f, 50f);
        var template = QM_PlayerCars.Instance!.cars[1].playerCar!;
        var car = Object.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // Ten steps let the new car start up before its customizer is used.
        f.host.Step(10, 0.02f);
        var customizer = car.GetComponentInChildren<VEX_Customizer>()!;
        string key = customizer.saveFileName;
        // Null stands for a missing key, so the later comparison also notices a key that painting
        // created.
        string? before = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : null;

        customizer.PaintManager!.Paint(new Color(0.1f, 0.8f, 0.2f, 1f));
        f.host.Step(2, 0.02f);
        Assert.Equal(before, PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : null);

        customizer.Save();
        // The green component of the paint, 0.8, shows that the saved text holds the new colour.
        Assert.Contains("0.8", PlayerPrefs.GetString(key));
    }
}
