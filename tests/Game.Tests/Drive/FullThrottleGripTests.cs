/*
 * Drives the sports car on the flat strip to 100 km/h and measures what three more seconds of full
 * throttle add. GainFrom100 builds a new fixture for each run, so the runs compared share no car
 * or host.
 */
using Kavrolo;

namespace Game.Tests.Drive;

public class FullThrottleGripTests
{
    // Rolling at 100 km/h, three seconds more of full throttle through the player's record: the speed gained.
    private static float GainFrom100(bool tcs, bool nos)
    {
        using var f = new DriveFixture();
        var car = f.Spawn(CarTemplates.SportsCar);
        var record = new VEX_Inputs { throttleInput = 1f };
        VEX_InputManager.Instance.OverrideInputs(record);
        car.Stability!.TCS = tcs;
        // The cap of 1500 steps is 30 s, so a car that can't reach 100 km/h ends the loop and is
        // measured from the speed it has.
        for (int i = 0; i < 1500 && car.speed < 100f; i++) f.Step();
        float start = car.speed;
        record.nosInput = nos ? 1f : 0f;
        f.Step(150);
        return car.speed - start;
    }

    [Fact]
    public void With_the_default_preset_a_strong_car_keeps_gaining_at_full_throttle_and_nitrous_adds_to_it()
    {
        float plainNoAids = GainFrom100(tcs: false, nos: false);
        Assert.True(plainNoAids > 15f, $"without traction control the car gained {plainNoAids:F1} km/h in 3 s from 100 km/h");

        float plain = GainFrom100(tcs: true, nos: false), boosted = GainFrom100(tcs: true, nos: true);
        Assert.True(boosted > plain + 3f, $"nitrous gave {boosted:F1} km/h against {plain:F1} km/h without");
    }
}
