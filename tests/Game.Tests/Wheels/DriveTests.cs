using System.Numerics;
using Engine;
using Game.Tests.Vehicle;

namespace Game.Tests.Wheels;

public class DriveTests
{
    [Fact]
    public void Full_throttle_on_flat_asphalt_drives_straight_and_gains_speed()
    {
        using var f = new VehicleFixture();
        var car = WheelFixture.DefaultCarOnAsphalt(f);
        var start = car.transform.position;
        float startYaw = car.transform.eulerAngles.Y;
        var speeds = new List<float>();
        for (int s = 0; s < 10; s++)
        {
            for (int i = 0; i < 50; i++)
            {
                car.Inputs!.throttleInput = 1f;
                f.Step();
            }
            speeds.Add(car.speed);
        }
        var end = car.transform.position;

        // Faster every second of the ten, and well on the way to highway speed.
        for (int s = 1; s < speeds.Count; s++) Assert.True(speeds[s] > speeds[s - 1], $"second {s + 1}: {speeds[s]} km/h after {speeds[s - 1]}");
        Assert.InRange(speeds[^1], 60f, 200f);
        Assert.True(car.currentGear >= 1, "shifted up at least once");
        // Straight: the heading holds within two degrees and the car stays in its lane over more than 100 m.
        Assert.True(end.Z - start.Z > 100f);
        Assert.InRange(Mathf.DeltaAngle(startYaw, car.transform.eulerAngles.Y), -2f, 2f);
        Assert.InRange(end.X - start.X, -1.5f, 1.5f);
        Assert.Empty(f.errors);
    }
}
