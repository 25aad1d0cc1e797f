/*
 * Checks the devices beneath the actions: touchscreen, mouse, accelerometer, gamepads and
 * keyboard. Tests write raw state through setters such as SetTouch or SetKey, step the fixture's
 * host, and read what the device publishes for that frame. Some read through the device, some
 * through the static Engine.Input calls, and a few through a bound action. Phases, deltas and
 * pressed or released flags compare one frame with the one before, so the number of steps between
 * a write and its check is part of each expectation.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class DeviceTests
{
    [Fact]
    public void Two_touches_are_followed_apart_by_id_through_their_phases()
    {
        using var f = new InputFixture();
        var screen = Touchscreen.current;
        screen.SetTouch(7, new Vector2(100, 100));
        f.Frame();
        screen.SetTouch(3, new Vector2(500, 300));
        f.Frame();
        // Touches are listed in order of arrival and not by id, so 7 comes before 3. Finger 7 went
        // from Began to Stationary because a frame passed with no new write for it.
        Assert.Equal(new[] { (7, TouchPhase.Stationary), (3, TouchPhase.Began) }, Phases());

        screen.SetTouch(7, new Vector2(110, 95));
        f.Frame();
        var first = screen.touches[0];
        Assert.Equal((7, TouchPhase.Moved), (first.fingerId, first.phase));
        // The delta is new minus old position: (110 - 100, 95 - 100) = (10, -5).
        Assert.Equal(new Vector2(10, -5), first.deltaPosition);
        Assert.Equal(new Vector2(500, 300), screen.touches[1].position);
        Assert.Equal(TouchPhase.Stationary, screen.touches[1].phase);

        screen.EndTouch(7);
        f.Frame();
        Assert.Equal(new[] { (7, TouchPhase.Ended), (3, TouchPhase.Stationary) }, Phases());
        // An ended touch stays listed for one frame so that its Ended phase can be read. This step
        // drops it, and finger 3 moves up to index 0.
        f.Frame();
        // Input is qualified with Engine because inside this namespace the bare name would mean
        // the namespace Engine.Tests.Input.
        Assert.Equal(1, Engine.Input.touchCount);
        Assert.Equal(3, Engine.Input.GetTouch(0).fingerId);
        Assert.Equal(new Vector2(500, 300), Engine.Input.GetTouch(0).position);

        static (int, TouchPhase)[] Phases() => Touchscreen.current.touches.Select(t => (t.fingerId, t.phase)).ToArray();
    }

    [Fact]
    public void The_mouse_stands_in_for_one_finger_while_no_real_finger_is_down()
    {
        using var f = new InputFixture();
        f.mouse.SetPosition(new Vector2(40, 60));
        f.mouse.SetButton(MouseButton.Left, true);
        f.Frame();
        Assert.Equal(1, Engine.Input.touchCount);
        // Compares the whole touch, so the first frame must also report a zero delta although the
        // mouse has just been placed at (40, 60).
        Assert.Equal(new Touch(Touchscreen.MouseFingerId, new Vector2(40, 60), Vector2.Zero, TouchPhase.Began), Engine.Input.GetTouch(0));
        f.mouse.SetPosition(new Vector2(45, 60));
        f.Frame();
        Assert.Equal(TouchPhase.Moved, Engine.Input.GetTouch(0).phase);
        f.mouse.SetButton(MouseButton.Left, false);
        f.Frame();
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).phase);
        f.Frame();
        Assert.Equal(0, Engine.Input.touchCount);
        Assert.Equal(0, f.Errors);
    }

    [Fact]
    public void Touch_controls_read_the_primary_finger_through_a_binding()
    {
        using var f = new InputFixture();
        var action = new InputAction("Point", InputActionType.Value, "<Touchscreen>/primaryTouch/position");
        action.Enable();
        Touchscreen.current.SetTouch(2, new Vector2(12, 34));
        f.Frame();
        Assert.Equal(new Vector2(12, 34), action.ReadValue<Vector2>());
    }

    [Fact]
    public void Accelerometer_is_present_reads_nothing_until_enabled_and_takes_values_from_tests_and_arrow_keys()
    {
        using var f = new InputFixture();
        var sensor = Accelerometer.current;
        Assert.NotNull(sensor);
        Assert.False(sensor.enabled);
        sensor.SetAcceleration(new Vector3(0.4f, 0f, -1f));
        f.Frame();
        Assert.Equal(Vector3.Zero, sensor.acceleration);

        // The value written while the sensor was disabled appears after enabling without being set
        // again, so the earlier write was kept and merely hidden.
        InputSystem.EnableDevice(sensor);
        f.Frame();
        Assert.Equal(new Vector3(0.4f, 0f, -1f), sensor.acceleration);

        // Arrow keys tilt at four g per second and ease back when let go.
        f.keyboard.SetKey(Key.LeftArrow, true);
        // Larger steps than Frame's are used here. Five steps of 0.1 s at 4 g/s would move X by 2
        // g, so reading -1 shows that the tilt is clamped.
        f.host.Step(5, 0.1f);
        Assert.Equal(-1f, sensor.acceleration.X, 4);
        f.keyboard.SetKey(Key.LeftArrow, false);
        // One step eases back by 4 x 0.1 = 0.4, from -1 to -0.6. Three more would cover 1.2, so
        // the easing has to stop at 0 and not overshoot.
        f.host.Step(1, 0.1f);
        Assert.Equal(-0.6f, sensor.acceleration.X, 4);
        f.host.Step(3, 0.1f);
        Assert.Equal(0f, sensor.acceleration.X, 4);
        // With the arrows at rest a written value takes over again, and it holds for three frames
        // without easing away.
        sensor.SetAcceleration(new Vector3(0.25f, 0f, 0f));
        f.Frame(3);
        Assert.Equal(0.25f, sensor.acceleration.X, 4);
    }

    /// <summary>
    /// Three of these names end in "Wireless Controller" yet map to three layouts, so that ending
    /// cannot decide alone, and neither can "Dual". An unrecognised or empty name falls back to
    /// Gamepad.
    /// </summary>
    [Theory]
    [InlineData("DualSense Wireless Controller", "DualSenseGamepadHID")]
    [InlineData("PS5 Controller", "DualSenseGamepadHID")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", "DualShock4GamepadHID")]
    [InlineData("PS4 Controller", "DualShock4GamepadHID")]
    [InlineData("Xbox Wireless Controller", "XInputController")]
    [InlineData("Logitech Dual Action", "Gamepad")]
    [InlineData("", "Gamepad")]
    public void A_pad_gets_its_layout_from_its_name(string productName, string layout)
    {
        using var f = new InputFixture();
        var pad = InputSystem.AddGamepad(productName);
        Assert.Equal(layout, pad.layout);
        Assert.True(InputSystem.IsFirstLayoutBasedOnSecond(pad.layout, "Gamepad"));
    }

    /// <summary>
    /// The relation includes the layout itself, ignores case and runs one way: a derived layout is
    /// based on Gamepad but not the reverse. An empty name is based on nothing.
    /// </summary>
    [Theory]
    [InlineData("DualSenseGamepadHID", "Gamepad", true)]
    [InlineData("DualSenseGamepadHID", "DualSenseGamepadHID", true)]
    [InlineData("dualsensegamepadhid", "DualShockGamepad", true)]
    [InlineData("XInputController", "DualSenseGamepadHID", false)]
    [InlineData("Gamepad", "DualSenseGamepadHID", false)]
    [InlineData("Mouse", "Pointer", true)]
    [InlineData("", "Gamepad", false)]
    public void Layouts_inherit(string first, string second, bool based) =>
        Assert.Equal(based, InputSystem.IsFirstLayoutBasedOnSecond(first, second));

    [Fact]
    public void Every_pad_is_read_and_the_one_used_last_becomes_current()
    {
        using var f = new InputFixture();
        var a = InputSystem.AddGamepad("one");
        var b = InputSystem.AddGamepad("two");
        var jump = new InputAction("Jump", InputActionType.Button, "<Gamepad>/buttonSouth");
        jump.Enable();
        // Adding a second pad does not change the current one; input on b does.
        Assert.Same(a, Gamepad.current);
        b.SetButton(GamepadButton.South, true);
        f.Frame();
        Assert.Same(b, Gamepad.current);
        Assert.True(jump.triggered);
        // South is still held on b when it is removed. The action must let go of it, and current
        // falls back to a.
        InputSystem.RemoveDevice(b);
        f.Frame();
        Assert.Same(a, Gamepad.current);
        Assert.False(jump.IsPressed());
        Assert.Equal(new[] { a }, Gamepad.all);
    }

    [Fact]
    public void Device_state_is_latched_once_a_frame()
    {
        using var f = new InputFixture();
        f.keyboard.SetKey(Key.Space, true);
        Assert.False(f.keyboard[Key.Space].isPressed);
        f.Frame();
        // The three flags are held, pressed this frame and released this frame; the last two hold
        // for a single frame.
        Assert.Equal(new ButtonState(true, true, false), f.keyboard[Key.Space]);
        f.Frame();
        Assert.Equal(new ButtonState(true, false, false), f.keyboard[Key.Space]);
        f.keyboard.SetKey(Key.Space, false);
        f.Frame();
        Assert.Equal(new ButtonState(false, false, true), f.keyboard[Key.Space]);

        // This first move sets a known starting point, so the next one gives a delta of (25 - 10,
        // 4 - 10) = (15, -6).
        f.mouse.SetPosition(new Vector2(10, 10));
        f.Frame();
        f.mouse.SetPosition(new Vector2(25, 4));
        f.mouse.AddScroll(new Vector2(0, 2));
        f.Frame();
        Assert.Equal(new Vector2(15, -6), f.mouse.delta);
        Assert.Equal(new Vector2(0, 2), f.mouse.scroll);
        f.Frame();
        Assert.Equal(Vector2.Zero, f.mouse.delta);
        Assert.Equal(Vector2.Zero, f.mouse.scroll);
    }
}
