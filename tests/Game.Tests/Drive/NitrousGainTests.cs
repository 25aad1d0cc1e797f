using Kavrolo;

namespace Game.Tests.Drive;

public class NitrousGainTests
{
    // Full throttle up to the rolling speed through the player's record, then three seconds more with or without the
    // nitrous button held: the speed gained.
    private static float Gain(string carName, float from, bool nos)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(carName);
        var record = new VEX_Inputs { throttleInput = 1f };
        VEX_InputManager.Instance.OverrideInputs(record);
        for (int i = 0; i < 3000 && car.speed < from; i++) f.Step();
        float start = car.speed;
        record.nosInput = nos ? 1f : 0f;
        f.Step(150);
        return car.speed - start;
    }

    [Theory]
    [InlineData(CarTemplates.SportsCar, 60f)]
    [InlineData(CarTemplates.SportsCar, 100f)]
    [InlineData(CarTemplates.SportsCar, 150f)]
    [InlineData(CarTemplates.Van, 60f)]
    public void With_traction_control_nitrous_adds_speed_from_every_rolling_speed(string car, float from)
    {
        float plain = Gain(car, from, nos: false), boosted = Gain(car, from, nos: true);
        Assert.True(boosted > plain + 0.5f, $"{car} from {from} km/h: {boosted:F1} km/h with nitrous against {plain:F1} without");
    }
}
