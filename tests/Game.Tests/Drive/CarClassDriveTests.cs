/*
 * Drives each car through one long run and holds its figures against the range for its class. The
 * car goes flat out for 40 seconds, slows to 100 km/h and then brakes fully to a stop, all on one
 * DriveFixture. Times are counted in simulation steps of 0.02 s, so they do not depend on how fast
 * the test machine is.
 */
using System.Numerics;
using Kavrolo;
using Xunit.Abstractions;

namespace Game.Tests.Drive;

/// <summary>Each car drives like its class: how fast it gets to 100 km/h, how fast it goes, how short it stops.</summary>
public class CarClassDriveTests(ITestOutputHelper output)
{
    public static TheoryData<string, float, float, float, float> Classes => new()
    {
        // car, slowest 0-100 s, fastest 0-100 s, lowest and highest speed after 40 s flat out (km/h)
        { CarTemplates.Hatchback, 7f, 13f, 165f, 215f },
        { CarTemplates.Saloon, 4.5f, 10f, 230f, 265f },
        { CarTemplates.Pickup, 5.5f, 11.5f, 180f, 205f },
        { CarTemplates.MuscleCar, 3.8f, 9.5f, 260f, 295f },
        { CarTemplates.SportsCar, 3.5f, 9.5f, 265f, 300f },
        { CarTemplates.SuperCar, 2.6f, 7.5f, 310f, 345f },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Flat_out_and_braking_figures_fit_the_class(string name, float min0100, float max0100, float minTop, float maxTop)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(name);
        var input = car.Inputs!;
        float? zeroTo100 = null, at80 = null, at120 = null;
        // 2000 steps of 0.02 s make the 40 seconds. Each time below is taken at the first step
        // that reaches the speed, so it is exact to one step.
        for (int i = 1; i <= 2000; i++)
        {
            input.throttleInput = 1f;
            input.brakeInput = 0f;
            input.steerInput = 0f;
            f.Step();
            if (zeroTo100 is null && car.speed >= 100f) zeroTo100 = i * 0.02f;
            if (at80 is null && car.speed >= 80f) at80 = i * 0.02f;
            if (at120 is null && car.speed >= 120f) at120 = i * 0.02f;
        }
        float top = car.speed;

        // Back down to 100 km/h, then a full stop.
        for (int i = 0; i < 1500 && car.speed > 100f; i++)
        {
            (input.throttleInput, input.brakeInput) = (0f, 0.6f);
            f.Step();
        }
        var from = car.transform.position;
        for (int i = 0; i < 1000 && car.speed > 0.5f; i++)
        {
            (input.throttleInput, input.brakeInput) = (0f, 1f);
            f.Step();
        }
        // Measured in a straight line over the ground, leaving out height so that the body's
        // movement on its springs does not count.
        float stop = Vector2.Distance(new(from.X, from.Z), new(car.transform.position.X, car.transform.position.Z));
        // Written before the checks, so the figures are there to read when one of them fails.
        output.WriteLine($"{name}: 0-100 {zeroTo100:F2} s, 80-120 {at120 - at80:F2} s, {top:F0} km/h after 40 s, 100-0 in {stop:F1} m");

        Assert.Empty(f.errors);
        Assert.NotNull(zeroTo100);
        Assert.InRange(zeroTo100!.Value, min0100, max0100);
        Assert.InRange(top, minTop, maxTop);
        Assert.InRange(stop, 28f, 55f);
    }
}
