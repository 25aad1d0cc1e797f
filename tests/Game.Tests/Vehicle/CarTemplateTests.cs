/*
 * Checks the cars that code builds by default: the axles and wheels made by the create calls, the
 * layout of the registered default template, and the body centre and extent measured from the
 * renderers. The create calls are made twice in a row because a repeat must add nothing, and
 * CreateWheels needs an axle that CreateDefaultAxles has already made.
 */
using System.Numerics;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;
using Kavrolo;

namespace Game.Tests.Vehicle;

public class CarTemplateTests
{
    [Fact]
    public void Axle_manager_and_axle_make_their_default_parts_once()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        var manager = VehicleFixture.Part<VEX_Axles>(root, "Axles");
        manager.CreateDefaultAxles();
        manager.CreateDefaultAxles();
        Assert.Equal(["VEX_Axle_Front", "VEX_Axle_Rear"], manager.Axles.Select(a => a.name));
        var (front, rear) = (manager.Axles[0], manager.Axles[1]);
        Assert.True(front.isSteer && front.isBrake && !front.isHandbrake);
        Assert.True(rear.isBrake && rear.isHandbrake && !rear.isSteer);
        Assert.Equal(0.65f, rear.brakeMultiplier);

        front.CreateWheels();
        front.CreateWheels();
        // One wheel per side; a repeat that added a new pair would give four.
        Assert.Equal(2, front.GetComponentsInChildren<VEX_WheelCollider>(true).Length);
        Assert.Equal("WheelCollider_L", front.leftWheelCollider!.name);
        Assert.Same(front, front.rightWheelCollider!.connectedAxle);
        Assert.NotNull(front.rightWheelCollider.WheelCollider);
    }

    [Fact]
    public void Default_car_template_is_a_rear_driven_car_with_a_steered_front()
    {
        using var f = new VehicleFixture();
        // A copy is examined, so the links checked below must lead to the copy's own parts.
        var car = VehicleFixture.Copy(Templates.Get(VehicleTemplates.DefaultCarName)!);
        Assert.Equal("VEX_Axle_Front", car.FrontAxle!.name);
        Assert.Equal("VEX_Axle_Rear", car.RearAxle!.name);
        Assert.Equal([car.RearAxle], car.PoweredAxles);
        Assert.Equal([car.FrontAxle], car.SteeredAxles);
        Assert.Same(car.RearAxle, car.Differential!.connectedAxle);
        Assert.Equal(0.35f, car.AllWheelColliders[0].WheelCollider!.radius);
        Assert.NotNull(car.Inputs);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Centre_position_sits_at_the_middle_of_the_visible_body_and_moves_with_the_car()
    {
        using var f = new VehicleFixture();
        var root = VehicleFixture.Root();
        root.AddComponent<VEX_CarController>();
        var body = new GameObject("Body", root.transform);
        // The box sits off the car's origin, so a centre taken from the root's position alone
        // would fail.
        body.transform.localPosition = new Vector3(0f, 0.6f, 0.2f);
        body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1.8f, 1f, 4f);
        body.AddComponent<MeshRenderer>();
        var car = VehicleFixture.Spawn(root);
        car.transform.position = new Vector3(10f, 0f, 0f);

        Assert.Equal(new Vector3(10f, 0.6f, 0.2f), car.CenterPosition);
        car.transform.position = new Vector3(0f, 0f, 5f);
        // Read again after a move: z is 5 + 0.2, so a world position kept from the first read
        // would be wrong.
        Assert.Equal(new Vector3(0f, 0.6f, 5.2f), car.CenterPosition);
        // Half of the longest side of the 1.8 x 1 x 4 box.
        Assert.Equal(2f, VEX_GetBounds.MaxBoundsExtent(car.gameObject), 3);
    }
}
