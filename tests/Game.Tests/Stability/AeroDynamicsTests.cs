/*
 * Checks the forces, centre of mass and automatic righting of VEX_AeroDynamics on a car that
 * floats without gravity. Aero builds the car and runs one frame. The force tests then set
 * velocity and input by hand, call FixedUpdate directly and read the body's pending force, while
 * the righting test runs whole steps so that the timer can build up.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Game.Tests.Wheels;

namespace Game.Tests.Stability;

public class AeroDynamicsTests
{
    /// <summary>The drivetrain car with an aerodynamics part, floating without gravity, after its first frame.</summary>
    private static VEX_AeroDynamics Aero(VehicleFixture f)
    {
        var car = WheelFixture.Car(rigidbody: true, root => VehicleFixture.Part<VEX_AeroDynamics>(root, "AeroDynamics"));
        // Without gravity the car's weight stays out of the pending force, so its Y shows the
        // downforce alone.
        car.Rigid!.useGravity = false;
        f.Step();
        return car.AeroDynamics!;
    }

    /// <summary>
    /// The sign of the speed drops out in the square: −20 m/s gives 10 · 400 · 0.15 = 600 N, the
    /// same as +20. Off the ground even 40 m/s gives nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 150f)]
    [InlineData(20f, true, 600f)]
    [InlineData(40f, true, 2400f)]
    [InlineData(-20f, true, 600f)]
    [InlineData(40f, false, 0f)]
    public void Downforce_grows_with_the_square_of_speed_while_on_the_ground(float z, bool grounded, float down)
    {
        using var f = new VehicleFixture();
        var aero = Aero(f);
        var car = aero.CarController!;
        var body = car.Rigid!;
        car.FrontAxle!.isGrounded = grounded;
        body.velocity = new Vector3(0f, 0f, z);
        aero.FixedUpdate();
        // 10 · z² · 0.15 in all, a quarter at each wheel; drag and rolling resistance act along the road.
        Assert.Equal(-down, body.pendingForce.Y, 1);
    }

    [Fact]
    public void Air_and_rolling_resistance_hold_the_car_back_and_throttle_lifts_body_drag()
    {
        using var f = new VehicleFixture();
        var aero = Aero(f);
        var car = aero.CarController!;
        var body = car.Rigid!;
        car.FrontAxle!.isGrounded = true;
        body.drag = 0.05f;
        // The 0.05 set above has to come back when the throttle is released, although the drag is
        // zero in between, so the part must have remembered it.
        aero.defaultDrag = -1f;
        body.velocity = new Vector3(0f, 0f, 40f);
        car.throttleInput_V = 1f;
        aero.FixedUpdate();
        // Air: 10 · 40 · (0.5 − 0.465 · 0.5) = 107 N; no rolling resistance at full throttle.
        Assert.InRange(body.pendingForce.Z, -108f, -106f);
        Assert.Equal(0f, body.drag);

        // The physics step uses up the force of the first call, so the second reading starts
        // afresh; it also changes the velocity, which is why that is set again.
        f.host.FixedStep();
        body.velocity = new Vector3(0f, 0f, 40f);
        car.throttleInput_V = 0f;
        aero.FixedUpdate();
        // The step in between pitched the body a little on its springs' downforce, so allow a newton.
        Assert.InRange(body.pendingForce.Z, -608f, -606f);
        Assert.Equal(0.05f, body.drag);
    }

    [Fact]
    public void The_centre_of_mass_sits_at_the_marker()
    {
        using var f = new VehicleFixture();
        var aero = Aero(f);
        Assert.Equal("COM", aero.COM.name);
        Assert.Same(aero.transform, aero.COM.parent);
        Assert.Equal(new Vector3(0f, -0.3f, 0f), aero.CarController!.Rigid!.centerOfMass);
    }

    [Theory]
    [InlineData(7f, true)]
    // A hair over 8, so that rounding in the body's velocity cannot make it 7.99999 km/h.
    [InlineData(8.001f, false)]
    public void A_car_on_its_side_is_put_upright_after_three_seconds_when_slower_than_8_kmh(float kmh, bool reset)
    {
        using var f = new VehicleFixture();
        var aero = Aero(f);
        var car = aero.CarController!;
        car.transform.rotation = Quaternion.Euler(0f, 30f, 90f);
        float y = car.transform.position.Y;
        void Roll(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Set before each step so that the speed cannot drift across the 8 km/h limit;
                // dividing by 3.6 turns km/h into m/s.
                car.Rigid!.velocity = car.transform.forward * (kmh / 3.6f);
                f.Step();
            }
        }
        // 148 steps end just short of three seconds, so the car must still lie on its side; five
        // more pass the limit.
        Roll(148);
        Assert.Equal(90f, car.transform.eulerAngles.Z, 1);
        Roll(5);
        if (reset)
        {
            Assert.Equal(0f, Mathf.DeltaAngle(0f, car.transform.eulerAngles.Z), 1);
            Assert.Equal(30f, car.transform.eulerAngles.Y, 1);
            Assert.True(car.transform.position.Y > y + 2.9f);
            Assert.True(aero.autoResetTimer < 0.2f);
        }
        else
        {
            Assert.Equal(90f, car.transform.eulerAngles.Z, 1);
            Assert.Equal(0f, aero.autoResetTimer);
        }
    }
}
