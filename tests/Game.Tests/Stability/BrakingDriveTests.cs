using System.Numerics;
using Engine;
using Object = Engine.Object;
using Game.Tests.Vehicle;
using Game.Tests.Wheels;

namespace Game.Tests.Stability;

public class BrakingDriveTests
{
    /// <summary>
    /// The default car driven up to 100 km/h on flat asphalt, then full brake with a little steering (0.1, about 4°
    /// at the wheels) until it stands. Only the anti-lock brakes are left as the preset has them or switched off; the
    /// aids that turn the body themselves are off, so any turn comes from the tyres.
    /// </summary>
    private static (float heading, float speed, int absSteps) BrakeAndSteerFrom100(bool abs)
    {
        using var f = new VehicleFixture();
        var car = WheelFixture.DefaultCarOnAsphalt(f);
        var inputs = car.Inputs!;
        for (int i = 0; i < 1500 && car.speed < 100f; i++)
        {
            inputs.throttleInput = 1f;
            f.Step();
        }
        Assert.True(car.speed >= 100f);

        var stability = car.Stability!;
        Assert.True(stability.ABS);
        stability.ABS = abs;
        stability.ESP = stability.steeringHelper = stability.tractionHelper = stability.angularDragHelper = false;
        float yaw = car.transform.eulerAngles.Y;
        int absSteps = 0;
        for (int i = 0; i < 500 && car.speed > 1f; i++)
        {
            inputs.throttleInput = 0f;
            inputs.brakeInput = 1f;
            inputs.steerInput = 0.1f;
            f.Step();
            if (stability.ABSEngaged) absSteps++;
        }
        return (Mathf.DeltaAngle(yaw, car.transform.eulerAngles.Y), car.speed, absSteps);
    }

    [Fact]
    public void With_abs_a_car_braking_from_100_kmh_still_turns_and_with_locked_wheels_it_hardly_does()
    {
        var with = BrakeAndSteerFrom100(abs: true);
        var without = BrakeAndSteerFrom100(abs: false);

        Assert.True(with.speed <= 1f && without.speed <= 1f, "both stop");
        Assert.True(with.absSteps > 50);
        Assert.Equal(0, without.absSteps);
        // Steered right, the car turns right while its tyres roll; locked tyres slide on nearly straight.
        Assert.True(with.heading > 30f, $"with ABS the car turned {with.heading}°");
        Assert.InRange(without.heading, -20f, 20f);
        Assert.True(with.heading > 3f * MathF.Abs(without.heading), $"{with.heading}° with ABS against {without.heading}° locked");
    }
}
