/*
 * Runs the test drive scene under a hand-stepped host and compares what the dashboard, telemetry
 * panel and informer show with the state of the car. Each test begins with Open, which sets the
 * telemetry switch, loads the scene and hands back the host, the UI manager and the player's car.
 * From there a test either steps the host and lets the scene refresh the panels, or writes car
 * state and calls the panel's own update method, so that no simulation step comes between.
 * Settings such as useTelemetry and useMPH are written to the shared runtime settings instance,
 * not to an object of the test.
 */
using System.Globalization;
using Engine;
using Kavrolo;
using Testing;
using Debug = Engine.Debug;

namespace Game.Tests.VehicleUI;

/// <summary>The package's dashboard, telemetry and informer in the test drive, read as the player sees them.</summary>
public class DashboardTests
{
    /// <summary>
    /// Seconds per step, so fifty steps make one second; the step counts in the tests below are
    /// durations measured with it.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The order matters: content and scene have to be registered before LoadScene can find them,
    /// and the single step comes before the two manager instances are read. The asserts at the end
    /// stop a test here, rather than at some later null access, when the scene came up without a
    /// panel or a car.
    /// </summary>
    private static (Host host, VEX_UIManager ui, VEX_CarController car) Open(bool telemetry = false)
    {
        var host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        // The scene manager puts the panel up as it wakes, so the settings say so before the scene loads.
        VEX_RuntimeSettings.VEXSettingsInstance.useTelemetry = telemetry;
        TestDriveScene.Register();
        SceneManager.LoadScene(TestDriveScene.SceneName);
        host.Step(1, Dt);
        var ui = VEX_UIManager.Instance!;
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        Assert.NotNull(ui);
        Assert.NotNull(car);
        return (host, ui, car);
    }

    /// <summary>
    /// MathF.Round sends exact halves to the even neighbour, so 62.5 gives "62" and 63.5 gives
    /// "64". The expected text has to be rounded like this, since a plain cast would cut 62.9 down
    /// to 62.
    /// </summary>
    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The needle's turn from its rest, in degrees clockwise.</summary>
    private static float NeedleTurn(VEX_UIManager ui)
    {
        float z = ui.speedometer.needle!.transform.localEulerAngles.Z;
        float turn = ui.speedometer.defRotation - z;
        // The remainder keeps the sign of its left side in C#, so a full turn is added before the
        // second remainder: a difference of −30° becomes 330°, and 370° becomes 10°. The result
        // lies from 0 up to, but not including, 360.
        return ((turn % 360f) + 360f) % 360f;
    }

