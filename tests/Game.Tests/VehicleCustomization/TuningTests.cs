/*
 * Checks single tuning setters at their edges: clamping, replaced values, settings the car has no
 * parts for, and a restore that comes very early. Each test calls the customization manager and
 * compares the value on the colliders or lights with the one in the loadout, in memory or as
 * stored. The values can differ by design, as the suspension target is stored one way round and
 * applied the other.
 */
using Engine;
using Kavrolo;
using static Game.Tests.VehicleCustomization.CustomizationFixture;

namespace Game.Tests.VehicleCustomization;

public class TuningTests
{
    /// <summary>
    /// The value is clamped to 0..1 and stored, and the spring gets one minus it: 1.4 is stored as
    /// 1 and applied as 0, -2 as 0 and 1, 0.25 as 0.25 and 0.75.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1f, 0f)]
    [InlineData(-2f, 0f, 1f)]
    [InlineData(0.25f, 0.25f, 0.75f)]
    public void The_suspension_target_is_clamped_stored_and_applied_the_other_way_round(float asked, float stored, float springTarget)
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        Customizer(car).CustomizationManager!.SetFrontSuspensionsTargetPos(asked);

        Assert.Equal(stored, Customizer(car).loadout!.customizationData.suspensionTargetFront);
        // Five decimals are enough here because the applied target is the result of a subtraction;
        // the stored value below is compared exactly.
        Assert.Equal(springTarget, car.FrontAxle!.leftWheelCollider!.WheelCollider!.suspensionSpring.targetPosition, 5);
        Assert.Equal(springTarget, car.FrontAxle.rightWheelCollider!.WheelCollider!.suspensionSpring.targetPosition, 5);
        Assert.Equal(stored, Stored(CarTemplates.SportsCar).GetProperty("customizationData").GetProperty("suspensionTargetFront").GetSingle());
    }

    /// <summary>
    /// The limit itself is included: 0.01 and anything below, negative values too, become 0.05,
    /// whereas 0.0101 is kept as asked.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    [InlineData(0.0101f, 0.0101f)]
    public void A_suspension_travel_of_next_to_nothing_becomes_five_centimetres(float asked, float applied)
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        Customizer(car).CustomizationManager!.SetRearSuspensionsDistances(asked);

        Assert.Equal(applied, car.RearAxle!.rightWheelCollider!.WheelCollider!.suspensionDistance);
        // The loadout records the replaced value and not the one asked for, so the next car gets
        // the same travel.
        Assert.Equal(applied, Customizer(car).loadout!.customizationData.suspensionDistanceRear);
    }

    [Fact]
    public void Smoke_colour_on_a_car_without_wheel_smoke_stores_nothing()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        // Our cars smoke at every wheel; this one has its emitters taken away.
        car.Particles!.wheelParticles = [];
        // Holds the live record, not its text, so a colour written by the setter would show up in
        // the last line.
        var data = Customizer(car).loadout!.customizationData;
        var before = data.wheelSmokeColor;

        Customizer(car).CustomizationManager!.SetSmokeColor(new Engine.Color(1f, 0f, 0f, 1f));

        Assert.Equal(before, data.wheelSmokeColor);
    }

    [Fact]
    public void Headlight_colour_recolours_the_low_and_high_beams_only_and_reaches_the_next_car()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var lights = car.Lights!;
        Assert.NotEmpty(lights.Headlights);
        var own = lights.Headlights[0].GetLightColor();
        // A car without stored choices takes its headlight colour from its own first headlight.
        Assert.Equal(own, Customizer(car).loadout!.customizationData.headlightColor);
        // ToDictionary reads the colours of the remaining lights at once, before the change, so
        // each lamp is later compared with its own earlier colour.
        var others = lights.lights.Where(l => !lights.Headlights.Contains(l)).ToDictionary(l => l, l => l.GetLightColor());
        var amber = new Engine.Color(1f, 0.7f, 0.2f, 1f);

        Customizer(car).CustomizationManager!.SetHeadlightsColor(amber);

        Assert.All(lights.Headlights, l => Assert.Equal(amber, l.GetLightColor()));
        Assert.All(others, p => Assert.Equal(p.Value, p.Key.GetLightColor()));
        Assert.Equal(amber, StoredColor(Stored(CarTemplates.SportsCar).GetProperty("customizationData").GetProperty("headlightColor")));

        // The next car starts from the stored text, so amber on its lamps shows that the colour is
        // applied on loading too.
        var next = f.Spawn(x: 10f);
        Assert.All(next.Lights!.Headlights, l => Assert.Equal(amber, l.GetLightColor()));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Restore_before_the_first_initialisation_keeps_the_car_as_built_and_stores_that()
    {
        using var f = new CustomizationFixture();
        // Instantiated directly, with no frame stepped, so that Restore is called before the
        // customizer has taken its first reading of the car.
        var car = Engine.Object.Instantiate(CarTemplates.Get(CarTemplates.SportsCar)!, new System.Numerics.Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity);
        var wheel = car.FrontAxle!.leftWheelCollider!.WheelCollider!;
        var (spring, damper, travel) = (wheel.suspensionSpring.spring, wheel.suspensionSpring.damper, wheel.suspensionDistance);

        Customizer(car).CustomizationManager!.Restore();
        // Lets the regular start run after the early Restore; it must neither overwrite the built
        // figures with empty ones nor leave the record unwritten.
        f.Step(5);

        // Spring, damper and travel are compared as one tuple with the values read before Restore,
        // and then the same three in the stored text.
        Assert.Equal((spring, damper, travel), (wheel.suspensionSpring.spring, wheel.suspensionSpring.damper, wheel.suspensionDistance));
        var stored = Stored(CarTemplates.SportsCar).GetProperty("customizationData");
        Assert.Equal(spring, stored.GetProperty("suspensionSpringForceFront").GetSingle());
        Assert.Equal(damper, stored.GetProperty("suspensionDamperFront").GetSingle());
        Assert.Equal(travel, stored.GetProperty("suspensionDistanceFront").GetSingle());
    }
}
