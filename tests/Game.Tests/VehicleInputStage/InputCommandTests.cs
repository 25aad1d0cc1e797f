/*
 * Calls the input manager's command methods and checks what they do to the player's car: driving
 * aids, lights and gearbox. The commands go from the manager to the car's input stage, which must
 * be enabled and whose car must be controllable for them to act. The fixture collects informer
 * texts in a list, so tests can check both the change and the message.
 */
using Engine;

namespace Game.Tests.VehicleInputStage;

public class InputCommandTests
{
    [Fact]
    public void Aid_commands_toggle_the_cars_aids_and_tell_the_informer_only_with_input_debugging_on()
    {
        using var f = new InputStageFixture();
        var m = InputStageFixture.Manager;
        var s = f.car.Stability!;
        (s.ABS, s.ESP, s.TCS, s.steeringHelper, s.tractionHelper, s.angularDragHelper) = (true, true, true, true, true, false);
        // Five aids start on and one off, so the flipped result below shows that each command
        // toggles its own aid, in both directions, and does not just switch it off.
        m.ABS(); m.ESP(); m.TCS(); m.SteeringHelper(); m.TractionHelper(); m.AngularDragHelper();
        Assert.Equal((false, false, false, false, false, true), (s.ABS, s.ESP, s.TCS, s.steeringHelper, s.tractionHelper, s.angularDragHelper));
        Assert.Empty(f.informer);

        f.stage.VEXSettings.useInputDebugger = true;
        m.ABS();
        m.AngularDragHelper();
        // The first round left ABS off and the angular drag helper on, so the second toggles
        // report True and False: the message carries the new state, not the old one.
        Assert.Equal(["Switched ABS To True", "Switched Angular Drag Helper To False"], f.informer);
    }

    [Fact]
    public void Commands_change_nothing_while_the_car_is_not_controllable()
    {
        using var f = new InputStageFixture();
        var m = InputStageFixture.Manager;
        f.car.canControl = false;
        var s = f.car.Stability!;
        // ABS is compared with its earlier value, while the low beam is expected to be off, as it
        // was at the start.
        bool abs = s.ABS;
        m.ABS();
        m.LowBeamHeadlights();
        Assert.Equal(abs, s.ABS);
        Assert.False(f.car.Lights!.lowBeamHeadlights);
    }

    [Fact]
    public void Indicator_commands_exclude_each_other_and_the_high_beam_follows_its_key()
    {
        using var f = new InputStageFixture();
        var m = InputStageFixture.Manager;
        var l = f.car.Lights!;
        m.IndicatorLeftlights();
        Assert.Equal((true, false, false), (l.indicatorsLeft, l.indicatorsRight, l.indicatorsAll));
        // No indicator is switched off in between, so each command has to clear the one set before
        // it.
        m.IndicatorRightlights();
        Assert.Equal((false, true, false), (l.indicatorsLeft, l.indicatorsRight, l.indicatorsAll));
        m.Indicatorlights();
        Assert.Equal((false, false, true), (l.indicatorsLeft, l.indicatorsRight, l.indicatorsAll));
        m.HighBeamHeadlights(true);
        Assert.True(l.highBeamHeadlights);
        m.HighBeamHeadlights(false);
        Assert.False(l.highBeamHeadlights);
    }

    [Fact]
    public void The_neutral_key_shifts_to_and_from_neutral_by_turns()
    {
        using var f = new InputStageFixture(gearbox: true);
        f.stage.VEXSettings.useInputDebugger = true;
        var gearbox = f.car.Gearbox!;
        // The neutral key is tested in manual mode. The AutomaticGear call further down must
        // change the mode itself as well as the selector.
        gearbox.transmissionType = VEX_Gearbox.TransmissionType.Manual;
        InputStageFixture.Manager.GearShiftToN();
        Assert.Equal(VEX_Gearbox.CurrentGearState.GearState.Neutral, gearbox.currentGearState.gearState);
        InputStageFixture.Manager.GearShiftToN();
        Assert.Equal(VEX_Gearbox.CurrentGearState.GearState.InForwardGear, gearbox.currentGearState.gearState);
        Assert.Equal(["Shifted To N", "Shifted From N"], f.informer);

        InputStageFixture.Manager.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.R);
        Assert.Equal((VEX_Gearbox.TransmissionType.Automatic_DNRP, VEX_Gearbox.SemiAutomaticDNRPGear.R), (gearbox.transmissionType, gearbox.automaticGearSelector));
        Assert.Equal("Automatic Gearbox = R", f.informer[^1]);
    }

    [Fact]
    public void A_disabled_stage_no_longer_answers_commands()
    {
        using var f = new InputStageFixture();
        var l = f.car.Lights!;
        f.stage.enabled = false;
        InputStageFixture.Manager.LowBeamHeadlights();
        // This also guards the last assertion: had the disabled stage toggled the light, the next
        // command would turn it off again. The same would happen if enabling the stage again made
        // it answer one command twice.
        Assert.False(l.lowBeamHeadlights);
        f.stage.enabled = true;
        InputStageFixture.Manager.LowBeamHeadlights();
        Assert.True(l.lowBeamHeadlights);
    }
}
