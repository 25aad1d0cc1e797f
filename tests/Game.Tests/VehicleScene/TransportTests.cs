/*
 * Checks VEX.Transport, which puts a car at a new pose and by default also stops it and releases
 * its wheel motors. The forms that take a car act on that car, and the form without one acts on
 * the scene manager's player vehicle. A trailer hooked to the car has to come along in the same
 * relative pose. No frame is stepped between a call and its asserts, so the effects must be there
 * as soon as the call returns.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.VehicleScene;

public class TransportTests : IDisposable
{
    private readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Gives the car everything a transport has to clear, as well as an interpolation mode it has
    /// to leave in place. A spawned car also becomes the player, which the test without a vehicle
    /// argument relies on.
    /// </summary>
    private static VEX_CarController MovingCar(out Rigidbody rigid, out VEX_WheelCollider wheel)
    {
        var car = SceneFixture.Spawn(SceneFixture.CarTemplate(wheel: true));
        rigid = car.Rigid!;
        rigid.interpolation = RigidbodyInterpolation.Interpolate;
        rigid.linearVelocity = new Vector3(1f, 0f, 25f);
        rigid.angularVelocity = new Vector3(0f, 2f, 0f);
        wheel = car.AllWheelColliders.Single();
        // Torque is held twice, on the vehicle's wheel component and on the engine's WheelCollider
        // beneath it. Both are filled so that a reset of just one is noticed.
        wheel.motorTorque = 300f;
        wheel.WheelCollider!.motorTorque = 300f;
        return car;
    }

    [Fact]
    public void Transport_moves_the_car_stops_it_and_releases_the_motors()
    {
        var car = MovingCar(out var rigid, out var wheel);
        var position = new Vector3(10f, 2f, 500f);
        var rotation = Quaternion.Euler(0f, -45f, 0f);

        VEX.Transport(car, position, rotation);

        Assert.True(Vector3.Distance(position, car.transform.position) < 1e-4f);
        Assert.True(Quaternion.Angle(rotation, car.transform.rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, rigid.linearVelocity);
        Assert.Equal(Vector3.Zero, rigid.angularVelocity);
        Assert.Equal(0f, wheel.motorTorque);
        Assert.Equal(0f, wheel.WheelCollider!.motorTorque);
        // Checked last, because a transport that turns interpolation off for the jump has to
        // restore it.
        Assert.Equal(RigidbodyInterpolation.Interpolate, rigid.interpolation);
    }

    [Fact]
    public void Transport_without_a_vehicle_moves_the_player_vehicle()
    {
        var car = MovingCar(out var rigid, out _);
        var position = new Vector3(0f, 0f, 100f);

        VEX.Transport(position, Quaternion.Identity);

        Assert.True(Vector3.Distance(position, car.transform.position) < 1e-4f);
        Assert.Equal(Vector3.Zero, rigid.linearVelocity);
    }

    [Fact]
    public void Transport_keeping_velocity_only_moves_the_car()
    {
        var car = MovingCar(out var rigid, out var wheel);
        var position = new Vector3(-5f, 0f, 40f);

        // Velocity and torque survive this call. The second call, on the same car with true,
        // clears both, so the difference comes from the flag alone.
        VEX.Transport(car, position, Quaternion.Identity, resetVelocity: false);

        Assert.True(Vector3.Distance(position, car.transform.position) < 1e-4f);
        Assert.Equal(new Vector3(1f, 0f, 25f), rigid.linearVelocity);
        Assert.Equal(300f, wheel.motorTorque);

        VEX.Transport(car, Vector3.Zero, Quaternion.Identity, resetVelocity: true);
        Assert.Equal(Vector3.Zero, rigid.linearVelocity);
        Assert.Equal(0f, wheel.motorTorque);
    }

    [Fact]
    public void A_towed_trailer_arrives_behind_the_turned_car_at_the_same_distance_turned_the_same_way()
    {
        var car = SceneFixture.Spawn(SceneFixture.CarTemplate(hitch: true));
        car.transform.position = new Vector3(0f, 0f, 50f);
        var trailerObject = new GameObject("Trailer");
        var trailerRigid = trailerObject.AddComponent<Rigidbody>();
        var trailer = trailerObject.AddComponent<VEX_TrailerController>();
        // The coupling is made by hand: the trailer is marked as attached and given to the hitch.
        // The hitch sits at the car's origin, so it is at z = 50 here.
        trailer.attached = true;
        car.OtherAddonsManager!.TrailerAttacher!.attachedTrailer = trailer;
        // Six metres behind the hitch, slightly angled as if it had been turning.
        trailerObject.transform.position = new Vector3(0f, 0f, 44f);
        trailerObject.transform.rotation = Quaternion.Euler(0f, 10f, 0f);
        trailerRigid.linearVelocity = new Vector3(0f, 0f, 20f);
        var target = new Vector3(100f, 0f, 0f);
        var turned = Quaternion.Euler(0f, 90f, 0f);

        // The car turns from 0 to 90 degrees. The trailer's offset of (0, 0, −6) turns with it
        // into (−6, 0, 0), which from x = 100 gives 94, and its own 10 degrees become 100.
        VEX.Transport(car, target, turned);

        // Facing +x now, so "behind" is six metres toward −x.
        Assert.True(Vector3.Distance(new Vector3(94f, 0f, 0f), trailerObject.transform.position) < 1e-3f, trailerObject.transform.position.ToString());
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 100f, 0f), trailerObject.transform.rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, trailerRigid.linearVelocity);
    }

    [Fact]
    public void Transport_of_no_vehicle_does_nothing()
    {
        VEX.Transport(null!, Vector3.One, Quaternion.Identity);
        VEX.Transport(null!, Vector3.One, Quaternion.Identity, true);
        // No car has been spawned, so there is no player either. All three forms return without
        // logging, whereas SetControl, SetEngine and Repair report a null car as an error.
        VEX.Transport(Vector3.One, Quaternion.Identity);
        Assert.Empty(fx.errors);
    }
}
