/*
 * Checks interactive rebinding, where an operation listens for the next suitable control and
 * writes its path as an override on one binding. Each test configures the operation, calls Start,
 * changes a simulated device and steps a frame, after which the operation has completed, been
 * canceled or is still waiting. The kind of control it accepts follows from the action or
 * composite part being rebound: a button, an axis or a whole stick.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class RebindTests
{
    [Fact]
    public void Rebinding_to_a_pressed_key_completes_binds_it_and_notifies()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        var horn = asset.FindAction("Horn")!;
        int hornPerformed = 0;
        horn.performed += _ => hornPerformed++;
        var notified = new List<(object, InputActionChange)>();
        InputSystem.onActionChange += (target, change) => notified.Add((target, change));
        RebindingOperation? done = null;
        bool canceled = false;

        // The horn is off while the operation listens. The completion callback switches it on
        // again while K is still down, which sets up the check on hornPerformed below.
        horn.Disable();
        var op = horn.PerformInteractiveRebinding(0)
            .OnComplete(o =>
            {
                done = o;
                horn.Enable();
            })
            .OnCancel(_ => canceled = true)
            .Start();
        Assert.Equal("Button", op.expectedControlType);
        f.Frame(3);
        // Frames without input do not finish the operation; it goes on waiting.
        Assert.Null(done);

        f.Press(Key.K);
        Assert.Same(op, done);
        Assert.True(op.completed);
        Assert.False(canceled);
        Assert.Equal("<Keyboard>/k", op.selectedControl);
        Assert.Equal("<Keyboard>/k", horn.bindings[0].overridePath);
        // The single notice comes from the new override. Disabling and enabling the action
        // happened while the handler was attached, and they add nothing to the list.
        Assert.Equal(new[] { ((object)horn, InputActionChange.BoundControlsChanged) }, notified);
        op.Dispose();

        // The key that finished the rebind does not also sound the horn; the next press does.
        f.Frame(2);
        Assert.Equal(0, hornPerformed);
        f.Release(Key.K);
        f.Press(Key.K);
        Assert.Equal(1, hornPerformed);
    }

    [Fact]
    public void Keys_held_before_the_start_are_not_taken_and_the_cancel_key_cancels()
    {
        using var f = new InputFixture();
        var horn = new InputAction("Horn", InputActionType.Button, "<Keyboard>/h");
        // Enter is never released, so it is down both before Start and through the five frames
        // that follow. A held key is not a fresh press and must not be chosen.
        f.Press(Key.Enter);
        bool completed = false, canceled = false;
        var op = horn.PerformInteractiveRebinding()
            .WithCancelingThrough("<Keyboard>/escape")
            .OnComplete(_ => completed = true)
            .OnCancel(_ => canceled = true)
            .Start();
        f.Frame(5);
        // Pointer movement is not a button, so it does not satisfy a button action either.
        f.mouse.SetPosition(new Vector2(300, 200));
        f.Frame();
        Assert.False(completed);
        f.Press(Key.Escape);
        Assert.True(canceled);
        Assert.False(completed);
        Assert.True(op.canceled);
        // Escape ends the operation without being bound itself, and the binding keeps its path.
        Assert.False(horn.bindings[0].hasOverrides);
    }

    [Fact]
    public void A_composite_part_waits_for_a_button_and_a_vector_action_takes_a_whole_stick()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        var move = asset.FindAction("Move")!;
        var pad = InputSystem.AddGamepad("PS5 Controller");

        var part = move.PerformInteractiveRebinding(2).Start();
        // Move as a whole reads a Vector2, but a part of its composite is a single direction and
        // so asks for a button.
        Assert.Equal("Button", part.expectedControlType);
        f.Frame();
        pad.SetButton(GamepadButton.DpadDown, true);
        f.Frame();
        // The path names the general gamepad layout and not the product name the pad was added
        // with.
        Assert.Equal("<Gamepad>/dpad/down", move.bindings[2].overridePath);

        var look = asset.FindAction("Camera/Look")!;
        var stick = look.PerformInteractiveRebinding(0).Start();
        f.Frame();
        // The tilt is mostly to the right, yet the whole stick must be chosen and not its
        // rightward half.
        pad.SetRightStick(new Vector2(0.9f, 0.1f));
        f.Frame();
        Assert.True(stick.completed);
        Assert.Equal("<Gamepad>/rightStick", look.bindings[0].overridePath);
    }

    [Fact]
    public void Excluded_devices_are_passed_over()
    {
        using var f = new InputFixture();
        var horn = new InputAction("Horn", InputActionType.Button, "<Keyboard>/h");
        var op = horn.PerformInteractiveRebinding(0).WithControlsExcluding("<Mouse>").Start();
        f.Frame();
        f.mouse.SetButton(MouseButton.Left, true);
        f.Frame();
        // A left click would otherwise suit a button action. Being excluded, it leaves the
        // operation running, so that G can still finish it.
        Assert.False(op.completed);
        f.Press(Key.G);
        Assert.Equal("<Keyboard>/g", horn.bindings[0].effectivePath);
    }

    [Fact]
    public void An_axis_rebind_takes_a_pulled_trigger()
    {
        using var f = new InputFixture();
        var throttle = InputFixture.DrivingAsset().FindAction("Throttle")!;
        var pad = InputSystem.AddGamepad("Xbox Wireless Controller");
        var op = throttle.PerformInteractiveRebinding(0).Start();
        Assert.Equal("Axis", op.expectedControlType);
        f.Frame();
        pad.SetLeftTrigger(1f);
        f.Frame();
        Assert.Equal("<Gamepad>/leftTrigger", throttle.bindings[0].overridePath);
    }
}
