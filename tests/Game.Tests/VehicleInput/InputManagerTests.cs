/*
 * Checks the path from keyboard, pad, mouse and touch controls through the input manager to its
 * two outputs: a shared VEX_Inputs record for continuous values and static events for commands.
 * Tests set device state on the fixture, run frames so that the manager polls it, then read the
 * record or the list of commands heard. The record is one object that the manager updates in
 * place, so a reference taken early stays current until an override swaps it. Event tests call
 * Subscribe before the input and compare the whole list, which also catches extra commands.
 */
using System.Numerics;
using Engine;
using Object = Engine.Object;

namespace Game.Tests.VehicleInput;

public class InputManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one gets its own host and
    /// devices.
    /// </summary>
    private readonly InputFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Each row holds a label for the failure message, the press, the value to read and the result
    /// expected. Keys give full values, with steering -1 to the left and 1 to the right, while
    /// triggers and sticks pass their analogue value through.
    /// </summary>
    public static TheoryData<string, Action<InputFixture>, Func<VEX_Inputs, float>, float> Values => new()
    {
        { "W throttle", f => f.keyboard.SetKey(Key.W, true), i => i.throttleInput, 1f },
        { "up arrow throttle", f => f.keyboard.SetKey(Key.UpArrow, true), i => i.throttleInput, 1f },
        { "right trigger throttle", f => f.pad.SetRightTrigger(0.6f), i => i.throttleInput, 0.6f },
        { "S brake", f => f.keyboard.SetKey(Key.S, true), i => i.brakeInput, 1f },
        { "left trigger brake", f => f.pad.SetLeftTrigger(0.4f), i => i.brakeInput, 0.4f },
        { "A steer", f => f.keyboard.SetKey(Key.A, true), i => i.steerInput, -1f },
        { "right arrow steer", f => f.keyboard.SetKey(Key.RightArrow, true), i => i.steerInput, 1f },
        { "stick steer", f => f.pad.SetLeftStick(new Vector2(-0.5f, 0f)), i => i.steerInput, -0.5f },
        { "space handbrake", f => f.keyboard.SetKey(Key.Space, true), i => i.handbrakeInput, 1f },
        { "pad south handbrake", f => f.pad.SetButton(GamepadButton.South, true), i => i.handbrakeInput, 1f },
        { "X clutch", f => f.keyboard.SetKey(Key.X, true), i => i.clutchInput, 1f },
        { "pad east clutch", f => f.pad.SetButton(GamepadButton.East, true), i => i.clutchInput, 1f },
        { "N nitrous", f => f.keyboard.SetKey(Key.N, true), i => i.nosInput, 1f },
        { "pad west nitrous", f => f.pad.SetButton(GamepadButton.West, true), i => i.nosInput, 1f },
        { "right stick look", f => f.pad.SetRightStick(new Vector2(0.3f, 0f)), i => i.mouseInput.X, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Keyboard_and_pad_reach_the_shared_record_and_let_go_of_it(string what, Action<InputFixture> press, Func<VEX_Inputs, float> read, float expected)
    {
        var manager = InputFixture.Manager;
        // Held from the start, to show later that the manager writes into this same object and
        // does not replace it.
        var record = manager.inputs;
        fx.Frame();
        Assert.Equal(0f, read(record));

        press(fx);
        fx.Frame();
        Assert.True(MathF.Abs(expected - read(record)) < 1e-4f, $"{what}: {read(record)}");
        Assert.Same(record, manager.GetInputs());

        // Releases all that any row may have pressed, so one clean-up serves the whole table; the
        // value must then fall back to 0 and not stick.
        fx.keyboard.ReleaseAll();
        fx.pad.SetLeftTrigger(0f);
        fx.pad.SetRightTrigger(0f);
        fx.pad.SetLeftStick(Vector2.Zero);
        fx.pad.SetRightStick(Vector2.Zero);
        foreach (var b in Enum.GetValues<GamepadButton>()) fx.pad.SetButton(b, false);
        fx.Frame();
        Assert.Equal(0f, read(record));
    }

    /// <summary>
    /// Static, so it outlives a test; Subscribe empties it first.
    /// </summary>
    private static readonly List<string> heard = new();

    /// <summary>
    /// Writes each command down as text, with its argument where it has one. Call it once per test:
    /// += adds handlers, so a second call would record each command twice.
    /// </summary>
    private static void Subscribe()
    {
        heard.Clear();
        VEX_InputManager.OnGearShiftedUp += () => heard.Add("up");
        VEX_InputManager.OnGearShiftedDown += () => heard.Add("down");
        VEX_InputManager.OnGearShiftedToN += () => heard.Add("N");
        VEX_InputManager.OnGearShiftedTo += g => heard.Add("gear " + g);
        VEX_InputManager.OnChangedCamera += () => heard.Add("camera");
        VEX_InputManager.OnLookBackCamera += s => heard.Add("look back " + s);
        VEX_InputManager.OnHoldOrbitCamera += s => heard.Add("orbit " + s);
        VEX_InputManager.OnPressedLowBeamLights += () => heard.Add("low beam");
        VEX_InputManager.OnPressedHighBeamLights += s => heard.Add("high beam " + s);
        VEX_InputManager.OnPressedLeftIndicatorLights += () => heard.Add("left");
        VEX_InputManager.OnPressedRightIndicatorLights += () => heard.Add("right");
        VEX_InputManager.OnPressedIndicatorLights += () => heard.Add("hazard");
        VEX_InputManager.OnStartEngine += () => heard.Add("engine");
        VEX_InputManager.OnTrailerDetach += () => heard.Add("trailer");
        VEX_InputManager.OnRecord += () => heard.Add("record");
        VEX_InputManager.OnReplay += () => heard.Add("replay");
        VEX_InputManager.OnOptions += () => heard.Add("options");
    }

    /// <summary>
    /// Number keys are zero-based gears, so Digit1 asks for gear 0 and Digit6 for gear 5; R asks
    /// for -1 and Digit0 for neutral through an event of its own.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftShift, "up")]
    [InlineData(Key.LeftCtrl, "down")]
    [InlineData(Key.Digit0, "N")]
    [InlineData(Key.Digit1, "gear 0")]
    [InlineData(Key.Digit6, "gear 5")]
    [InlineData(Key.R, "gear -1")]
    [InlineData(Key.C, "camera")]
    [InlineData(Key.L, "low beam")]
    [InlineData(Key.Q, "left")]
    [InlineData(Key.E, "right")]
    [InlineData(Key.Z, "hazard")]
    [InlineData(Key.I, "engine")]
    [InlineData(Key.T, "trailer")]
    [InlineData(Key.F9, "record")]
    [InlineData(Key.F10, "replay")]
    public void A_key_press_raises_its_command_once(Key key, string command)
    {
        // The manager is fetched only so that it is in place before the press; its value is not
        // needed here.
        _ = InputFixture.Manager;
        Subscribe();
        fx.Frame();

        // Tap holds the key for three frames and then runs two more. A command raised on each held
        // frame would appear three times, and one raised on release as well would appear twice.
        fx.Tap(key);

        Assert.Equal([command], heard);
    }

    [Theory]
    [InlineData(GamepadButton.RightShoulder, "up")]
    [InlineData(GamepadButton.LeftShoulder, "down")]
    [InlineData(GamepadButton.North, "camera")]
    [InlineData(GamepadButton.DpadUp, "low beam")]
    [InlineData(GamepadButton.DpadLeft, "left")]
    [InlineData(GamepadButton.DpadRight, "right")]
    public void A_pad_press_raises_its_command_once(GamepadButton button, string command)
    {
        _ = InputFixture.Manager;
        Subscribe();
        fx.Frame();

        fx.Tap(button);

        Assert.Equal([command], heard);
    }

    /// <summary>
    /// These events carry a bool, so a tap must give two entries: True on the press and False on
    /// the release, with nothing in between for the held frames.
    /// </summary>
    [Theory]
    [InlineData(Key.K, "high beam")]
    [InlineData(Key.B, "look back")]
    public void Held_commands_report_the_press_and_the_release(Key key, string command)
    {
        _ = InputFixture.Manager;
        Subscribe();
        fx.Frame();

        fx.Tap(key);

        Assert.Equal([command + " True", command + " False"], heard);
    }

    [Fact]
    public void Holding_orbit_on_the_right_mouse_button_reports_press_and_release()
    {
        _ = InputFixture.Manager;
        Subscribe();
        fx.Frame();

        Mouse.current.SetButton(MouseButton.Right, true);
        fx.Frame(2);
        Mouse.current.SetButton(MouseButton.Right, false);
        fx.Frame(2);

        Assert.Equal(["orbit True", "orbit False"], heard);
    }

    [Fact]
    public void Dashboard_raisers_fire_their_event_once_per_call_and_nothing_without_listeners()
    {
        var manager = InputFixture.Manager;
        // Called before Subscribe, with none of this test's handlers attached yet; a raiser that
        // invoked an event without a null check would throw here.
        manager.Options();
        manager.GearShiftUp();
        manager.ToggleGear(VEX_Gearbox.TransmissionType.Manual);
        Subscribe();
        // Nullable, so that an event that never fired is told apart from one that passed the
        // enum's default.
        VEX_Gearbox.SemiAutomaticDNRPGear? dnrp = null;
        VEX_InputManager.OnAutomaticGear += g => dnrp = g;

        manager.Options();
        manager.ChangeCamera();
        manager.AutomaticGear(VEX_Gearbox.SemiAutomaticDNRPGear.R);

        // The three calls made before subscribing must not show up, and AutomaticGear is caught by
        // the separate handler above.
        Assert.Equal(["options", "camera"], heard);
        Assert.Equal(VEX_Gearbox.SemiAutomaticDNRPGear.R, dnrp);
        Assert.Empty(fx.errors);
    }

    [Fact]
    public void Touch_controls_feed_the_record_while_enabled_and_clutch_and_look_keep_their_values()
    {
        var manager = InputFixture.Manager;
        // Clutch and look get non-zero values first, because the touch controls have no such
        // inputs and the test needs something to be kept.
        fx.keyboard.SetKey(Key.X, true);
        fx.pad.SetRightStick(new Vector2(0.5f, 0f));
        fx.Frame();
        Assert.Equal(1f, manager.inputs.clutchInput);

        var touch = new GameObject("Touch").AddComponent<VEX_MobileInputs>();
        touch.throttleInput = 0.7f;
        touch.brakeInput = 0.1f;
        touch.steerInput = -0.3f;
        touch.ebrakeInput = 1f;
        touch.nosInput = 0.5f;
        VEX_RuntimeSettings.VEXSettingsInstance.mobileControllerEnabled = true;
        // The keys change after touch is switched on: if the keyboard were still read, throttle
        // would be 1 in place of 0.7 and clutch would fall to 0.
        fx.keyboard.SetKey(Key.X, false);
        fx.keyboard.SetKey(Key.W, true);
        fx.Frame();

        var r = manager.inputs;
        // The touch side's ebrakeInput arrives as handbrakeInput.
        Assert.Equal((0.7f, 0.1f, -0.3f, 1f, 0.5f), (r.throttleInput, r.brakeInput, r.steerInput, r.handbrakeInput, r.nosInput));
        Assert.Equal(1f, r.clutchInput);
        Assert.Equal(0.5f, r.mouseInput.X, 4);
    }

    [Fact]
    public void Touch_selected_without_touch_controls_leaves_the_record_alone()
    {
        var manager = InputFixture.Manager;
        fx.keyboard.SetKey(Key.W, true);
        fx.Frame();
        VEX_RuntimeSettings.VEXSettingsInstance.mobileControllerEnabled = true;
        // W is released only after the switch, so a throttle that stays at 1 shows that the record
        // was neither cleared nor fed from the keyboard.
        fx.keyboard.SetKey(Key.W, false);
        fx.Frame();

        Assert.Equal(1f, manager.inputs.throttleInput);
    }

    [Fact]
    public void Overridden_inputs_keep_what_outside_code_wrote_until_the_override_ends()
    {
        var manager = InputFixture.Manager;
        // Takes throttle, brake and steer first; the other five values are 0.
        var outside = new VEX_Inputs(0.25f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f);
        fx.keyboard.SetKey(Key.S, true);

        manager.OverrideInputs(outside);
        // S is held throughout, so any polling during the override would raise brake to 1.
        fx.Frame(3);
        Assert.Same(outside, manager.inputs);
        Assert.Equal((0.25f, 0f, 0.5f), (outside.throttleInput, outside.brakeInput, outside.steerInput));

        manager.DisableOverrideInputs();
        fx.Frame();
        // Ending the override does not bring the old record back. The outside object stays in use
        // and the manager writes to it again: brake becomes 1 from S, while throttle and steer
        // drop to 0. Code that keeps the object will see it change.
        Assert.Same(outside, manager.inputs);
        Assert.Equal((0f, 1f, 0f), (outside.throttleInput, outside.brakeInput, outside.steerInput));
    }

    [Fact]
    public void A_second_manager_removes_itself_without_touching_the_first()
    {
        var first = InputFixture.Manager;
        var record = first.inputs;
        Subscribe();
        fx.Frame();

        var duplicate = new GameObject("Second input manager").AddComponent<VEX_InputManager>();
        // The duplicate must not have created input actions of its own, even before it is removed.
        Assert.Null(duplicate.inputActionsInstance);
        fx.Frame();
        // The C# reference is still set; engine objects overload ==, so a destroyed one compares
        // equal to null. Assert.Null would test the reference and fail.
        Assert.True(duplicate == null);
        Assert.True(InputFixture.Manager == first);
        Assert.Same(record, first.inputs);

        // One tap, one entry: a duplicate that still listened would raise the static event a
        // second time.
        fx.Tap(Key.C);
        Assert.Equal(["camera"], heard);
    }

    [Fact]
    public void The_manager_survives_a_scene_load_and_a_scene_of_its_own_gives_way_to_it()
    {
        var manager = InputFixture.Manager;
        // The next scene brings its own manager, as happens when a scene is built to run alone.
        Engine.SceneManager.RegisterScene("Next", () => new GameObject("Late manager").AddComponent<VEX_InputManager>());

        Engine.SceneManager.LoadScene("Next");
        fx.Frame(2);

        // Uses the engine object's conversion to bool, which is false once the object has been
        // destroyed.
        Assert.True(manager);
        Assert.Single(Object.FindObjectsOfType<VEX_InputManager>());
        // Being alive is not enough; the surviving manager must still read devices after the load.
        fx.keyboard.SetKey(Key.W, true);
        fx.Frame();
        Assert.Equal(1f, manager.inputs.throttleInput);
    }

    [Fact]
    public void The_record_clears_and_takes_all_eight_values_in_order()
    {
        // Eight different numbers, so two swapped parameters would show. The last two become the X
        // and Y of mouseInput.
        var r = new VEX_Inputs(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f);
        Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f, new Vector2(7f, 8f)), (r.throttleInput, r.brakeInput, r.steerInput, r.handbrakeInput, r.clutchInput, r.nosInput, r.mouseInput));

        r.Clear();
        Assert.Equal((0f, 0f, 0f, 0f, 0f, 0f, Vector2.Zero), (r.throttleInput, r.brakeInput, r.steerInput, r.handbrakeInput, r.clutchInput, r.nosInput, r.mouseInput));
    }
}