    [Fact]
    public void The_read_outs_follow_a_drive_up_through_the_gears_and_back_in_reverse()
    {
        var (host, ui, car) = Open();
        Assert.Same(ui, VEX_SceneManager.Instance.activePlayerCanvas);
        // This same object is changed further down, for braking, without a second OverrideInputs
        // call, so the test relies on the input manager reading it live.
        var pedals = new VEX_Inputs { throttleInput = 1f };
        VEX_InputManager.Instance.OverrideInputs(pedals);
        var gears = new List<string>();
        // The multiplier is negative because the needle's Z angle falls as revs rise; flipping the
        // sign gives clockwise degrees per rpm, the direction NeedleTurn measures in.
        float perRpm = -ui.speedometer.multiplierRotation;
        Assert.True(perRpm > 0f, "the needle turns clockwise with the revs");
        // 24 rounds of 25 steps are 12 seconds of full throttle, with the read-outs compared every
        // half second.
        for (int i = 0; i < 24; i++)
        {
            host.Step(25, Dt);
            Assert.Equal(Whole(car.absoluteSpeed), ui.speedText!.text);
            Assert.Equal(Whole(car.engineRPM), ui.RPMText!.text);
            Assert.Equal("KMH", ui.speedUnitText!.text);
            Assert.Equal(ui.GearName(car), ui.gearText!.text);
            Assert.InRange(NeedleTurn(ui), car.engineRPM * perRpm - 0.5f, car.engineRPM * perRpm + 0.5f);
            // Between two gears the box is briefly in neutral.
            if (ui.gearText.text != "N" && (gears.Count == 0 || gears[^1] != ui.gearText.text)) gears.Add(ui.gearText.text);
        }
        Assert.True(car.absoluteSpeed > 100f, $"a long full-throttle run gets going, at {car.absoluteSpeed:F0} km/h");
        Assert.True(gears.Count >= 3, "the gear read-out counts up: " + string.Join(",", gears));
        // The list holds only changes of gear, so it has to read 1, 2, 3 and on without a gap; a
        // skipped gear or a shift back down fails here.
        for (int g = 0; g < gears.Count; g++) Assert.Equal((g + 1).ToString(CultureInfo.InvariantCulture), gears[g]);

        // Braking to a stop and holding the brake puts an automatic in reverse.
        pedals.throttleInput = 0f;
        pedals.brakeInput = 1f;
        // Waits at most 1200 steps, 24 seconds, for the direction to leave 1. The cap turns a car
        // that never reverses into a failed assert below instead of an endless loop.
        for (int i = 0; i < 1200 && car.direction == 1; i++) host.Step(1, Dt);
        // A further 1.2 seconds of held brake, after which the direction, the gear text and the
        // speed are read.
        host.Step(60, Dt);
        Assert.Equal(-1, car.direction);
        Assert.Equal("R", ui.gearText!.text);
        Assert.Equal(Whole(car.absoluteSpeed), ui.speedText!.text);
    }

    /// <summary>
    /// currentGear counts from zero, so gear 2 shows as "3". Neutral hides a forward gear, but
    /// reverse takes precedence over neutral, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(1, false, 2, "3")]
    [InlineData(1, true, 2, "N")]
    [InlineData(-1, false, 0, "R")]
    [InlineData(-1, true, 0, "R")]
    public void Gear_text_on_the_dashboard_and_the_telemetry_panel(int direction, bool neutral, int gear, string shown)
    {
        var (host, ui, car) = Open(telemetry: true);
        var telemetry = Engine.Object.FindObjectOfType<VEX_Telemetry>()!;
        Assert.NotNull(telemetry);
        host.Step(2, Dt);
        car.direction = direction;
        car.NGearNow = neutral;
        car.currentGear = gear;
        // Both panels are refreshed by direct calls because a host step would also run the car,
        // which could overwrite the three values just set.
        ui.LateUpdate();
        telemetry.Update();
        Assert.Equal(shown, ui.gearText!.text);
        Assert.Equal("Gear: " + shown, telemetry.gear!.text);
    }

