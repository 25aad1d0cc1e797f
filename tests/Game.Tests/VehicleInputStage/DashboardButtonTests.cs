/*
 * Taps a dashboard button of each listed kind in a running headless game and checks that the
 * matching function of the player's car changes and that the button's "on" picture agrees with it.
 * The Reads table maps a button kind to a getter on the car, so a single test body serves them
 * all. A new kind needs both an entry there and an InlineData line; without the entry the lookup
 * throws.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.VehicleInputStage;

public class DashboardButtonTests
{
    // What each kind of button switches on the player car, read before and after a tap.
    private static readonly Dictionary<VEX_UI_DashboardButton.ButtonType, Func<VEX_CarController, bool>> Reads = new()
    {
        [VEX_UI_DashboardButton.ButtonType.ABS] = c => c.Stability!.ABS,
        [VEX_UI_DashboardButton.ButtonType.ESP] = c => c.Stability!.ESP,
        [VEX_UI_DashboardButton.ButtonType.TCS] = c => c.Stability!.TCS,
        [VEX_UI_DashboardButton.ButtonType.SteeringHelper] = c => c.Stability!.steeringHelper,
        [VEX_UI_DashboardButton.ButtonType.TractionHelper] = c => c.Stability!.tractionHelper,
        [VEX_UI_DashboardButton.ButtonType.AngularDragHelper] = c => c.Stability!.angularDragHelper,
        [VEX_UI_DashboardButton.ButtonType.Headlights] = c => c.Lights!.lowBeamHeadlights,
        [VEX_UI_DashboardButton.ButtonType.GearToggleManual] = c => c.Gearbox!.transmissionType == VEX_Gearbox.TransmissionType.Manual,
        [VEX_UI_DashboardButton.ButtonType.GearToggleDNRP] = c => c.Gearbox!.transmissionType == VEX_Gearbox.TransmissionType.Automatic_DNRP,
    };

    [Theory]
    [InlineData(VEX_UI_DashboardButton.ButtonType.ABS)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.ESP)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.TCS)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.SteeringHelper)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.TractionHelper)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.AngularDragHelper)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.Headlights)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.GearToggleManual)]
    [InlineData(VEX_UI_DashboardButton.ButtonType.GearToggleDNRP)]
    public void A_tap_switches_the_player_cars_function_and_the_on_picture_follows_it(VEX_UI_DashboardButton.ButtonType kind)
    {
        var host = HeadlessTestDrive.Open();
        // Thirty steps of 0.02 s give the game 0.6 s to settle before the active player car is
        // read; the lookup after it depends on that car being there.
        host.Step(30, 0.02f);
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        var read = Reads[kind];
        var button = new GameObject("Button").AddComponent<VEX_UI_DashboardButton>();
        button.buttonType = kind;
        button.imageOn = new GameObject("On", button.transform);
        // Has to be read before the tap, because the aids and headlights are judged by the change
        // and not by a fixed value.
        bool before = read(car);

        button.OnClicked();

        bool after = read(car);
        // The gear kinds select a mode, so after a tap that mode must be on whatever it was
        // before. The other kinds are toggles and must end at the opposite of their earlier state.
        if (kind is VEX_UI_DashboardButton.ButtonType.GearToggleManual or VEX_UI_DashboardButton.ButtonType.GearToggleDNRP) Assert.True(after);
        else Assert.NotEqual(before, after);
        Assert.Equal(after, button.imageOn.activeSelf);
    }
}
