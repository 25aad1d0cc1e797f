/*
 * Plays one 20 s script of throttle, steering and brake on the sports car, 1000 physics steps in a
 * row, and judges the drive afterwards from what it recorded. The loop sets the pedals, steps the
 * fixture's host and then logs speed, gear and heading, so each entry holds the state after its
 * own input was applied. Wheel model angles are sampled in short time windows on the way. The
 * assertions then cut the log by time into the phases of the script.
 */
using System.Numerics;
using Engine;
using Kavrolo;

namespace Game.Tests.Drive;

public class SportsCarDriveTests
{
    private sealed record Log(float time, float speed, int gear, float heading);

    [Fact]
    public void A_twenty_second_scripted_drive_accelerates_shifts_up_turns_as_steered_and_stops_under_braking()
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var input = car.Inputs!;
        var log = new List<Log>();
        float heading = 0f;
        var upshifts = new List<int>();
        int lastGear = car.currentGear;
        float wheelSteerWhileRight = 0f, wheelSteerWhileLeft = 0f;
        var frontLeftModel = car.FrontAxle!.leftWheelModel!.transform;
        // Taken relative to the car, so that the body pitching or turning doesn't count as the
        // wheel spinning.
        var spinBefore = Quaternion.Inverse(car.transform.rotation) * frontLeftModel.rotation;
        bool spun = false;

        for (int i = 0; i < 1000; i++)
        {
            float t = i * 0.02f;
            // 0-10 s flat out, 10-12.5 s steer right, 12.5-14 s steer left, then full brake to the end.
            (input.throttleInput, input.steerInput, input.brakeInput) = t switch
            {
                < 10f => (1f, 0f, 0f),
                < 12.5f => (0.3f, 0.5f, 0f),
                < 14f => (0.3f, -0.5f, 0f),
                _ => (0f, 0f, 1f),
            };
            f.Step();
            // The last value is passed back in so that the heading runs on past 180° instead of
            // jumping to -180°.
            heading = DriveFixture.Heading(car, heading);
            if (car.currentGear > lastGear) upshifts.Add(car.currentGear);
            lastGear = car.currentGear;
            log.Add(new Log(t, car.speed, car.currentGear, heading));
            if (t is > 12f and < 12.5f) wheelSteerWhileRight = SteerOfModel(car, frontLeftModel);
            if (t is > 13.5f and < 14f) wheelSteerWhileLeft = SteerOfModel(car, frontLeftModel);
            // The absolute value is needed because q and -q are the same rotation. A dot of 0.999
            // is the cosine of half the angle, so a turn of more than about 5° counts. Several
            // steps are sampled because a wheel near a whole turn would look unmoved in one of
            // them.
            if (t is > 2f and < 2.1f) spun |= MathF.Abs(Quaternion.Dot(spinBefore, Quaternion.Inverse(car.transform.rotation) * frontLeftModel.rotation)) < 0.999f;
        }

        Assert.Empty(f.errors);
        var at10 = log.Last(l => l.time < 10f);
        Assert.True(at10.speed > 110f, $"full throttle for 10 s should pass 110 km/h, reached {at10.speed:F1}");
        // Each entry is paired with the one 50 steps, or 1 s, later, which lets the speed dip
        // briefly during a shift.
        Assert.True(log.Where(l => l.time < 10f).Zip(log.Skip(50).Where(l => l.time < 10f)).All(p => p.Second.speed > p.First.speed),
            "the speed rises over every second of full throttle");
        // Gears count from zero, so 1, 2, 3 are second, third and fourth. Just the first three are
        // compared, as later shifts may repeat a gear.
        Assert.True(upshifts.Count >= 3 && upshifts.Take(3).SequenceEqual([1, 2, 3]), $"shifts up 1st→2nd→3rd→4th, shifted to {string.Join(",", upshifts)}");

        float headingAtTurn = log.Last(l => l.time < 10f).heading;
        float headingAfterRight = log.Last(l => l.time < 12.5f).heading;
        float headingAfterLeft = log.Last(l => l.time < 14f).heading;
        Assert.True(headingAfterRight - headingAtTurn > 15f, $"steering right turns right: {headingAtTurn:F1}° → {headingAfterRight:F1}°");
        Assert.True(headingAfterLeft < headingAfterRight - 5f, $"steering left turns back left: {headingAfterRight:F1}° → {headingAfterLeft:F1}°");
        Assert.True(wheelSteerWhileRight > 2f && wheelSteerWhileLeft < -2f, $"the front wheel model steers with the wheels: {wheelSteerWhileRight:F1}° then {wheelSteerWhileLeft:F1}°");
        Assert.True(spun, "the wheel models spin while the car drives");

        var end = log[^1];
        Assert.True(MathF.Abs(end.speed) < 1f, $"six seconds of full brake stop the car, still at {end.speed:F1} km/h");
    }

    // The model's heading against the car's, in degrees, positive to the right; read off its axle line, which the spin leaves alone.
    private static float SteerOfModel(VEX_CarController car, Transform model)
    {
        // A wheel steered 30° right has its axle at about (0.87, 0, -0.5) in car space, and
        // atan2(0.5, 0.87) gives +30°.
        var axle = car.transform.InverseTransformDirection(model.right);
        return MathF.Atan2(-axle.Z, axle.X) * 180f / MathF.PI;
    }
}
