using Kavrolo;

namespace Game.Tests.Drive;

public class NitrousGainTests
{
    // Full throttle up to the rolling speed through the player's record, then three seconds more with or without the
    // nitrous button held: the speed gained.
    private static float Gain(string carName, float from, bool tcs, bool nos)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(carName);
        car.Stability!.TCS = tcs;
        var record = new VEX_Inputs { throttleInput = 1f };
        VEX_InputManager.Instance.OverrideInputs(record);
        for (int i = 0; i < 3000 && car.speed < from; i++) f.Step();
        float start = car.speed;
        record.nosInput = nos ? 1f : 0f;
        f.Step(150);
        return car.speed - start;
    }

    [Theory]
    [InlineData(CarTemplates.SportsCar, 60f, true)]
    [InlineData(CarTemplates.SportsCar, 100f, true)]
    [InlineData(CarTemplates.SportsCar, 150f, true)]
    [InlineData(CarTemplates.Van, 60f, true)]
    // The strongest car in first gear, where its rear tyres take well under half of what the engine gives.
    [InlineData(CarTemplates.SuperCar, 60f, true)]
    // Without traction control, from a run-up that used to end in a slide the nitrous kept going.
    [InlineData(CarTemplates.SportsCar, 150f, false)]
    public void Nitrous_adds_speed_from_a_rolling_start(string car, float from, bool tcs)
    {
        float plain = Gain(car, from, tcs, nos: false), boosted = Gain(car, from, tcs, nos: true);
        Assert.True(boosted > plain + 0.5f,
            $"{car} from {from} km/h, traction control {(tcs ? "on" : "off")}: {boosted:F1} km/h with nitrous against {plain:F1} without");
    }
}
