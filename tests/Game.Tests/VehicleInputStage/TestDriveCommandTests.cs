/*
 * Opens the whole test drive without a display and checks that commands called on the input
 * manager change the player car's lights, gearbox and engine.
 */
using Engine;
using Game.Tests.Support;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.VehicleInputStage;

public class TestDriveCommandTests
{
    [Fact]
    public void In_the_test_drive_the_input_managers_commands_reach_the_player_car_through_its_input_stage()
    {
        var host = HeadlessTestDrive.Open();
        // Thirty steps of 0.02 make 0.6 simulated seconds, run before the player car is looked up.
        host.Step(30, 0.02f);
        var player = VEX_SceneManager.Instance.activePlayerVehicle!;
        var m = VEX_InputManager.Instance;

        m.LowBeamHeadlights();
        Assert.True(player.Lights!.lowBeamHeadlights);
        m.GearShiftToN();
        Assert.Equal(VEX_Gearbox.CurrentGearState.GearState.Neutral, player.Gearbox!.currentGearState.gearState);
        m.GearShiftToN();
        m.StopEngine();
        Assert.False(player.Engine!.engineRunning);
        // Opening the drive must leave exactly one set of touch controls.
        Assert.Single(Object.FindObjectsOfType<VEX_MobileInputs>());
    }
}