    [Fact]
    public void Miles_an_hour_lamps_and_gauges()
    {
        var (host, ui, car) = Open();
        host.Step(5, Dt);
        VEX_RuntimeSettings.VEXSettingsInstance.useMPH = true;
        // 100 km/h is about 62.1 mph, hence the "62" expected below. The speed is written straight
        // to the car and read by LateUpdate with no step between.
        car.speed = 100f;
        var stability = car.Stability!;
        // Each pair has one side on and one off, so a lamp wired to its neighbour's flag shows up:
        // lit is opaque white, unlit is black at a fifth of full opacity.
        stability.ABSEngaged = true;
        stability.ESPEngaged = false;
        car.Lights!.indicatorsLeft = true;
        car.Lights.indicatorsRight = false;
        ui.LateUpdate();
        Assert.Equal("62", ui.speedText!.text);
        Assert.Equal("MPH", ui.speedUnitText!.text);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), ui.ABS!.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), ui.ESP!.color);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), ui.left!.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.2f), ui.right!.color);

        var tank = car.OtherAddonsManager?.FuelTank;
        // The tank is optional, and without one the gauge must read empty; the NOS gauge follows
        // the same rule.
        Assert.Equal(tank != null ? tank.fuelTankFillAmount : 0f, ui.gas!.fillAmount);
        var nos = car.OtherAddonsManager?.Nos;
        Assert.Equal(nos != null ? nos.amount : 0f, ui.NOS!.fillAmount);
    }

    [Fact]
    public void The_shift_buttons_suit_the_gearbox()
    {
        var (host, ui, car) = Open();
        var gearbox = car.Gearbox!;
        // The gearbox type is changed on the running car, and one step has to be enough for the
        // buttons to follow. The plain automatic comes last, so the DNRP selector shown by the row
        // before must also disappear again.
        foreach (var (type, manual, dnrp) in new[]
                 {
                     (VEX_Gearbox.TransmissionType.Manual, true, false),
                     (VEX_Gearbox.TransmissionType.Automatic_DNRP, false, true),
                     (VEX_Gearbox.TransmissionType.Automatic, false, false),
                 })
        {
            gearbox.transmissionType = type;
            host.Step(1, Dt);
            Assert.Equal(manual, ui.gearUp!.activeSelf);
            Assert.Equal(manual, ui.gearDown!.activeSelf);
            Assert.Equal(dnrp, ui.dnrp!.activeSelf);
        }
    }

    [Fact]
    public void Two_informer_messages_two_seconds_apart_keep_it_up_until_three_seconds_after_the_second()
    {
        var (host, _, _) = Open();
        var informer = VEX_UI_Informer.Instance!;
        var line = informer.cGroup!.gameObject;
        Assert.False(line.activeSelf);
        VEX_Events.Event_OnVEXUIInformer("Shifted Up");
        // Two seconds pass, so the first message would have one second left if the second one did
        // not restart the time.
        host.Step(100, Dt);
        VEX_Events.Event_OnVEXUIInformer("Shifted Down");
        Assert.Equal("Shifted Down", informer.informerText!.text);
        // 140 steps are 2.8 seconds, by now 4.8 seconds after the first message; the line can only
        // still be up if the second message restarted the count.
        host.Step(140, Dt);
        Assert.True(line.activeSelf, "2.8 s after the second message it still shows");
        host.Step(15, Dt);
        Assert.False(line.activeSelf, "3.1 s after the second message it is gone");
    }

    [Fact]
    public void The_telemetry_panel_fills_the_wheels_it_has_entries_for_and_the_rest()
    {
        var (host, _, car) = Open(telemetry: true);
        var telemetry = Engine.Object.FindObjectOfType<VEX_Telemetry>()!;
        var full = telemetry.wheelInfos;
        Assert.Equal(4, full.Length);
        // A panel with fewer entries than the car has wheels shows what it can.
        telemetry.wheelInfos = [full[0], full[1]];
        // Serves as a marker: the third wheel's entry is no longer on the panel, so any write to
        // it would replace this text.
        full[2].RPM_Wheel!.text = "untouched";
        VEX_InputManager.Instance.OverrideInputs(new VEX_Inputs { throttleInput = 1f });
        host.Step(100, Dt);
        var wheels = car.AllWheelColliders;
        Assert.Equal("Name: " + wheels[1].gameObject.name, full[1].wheelName!.text);
        Assert.StartsWith("RPM: ", full[0].RPM_Wheel!.text);
        Assert.Equal("Hit: Asphalt", full[0].GroundHit_Wheel!.text);
        Assert.Equal("untouched", full[2].RPM_Wheel!.text);
        // Read after the last step, with nothing moving the car in between, so text and speed
        // belong to the same moment.
        Assert.Equal("Speed: " + car.speed.ToString("F0", CultureInfo.InvariantCulture), telemetry.physicalSpeed!.text);
        Assert.Equal("Player Throttle: 1.00", telemetry.throttle_P!.text);
        Assert.Equal("Controllable: True", telemetry.controllable!.text);
        Assert.Matches("^ABS: (Engaged|Not Engaged)$", telemetry.ABS!.text);
    }
}
