/*
 * Holds real keys in a headless test drive and follows the player car's nitrous from boosting to
 * an empty charge.
 */
using Engine;
using Game.Tests.Support;
using Kavrolo;
using Debug = Engine.Debug;

namespace Game.Tests.VehicleAddons;

public class TestDriveNitrousTests
{
    [Fact]
    public void In_the_test_drive_holding_W_and_N_boosts_the_player_car_until_the_charge_runs_out()
    {
        var host = HeadlessTestDrive.Open();
        host.Step(30, 0.02f);
        var player = VEX_SceneManager.Instance.activePlayerVehicle!;
        var nos = player.OtherAddonsManager!.Nos!;

        Keyboard.current.SetKey(Key.W, true);
        Keyboard.current.SetKey(Key.N, true);
        host.Step(50, 0.02f);
        Assert.True(nos.nosInUse);
        Assert.Equal(1f, player.nosInput_V);
        Assert.True(nos.amount < 0.75f, $"a second of boost uses a third of the charge, {nos.amount:F2} left");

        // With the first 50 frames this makes 4 s of holding N, past the 3 s charge, so the boost
        // ends with the button still down.
        host.Step(150, 0.02f);
        Assert.False(nos.nosInUse);
        Assert.Equal(0f, player.nosInput_V);
        // The keyboard is reached through a static, so held keys would outlast this test unless
        // released.
        Keyboard.current.SetKey(Key.N, false);
        Keyboard.current.SetKey(Key.W, false);
    }
}
