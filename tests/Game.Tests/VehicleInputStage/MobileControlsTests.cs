/*
 * Plays a scripted finger on the on-screen controls and checks what reaches the car, the cameras
 * and the dashboard. Apart from the gear slider test, which works on a bare fixture, the tests
 * build a Touch, press or move the finger at a widget's position, run frames and read the result.
 * A value travels from the widget through VEX_MobileInputs and the input manager to the car's
 * stage, so a test has to run enough frames for the whole chain before it asserts. Disposing the
 * Touch disposes the fixture beneath it.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleInputStage;

public class MobileControlsTests
{
    /// <summary>The car of the input-stage fixture driven by the touch controls, with a finger the test moves.</summary>
    private sealed class Touch : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fixture is already built when
        /// the constructor reads the static manager, event system and settings.
        /// </summary>
        public readonly InputStageFixture f = new();
        public readonly ManualUiInput finger = new();
        public readonly VEX_MobileInputs mobile;
        public readonly VEX_Settings settings;

        /// <summary>
        /// Connects the scripted finger to the event system and picks the scheme in the settings
        /// before the controls are built, then runs two frames so that widgets and controls have
        /// settled when a test takes its first reading.
        /// </summary>
        public Touch(VEX_Settings.MobileController scheme = VEX_Settings.MobileController.TouchScreen)
        {
            InputStageFixture.Manager.DisableOverrideInputs();
            EventSystem.current.input = finger;
            settings = VEX_RuntimeSettings.VEXSettingsInstance;
            settings.mobileControllerEnabled = true;
            settings.mobileController = scheme;
            mobile = MobileControls.Build();
            f.Frame(frames: 2);
        }

        /// <summary>
        /// Uses the X and Y of the widget's world position directly as the finger position, so an
        /// offset is in the same units as the finger's own coordinates.
        /// </summary>
        public static Vector2 At(Component widget, Vector2 offset = default) => new Vector2(widget.transform.position.X, widget.transform.position.Y) + offset;

        public void Frames(int n) => f.Frame(frames: n);

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The pedal moves by 0.1 a frame in both directions: 5 frames give 0.5, and the 10 after that
    /// are more than enough to reach 1 and pass it down the chain. Letting go takes 5 frames back
    /// to 0.5 and 5 more to 0.
    /// </summary>
    [Fact]
    public void Holding_the_gas_pedal_ramps_the_cars_throttle_up_and_letting_go_ramps_it_down()
    {
        using var t = new Touch();
        var pedal = t.mobile.throttle!;
        t.finger.Press(0, Touch.At(pedal));
        t.Frames(5);
        Assert.Equal(0.5f, pedal.input, 3);
        t.Frames(10);
        // The same full throttle is read at four places along the chain, so a failure shows which
        // link dropped it.
        Assert.Equal(1f, t.mobile.throttleInput);
        Assert.Equal(1f, InputStageFixture.Manager.inputs.throttleInput);
        Assert.Equal(1f, t.f.stage.throttleInput);
        Assert.Equal(1f, t.f.car.throttleInput_P);

        t.finger.Lift(0);
        t.Frames(5);
        Assert.Equal(0.5f, pedal.input, 3);
        t.Frames(5);
        Assert.Equal(0f, pedal.input);
        // The pedal, the touch controls, the input manager, the car's stage and its step each take their turn in a frame.
        t.Frames(4);
        Assert.Equal(0f, t.f.car.throttleInput_P);
        Assert.Empty(t.f.errors);
    }

    /// <summary>
    /// Three fingers are down at once and none is on the gas pedal, so the throttle of 1 can come
    /// from the boost button alone. Left and right pull equally and leave a steer of 0.
    /// </summary>
    [Fact]
    public void Both_steering_buttons_cancel_and_boost_alone_gives_throttle()
    {
        using var t = new Touch();
        t.finger.Press(0, Touch.At(t.mobile.left!));
        t.finger.Press(1, Touch.At(t.mobile.right!));
        t.finger.Press(2, Touch.At(t.mobile.nos!));
        t.Frames(15);
        Assert.Equal(0f, t.mobile.steerInput);
        Assert.Equal((1f, 1f), (t.mobile.nosInput, t.mobile.throttleInput));
    }

    /// <summary>
    /// One widget is taken away per case, while the others stay in place with no finger on them, so
    /// all five values must come out as 0.
    /// </summary>
    [Theory]
    [InlineData("throttle")]
    [InlineData("steering buttons")]
    [InlineData("brake")]
    [InlineData("handbrake")]
    [InlineData("boost")]
    public void A_missing_widget_gives_nothing_instead_of_keeping_last_frames_value(string missing)
    {
        using var t = new Touch(VEX_Settings.MobileController.SteeringWheel);
        var m = t.mobile;
        switch (missing)
        {
            case "throttle": m.throttle = null; break;
            case "steering buttons": m.left = m.right = null; break;
            case "brake": m.brake = null; break;
            case "handbrake": m.ebrake = null; break;
            default: m.nos = null; break;
        }
        (m.throttleInput, m.steerInput, m.brakeInput, m.ebrakeInput, m.nosInput) = (0.3f, 0.3f, 0.3f, 0.3f, 0.3f);
        // The 0.3 planted in the five outputs is a value that no idle widget gives. If a missing
        // widget's branch skipped its write, the 0.3 would still be there after these frames.
        t.Frames(3);
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (m.throttleInput, m.steerInput, m.brakeInput, m.ebrakeInput, m.nosInput));
    }

    /// <summary>
    /// The three flags are the expected visibility of the wheel, the stick and the pair of buttons.
    /// Gyro expects all three hidden, as tilting replaces them. The canvas stays on in all four
    /// schemes.
    /// </summary>
    [Theory]
    [InlineData(VEX_Settings.MobileController.TouchScreen, false, false, true)]
    [InlineData(VEX_Settings.MobileController.Gyro, false, false, false)]
    [InlineData(VEX_Settings.MobileController.SteeringWheel, true, false, false)]
    [InlineData(VEX_Settings.MobileController.Joystick, false, true, false)]
    public void Each_scheme_shows_its_own_steering(VEX_Settings.MobileController scheme, bool wheel, bool stick, bool buttons)
    {
        using var t = new Touch(scheme);
        Assert.Equal((wheel, stick, buttons, buttons), (t.mobile.steeringWheel!.gameObject.activeSelf, t.mobile.joystick!.gameObject.activeSelf,
            t.mobile.left!.gameObject.activeSelf, t.mobile.right!.gameObject.activeSelf));
        Assert.True(t.mobile.mobileCanvas!.activeSelf);
    }

    [Fact]
    public void Turning_the_touch_controls_off_hides_the_canvas_and_keeps_the_last_values()
    {
        using var t = new Touch();
        t.finger.Press(0, Touch.At(t.mobile.throttle!));
        // Fifteen frames bring the throttle to 1 first, so that a kept value can be told from one
        // that was reset to 0.
        t.Frames(15);
        t.settings.mobileControllerEnabled = false;
        t.Frames(1);
        Assert.False(t.mobile.mobileCanvas!.activeSelf);
        Assert.Equal(1f, t.mobile.throttleInput);
    }

    /// <summary>
    /// The expected steer is the sensor's X times the sensitivity. The small tilt of 0.2 checks
    /// that product, while the full tilt of -1 must read exactly -1, with no sensitivity in the
    /// expected value.
    /// </summary>
    [Fact]
    public void Tilting_steers_in_the_gyro_scheme_and_the_sensor_is_switched_on()
    {
        using var t = new Touch(VEX_Settings.MobileController.Gyro);
        var sensor = Accelerometer.current;
        Assert.True(sensor.enabled);
        sensor.SetAcceleration(new Vector3(0.2f, 0f, 0f));
        t.Frames(2);
        Assert.Equal(0.2f * t.settings.gyroSensitivity, t.mobile.steerInput, 3);
        sensor.SetAcceleration(new Vector3(-1f, 0f, 0f));
        t.Frames(2);
        Assert.Equal(-1f, t.mobile.steerInput);
    }

    /// <summary>
    /// The finger goes a quarter turn clockwise round the rim, from (0, 100) to (100, 0). Those 90
    /// degrees read 0.33, which fits a full lock of 270 degrees: 90 / 270 = 0.333.
    /// </summary>
    [Fact]
    public void The_wheel_turned_from_its_top_to_its_right_side_reads_a_third_and_springs_back_when_let_go()
    {
        using var t = new Touch(VEX_Settings.MobileController.SteeringWheel);
        var wheel = t.mobile.steeringWheel!;
        t.finger.Press(0, Touch.At(wheel, new Vector2(0f, 100f)));
        t.Frames(1);
        // Round the rim in small steps, as a finger drags.
        for (int deg = 10; deg <= 90; deg += 10)
        {
            float r = deg * MathF.PI / 180f;
            t.finger.Move(0, Touch.At(wheel, new Vector2(100f * MathF.Sin(r), 100f * MathF.Cos(r))));
            t.Frames(1);
        }
        // One more frame lets the wheel's last reading reach steerInput.
        t.Frames(1);
        Assert.Equal(0.33f, wheel.input, 2);
        Assert.Equal(0.33f, t.mobile.steerInput, 2);

        t.finger.Lift(0);
        // Release is checked before the spring-back: the wheel must first report that it is no
        // longer held, and 8 frames after the lift its angle must be exactly 0.
        t.Frames(3);
        Assert.False(wheel.IsPressed());
        t.Frames(5);
        Assert.Equal(0f, wheel.steeringWheelAngle);
        Assert.Equal(0f, wheel.input);
    }

    /// <summary>
    /// A drag is divided by half the background's width and limited to 1. Half a radius reads 0.5,
    /// and two radii read 1 rather than 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void The_thumb_stick_reads_its_drag_against_its_radius(float radii, float expected)
    {
        using var t = new Touch(VEX_Settings.MobileController.Joystick);
        var stick = t.mobile.joystick!;
        float radius = stick.backgroundSprite!.rect.width / 2f;
        // The press lands on the centre of the stick and gets a frame of its own, so the later
        // move counts as a drag from there.
        t.finger.Press(0, Touch.At(stick));
        t.Frames(1);
        t.finger.Move(0, Touch.At(stick, new Vector2(radii * radius, 0f)));
        t.Frames(2);
        Assert.Equal(expected, stick.inputHorizontal, 3);
        Assert.Equal(0f, stick.inputVertical, 3);
        Assert.Equal(expected, t.mobile.steerInput, 3);
        t.finger.Lift(0);
        t.Frames(2);
        Assert.Equal(Vector2.Zero, stick.inputVector);
    }

    /// <summary>
    /// ABS is set to false beforehand so that a toggle has to end at true. Press and lift fall in
    /// separate frames to make a full click, and Single throws unless exactly one ABS button
    /// exists.
    /// </summary>
    [Fact]
    public void A_dashboard_button_fires_its_command_and_lights_while_the_function_is_on()
    {
        using var t = new Touch();
        // The button acts on the registered player's car, so the car is registered before the
        // click.
        VEX_SceneManager.Instance.RegisterPlayer(t.f.car);
        var abs = Object.FindObjectsOfType<VEX_UI_DashboardButton>().Single(b => b.buttonType == VEX_UI_DashboardButton.ButtonType.ABS);
        var stability = t.f.car.Stability!;
        stability.ABS = false;
        t.finger.Press(0, Touch.At(abs));
        t.Frames(1);
        t.finger.Lift(0);
        t.Frames(1);
        Assert.True(stability.ABS);
        Assert.True(abs.imageOn!.activeSelf);
        // The player's car has no boost add-on: no boost button.
        Assert.False(t.mobile.nos!.gameObject.activeSelf);
    }

    /// <summary>
    /// Slider values 0, 2 and 3 select D, R and P. The tip depends on both the gear and isEngine: R
    /// with the engine flag shows nothing, P with it shows the SwitchD text, and D without it shows
    /// BrakeEngine.
    /// </summary>
    [Fact]
    public void The_gear_slider_selects_the_notchs_gear_and_says_what_to_do_next()
    {
        using var f = new InputStageFixture(gearbox: true);
        var go = new GameObject("Gear Slider", typeof(RectTransform));
        var slider = go.AddComponent<Slider>();
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (0f, 3f, true);
        var tip = new GameObject("Tip", go.transform, typeof(RectTransform)).AddComponent<Text>();
        var widget = go.AddComponent<VEX_UI_DashboardSlider>();
        widget.tipText = tip;
        widget.isEngine = true;
        var gearbox = f.car.Gearbox!;

        slider.value = 2f;
        f.Frame();
        Assert.Equal((VEX_Gearbox.TransmissionType.Automatic_DNRP, VEX_Gearbox.SemiAutomaticDNRPGear.R), (gearbox.transmissionType, gearbox.automaticGearSelector));
        Assert.Equal("", tip.text);
        slider.value = 3f;
        f.Frame();
        Assert.Equal(VEX_Gearbox.SemiAutomaticDNRPGear.P, gearbox.automaticGearSelector);
        Assert.Equal(Quillo.Main.GetLocalString("SwitchD"), tip.text);
        widget.isEngine = false;
        slider.value = 0f;
        f.Frame();
        Assert.Equal(VEX_Gearbox.SemiAutomaticDNRPGear.D, gearbox.automaticGearSelector);
        Assert.Equal(Quillo.Main.GetLocalString("BrakeEngine"), tip.text);
    }

    /// <summary>
    /// Covers two drag targets in turn. A drag on empty screen goes to the active player camera and
    /// sets orbitHolding while the finger is down; a drag that starts on a VEX_UI_MobileDrag area
    /// goes to the showroom camera.
    /// </summary>
    [Fact]
    public void Dragging_the_free_screen_orbits_the_player_camera_and_a_showroom_drag_area_turns_the_showroom_camera()
    {
        using var t = new Touch();
        var camera = new GameObject("VEX_Camera").AddComponent<VEX_Camera>();
        VEX_SceneManager.Instance.activePlayerCamera = camera;
        float orbitBefore = camera.orbitX;
        // This point has to stay clear of the widgets, or the press would land on one of them
        // instead of the free screen.
        var free = new Vector2(640f, 400f);
        t.finger.Press(0, free);
        t.Frames(1);
        for (int i = 1; i <= 5; i++)
        {
            t.finger.Move(0, free + new Vector2(20f * i, 0f));
            t.Frames(1);
        }
        Assert.True(camera.orbitHolding);
        Assert.True(camera.orbitX > orbitBefore, "dragging right orbits the camera");
        t.finger.Lift(0);
        t.Frames(2);
        Assert.False(camera.orbitHolding);

        var showroomGo = new GameObject("Showroom");
        var showroom = showroomGo.AddComponent<VEX_ShowroomCamera>();
        // The showroom is inactive before the drag area is added, so the Same check below also
        // proves that the area finds a camera on an inactive object.
        showroomGo.SetActive(false);
        var area = new GameObject("Showroom Drag", t.mobile.mobileCanvas!.transform, typeof(RectTransform));
        ((RectTransform)area.transform).sizeDelta = new Vector2(200f, 200f);
        // The Image gives the area a graphic that a press can hit.
        area.AddComponent<Image>();
        Assert.Same(showroom, area.AddComponent<VEX_UI_MobileDrag>().showroomCamera);
        t.Frames(1);
        float showroomBefore = showroom.orbitX;
        var centre = Touch.At(area.transform);
        t.finger.Press(1, centre);
        t.Frames(1);
        // The finger ends 75 units from the centre, still inside the area, which reaches 100 to
        // each side.
        for (int i = 1; i <= 5; i++)
        {
            t.finger.Move(1, centre + new Vector2(15f * i, 0f));
            t.Frames(1);
        }
        Assert.True(showroom.orbitX > showroomBefore);
        Assert.Empty(t.f.errors);
    }
}
