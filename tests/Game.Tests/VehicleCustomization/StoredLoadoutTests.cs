/*
 * Plants a loadout with one unusable value in PlayerPrefs, spawns the car and drives it at full
 * throttle. Each record must lead to a single logged error naming the key, leave the stored text
 * as it was, and keep position, speed and suspension finite. The text goes in before the spawn,
 * because the car reads it while coming up.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using static Game.Tests.VehicleCustomization.CustomizationFixture;

namespace Game.Tests.VehicleCustomization;

/// <summary>Stored loadouts with numbers the car cannot take: refused where they are read, the car drives on.</summary>
public class StoredLoadoutTests
{
    /// <summary>
    /// Pairs the stored text with the key the error must name. 1e38 still fits a float but is far
    /// beyond a usable spring, while 1e308 overflows to infinity; 1e12 exceeds the int limit of
    /// 2147483647. The others are non-finite words, negative values, wrong types and indices or
    /// levels out of range.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "{\"customizationData\": {\"initialized\": true, \"suspensionSpringForceFront\": \"NaN\"}}", "suspensionSpringForceFront" },
        { "{\"customizationData\": {\"initialized\": true, \"suspensionDamperRear\": \"Infinity\"}}", "suspensionDamperRear" },
        { "{\"customizationData\": {\"initialized\": true, \"suspensionDistanceFront\": \"-Infinity\"}}", "suspensionDistanceFront" },
        { "{\"customizationData\": {\"initialized\": true, \"suspensionSpringForceRear\": 1e38}}", "suspensionSpringForceRear" },
        { "{\"customizationData\": {\"initialized\": true, \"suspensionDistanceRear\": 1e308}}", "suspensionDistanceRear" },
        { "{\"customizationData\": {\"initialized\": true, \"suspensionDamperFront\": -3500}}", "suspensionDamperFront" },
        { "{\"paint\": \"abc\"}", "paint" },
        { "{\"paint\": \"\"}", "paint" },
        { "{\"paint\": {\"r\": \"abc\", \"g\": 0, \"b\": 0, \"a\": 1}}", "paint" },
        { "{\"engineLevel\": \"three\"}", "engineLevel" },
        { "{\"paint\": 12}", "paint" },
        { "{\"customizationData\": 7}", "customizationData" },
        { "{\"nosLevel\": 40}", "nosLevel" },
        { "{\"spoiler\": -5}", "spoiler" },
        { "{\"neonIndex\": 1e12}", "neonIndex" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_key_is_refused_once_the_car_drives_five_seconds_and_the_stored_text_stays(string stored, string key)
    {
        using var f = new CustomizationFixture();
        PlayerPrefs.SetString(CarTemplates.SportsCar, stored);

        var car = f.Spawn();
        var input = car.Inputs!;
        // 250 steps are the five seconds of the test's name at 0.02 s each. The throttle is set
        // again before each step, so it holds whatever a step does to the input.
        for (int i = 0; i < 250; i++)
        {
            input.throttleInput = 1f;
            f.Step();
        }

        // Counted after the whole drive, so an error repeated on later frames would fail as well.
        var line = Assert.Single(f.Errors);
        Assert.Contains(key + "\" = ", line);
        Assert.Contains(CarTemplates.SportsCar, line);
        Assert.Equal(stored, PlayerPrefs.GetString(CarTemplates.SportsCar));
        var p = car.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the car is at {p}");
        // Finite alone would also pass for a car that stands still; more than 20 km/h shows that
        // it really drives.
        Assert.True(float.IsFinite(car.speed) && car.speed > 20f, $"the car drives at {car.speed} km/h");
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>())
        {
            var spring = wheel.suspensionSpring;
            Assert.True(float.IsFinite(spring.spring) && float.IsFinite(spring.damper) && float.IsFinite(wheel.suspensionDistance));
            Assert.True(float.IsFinite(wheel.rpm));
        }
    }
}
