/*
 * Checks the two triggers that open customisation by calling OnTriggerEnter directly with a
 * collider of a spawned car. One hands the car to a VEX_CustomizationDemo, which takes it to a
 * pose and removes the driver's control. The other opens the customisation panel of a
 * VEX_UIManager. Both log an error when their partner is not in the scene.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.VehicleCustomization;

/// <summary>The two scene triggers that open customisation when a customisable car drives into them.</summary>
public class CustomizationTriggerTests
{
    /// <summary>
    /// Wheel colliders are passed over, so the trigger is entered by a part of the body. Inactive
    /// children are searched as well.
    /// </summary>
    private static Collider BodyCollider(VEX_CarController car) => car.GetComponentsInChildren<Collider>(true).First(c => c is not WheelCollider);

    [Fact]
    public void The_trigger_hands_the_car_to_the_demo_and_offers_itself_again_once_the_car_is_30_m_away()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var spot = new GameObject("Customization Spot");
        var area = new GameObject("Trigger Area", spot.transform);
        var trigger = spot.AddComponent<VEX_CustomizationTrigger>();
        trigger.trigger = area;
        var pose = new GameObject("Customization Pose");
        pose.transform.position = new Vector3(4f, 0.05f, 10f);
        var demo = new GameObject("Demo").AddComponent<VEX_CustomizationDemo>();
        demo.location = pose.transform;
        // Control is switched on first, so finding it off later proves that the handover took it
        // away.
        VEX.SetControl(car, true);

        // A collider that is not on a car opens nothing.
        trigger.OnTriggerEnter(new GameObject("Cone").AddComponent<BoxCollider>());
        Assert.Null(demo.vehicle);

        trigger.OnTriggerEnter(BodyCollider(car));
        Assert.Same(car, demo.vehicle);
        Assert.Same(car, trigger.vehicle);
        Assert.False(area.activeSelf);
        Assert.False(car.canControl);
        Assert.True(Vector3.Distance(pose.transform.position, car.transform.position) < 0.5f);

        // The spot stands at the origin, so 29 m is still inside the 30 m limit and 31 m is
        // outside it.
        VEX.Transport(car, new Vector3(0f, 0.05f, 29f), Quaternion.Identity);
        f.Step(2);
        Assert.False(area.activeSelf);
        VEX.Transport(car, new Vector3(0f, 0.05f, 31f), Quaternion.Identity);
        f.Step(2);
        Assert.True(area.activeSelf);
        Assert.Null(trigger.vehicle);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_station_opens_the_dashboards_customisation_panel_and_each_trigger_says_what_it_misses()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var station = new GameObject("Station").AddComponent<VEX_CustomizationStation>();
        var spot = new GameObject("Spot").AddComponent<VEX_CustomizationTrigger>();

        station.OnTriggerEnter(BodyCollider(car));
        spot.OnTriggerEnter(BodyCollider(car));
        // The messages are compared in order, so the station has to be entered before the spot.
        Assert.Equal(["VEX_UIManager couldn't be found in the scene.", "VEX_CustomizationDemo couldn't be found in the scene."], f.Errors);
        // The two expected errors are cleared so that the last check sees just what the second
        // part logs.
        f.Errors.Clear();

        var ui = new GameObject("Dashboard").AddComponent<VEX_UIManager>();
        ui.customization = new GameObject("Customization Panel");
        ui.customization.SetActive(false);
        station.OnTriggerEnter(BodyCollider(car));
        Assert.True(ui.customization.activeSelf);
        Assert.Empty(f.Errors);
    }
}
