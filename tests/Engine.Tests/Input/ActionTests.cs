/*
 * Drives input actions from raw device writes through to the values, phases and callbacks they
 * produce. A test creates an InputFixture, builds an action or takes the driving asset, enables
 * it, writes device state and steps frames before asserting. The step matters: a device write
 * reaches the actions when the next frame runs, whereas Disable takes effect at once. Callbacks
 * feed counters, or lists where the order of phases is checked too.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class ActionTests
{
    /// <summary>
    /// Opposed keys cancel on their axis before the length is normalised. W+D gives (1, 1), whose
    /// length 1.414 scales both parts to 0.7071, while W+A+D first drops to (0, 1) and keeps full
    /// length.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.A, Key.D }, 0f, 1f)]
    public void Wasd_composite_reads_each_axis_and_normalises_diagonals(Key[] held, float x, float y)
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        foreach (var k in held) f.keyboard.SetKey(k, true);
        f.Frame();
        var v = asset.actionMaps[0].actions[0].ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        Assert.True(v.Length() <= 1.00001f);
    }

    /// <summary>
    /// Bindings compete by size and are not added up. W+D gives (1, 1), length 1.414, which beats
    /// the stick's 0.2; a sum would read 1.2 on X. With the keys up the composite is zero and the
    /// stick shows through. Part names are lower case here and capitalised in DrivingAsset; both
    /// forms bind.
    /// </summary>
    [Fact]
    public void Composite_mode_1_does_not_normalise_and_the_stick_wins_when_pushed_further()
    {
        using var f = new InputFixture();
        var action = new InputAction("Move", InputActionType.Value);
        action.AddCompositeBinding("2DVector(mode=1)").With("up", "<Keyboard>/w").With("right", "<Keyboard>/d");
        action.AddBinding("<Gamepad>/leftStick");
        action.Enable();
        var pad = InputSystem.AddGamepad("Xbox Wireless Controller");
        f.keyboard.SetKey(Key.W, true);
        f.keyboard.SetKey(Key.D, true);
        pad.SetLeftStick(new Vector2(0.2f, 0f));
        f.Frame();
        Assert.Equal(new Vector2(1f, 1f), action.ReadValue<Vector2>());

        f.keyboard.ReleaseAll();
        f.Frame();
        Assert.Equal(0.2f, action.ReadValue<Vector2>().X, 5);
    }

    [Fact]
    public void Button_performs_once_per_press_and_cancels_once_per_release()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        var horn = asset.FindAction("Driving/Horn")!;
        var phases = new List<InputActionPhase>();
        horn.started += c => phases.Add(c.phase);
        horn.performed += c => phases.Add(c.phase);
        horn.canceled += c => phases.Add(c.phase);

        f.Press(Key.H);
        Assert.True(horn.triggered);
        Assert.True(horn.WasPressedThisFrame());
        // Five more frames with H still down separate the two kinds of state: triggered and
        // WasPressedThisFrame have lapsed, while IsPressed lasts as long as the key is held.
        f.Frame(5);
        Assert.False(horn.triggered);
        Assert.False(horn.WasPressedThisFrame());
        Assert.True(horn.IsPressed());
        f.Release(Key.H);
        Assert.True(horn.WasReleasedThisFrame());
        f.Frame(3);
        f.Press(Key.H);
        f.Release(Key.H);

        Assert.Equal(new[]
        {
            InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled,
            InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Canceled,
        }, phases);
    }

    [Fact]
    public void Press_and_release_inside_one_frame_is_not_seen_but_nothing_sticks()
    {
        using var f = new InputFixture();
        var horn = new InputAction("Horn", InputActionType.Button, "<Keyboard>/h");
        horn.Enable();
        int performed = 0;
        horn.performed += _ => performed++;
        // SetKey is used directly because Press would step a frame between the writes. Both land
        // before the same step, which finds H up and sees no change.
        f.keyboard.SetKey(Key.H, true);
        f.keyboard.SetKey(Key.H, false);
        f.Frame(2);
        Assert.Equal(0, performed);
        Assert.False(horn.IsPressed());
    }

    [Fact]
    public void Gamepad_trigger_reads_its_value_and_counts_as_pressed_past_half()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        var throttle = asset.FindAction("Throttle")!;
        // The pad is added after the asset is enabled, so the trigger binding has to pick up a
        // device that appears later.
        var pad = InputSystem.AddGamepad("Generic USB Joystick");

        // The two pulls bracket the press threshold: 0.3 changes the value without counting as
        // pressed, 0.8 does count.
        pad.SetRightTrigger(0.3f);
        f.Frame();
        Assert.Equal(0.3f, throttle.ReadValue<float>(), 5);
        Assert.False(throttle.IsPressed());

        pad.SetRightTrigger(0.8f);
        f.Frame();
        Assert.Equal(0.8f, throttle.ReadValue<float>(), 5);
        Assert.True(throttle.WasPressedThisFrame());
        Assert.Equal(0.8f, pad.rightTrigger, 5);

        var button = new InputAction("Fire", InputActionType.Button, "<Gamepad>/rightTrigger");
        button.Enable();
        f.Frame();
        Assert.Equal(0.8f, button.ReadValue<float>(), 5);
    }

    [Fact]
    public void Value_action_starts_performs_on_each_change_and_cancels_at_rest()
    {
        using var f = new InputFixture();
        var action = new InputAction("Throttle", InputActionType.Value, "<Gamepad>/leftTrigger");
        action.Enable();
        var pad = InputSystem.AddGamepad("pad");
        var seen = new List<(InputActionPhase, float)>();
        action.started += c => seen.Add((c.phase, c.ReadValue<float>()));
        action.performed += c => seen.Add((c.phase, c.ReadValue<float>()));
        action.canceled += c => seen.Add((c.phase, c.ReadValue<float>()));

        // Leaving zero raises Started and then Performed, both with 0.25. Holding the value for a
        // second frame adds nothing, 0.5 adds one Performed, and the return to zero gives
        // Canceled, whose callback reads 0.
        pad.SetLeftTrigger(0.25f);
        f.Frame(2);
        pad.SetLeftTrigger(0.5f);
        f.Frame();
        pad.SetLeftTrigger(0f);
        f.Frame();

        Assert.Equal(new[]
        {
            (InputActionPhase.Started, 0.25f), (InputActionPhase.Performed, 0.25f),
            (InputActionPhase.Performed, 0.5f), (InputActionPhase.Canceled, 0f),
        }, seen);
    }

    [Fact]
    public void One_dimensional_axis_reads_both_sides_and_neither_when_both_are_held()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        var steer = asset.FindAction("Steer")!;
        f.Press(Key.LeftArrow);
        Assert.Equal(-1f, steer.ReadValue<float>());
        f.Press(Key.RightArrow);
        Assert.Equal(0f, steer.ReadValue<float>());
        f.Release(Key.LeftArrow);
        Assert.Equal(1f, steer.ReadValue<float>());
    }

    [Fact]
    public void Disabling_cancels_a_held_action_and_reads_zero_and_enabling_ignores_a_key_already_held()
    {
        using var f = new InputFixture();
        var horn = new InputAction("Horn", InputActionType.Button, "<Keyboard>/h");
        horn.Enable();
        int performed = 0, canceled = 0;
        horn.performed += _ => performed++;
        horn.canceled += _ => canceled++;
        f.Press(Key.H);
        // No frame is stepped before the checks: Disable itself raises canceled, zeroes the value
        // and sets the phase.
        horn.Disable();
        Assert.Equal(1, canceled);
        Assert.Equal(0f, horn.ReadValue<float>());
        Assert.Equal(InputActionPhase.Disabled, horn.phase);

        // H is still down here, yet three frames pass without a second performed. A key held
        // across Enable has to be released and pressed again to count.
        horn.Enable();
        f.Frame(3);
        Assert.Equal(1, performed);
        f.Release(Key.H);
        f.Press(Key.H);
        Assert.Equal(2, performed);
    }

    [Fact]
    public void Hold_interaction_performs_only_after_its_duration()
    {
        using var f = new InputFixture();
        var action = new InputAction("Orbit", InputActionType.Button, interactions: "hold(duration=0.5)");
        action.AddBinding("<Mouse>/rightButton");
        action.Enable();
        int started = 0, performed = 0, canceled = 0;
        action.started += _ => started++;
        action.performed += _ => performed++;
        action.canceled += _ => canceled++;

        // Frames last 1/60 s, so 10 of them make about 0.17 s, short of the 0.5 s hold. Another 25
        // bring the total to about 0.58 s, and performed fires once.
        f.mouse.SetButton(MouseButton.Right, true);
        f.Frame(10);
        Assert.Equal((1, 0), (started, performed));
        f.Frame(25);
        Assert.Equal(1, performed);
        f.mouse.SetButton(MouseButton.Right, false);
        f.Frame();
        Assert.Equal(1, canceled);

        // A second press of 5 frames, about 0.08 s, ends too early: it adds a started and a
        // canceled but leaves performed at 1.
        f.mouse.SetButton(MouseButton.Right, true);
        f.Frame(5);
        f.mouse.SetButton(MouseButton.Right, false);
        f.Frame();
        Assert.Equal((2, 1, 2), (started, performed, canceled));
    }

    [Fact]
    public void Processors_scale_invert_and_dead_zone_the_value()
    {
        using var f = new InputFixture();
        var pad = InputSystem.AddGamepad("pad");
        // A stick X of 0.15 becomes -0.15 and then -0.3. Inverting and scaling give the same
        // result in either order.
        var inverted = new InputAction("A", InputActionType.Value, processors: "invert;scale(factor=2)");
        inverted.AddBinding("<Gamepad>/leftStick/x");
        var dead = new InputAction("B", InputActionType.Value, "<Gamepad>/leftStick");
        // The null path leaves the binding on the left stick, so the override changes its
        // processors alone.
        dead.ApplyBindingOverride(0, null, processors: "stickDeadzone(min=0.2,max=1)");
        inverted.Enable();
        dead.Enable();

        pad.SetLeftStick(new Vector2(0.15f, 0f));
        f.Frame();
        Assert.Equal(-0.3f, inverted.ReadValue<float>(), 5);
        Assert.Equal(Vector2.Zero, dead.ReadValue<Vector2>());

        // Past the minimum, the remaining range is stretched back to 0..1: (0.6 - 0.2) / (1 - 0.2)
        // = 0.5. The earlier 0.15 lay below 0.2 and read zero.
        pad.SetLeftStick(new Vector2(0.6f, 0f));
        f.Frame();
        Assert.Equal(0.5f, dead.ReadValue<Vector2>().X, 5);
    }

    [Fact]
    public void Reading_the_wrong_type_logs_one_error_and_gives_the_default()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        f.Press(Key.W);
        var move = asset.FindAction("Move")!;
        // Move holds a Vector2, so asking for a float gives 0 and logs an error. The second
        // identical read shows that the error is not repeated.
        Assert.Equal(0f, move.ReadValue<float>());
        Assert.Equal(0f, move.ReadValue<float>());
        Assert.Equal(1, f.Errors);
        Assert.Equal(1f, move.ReadValue<Vector2>().Y);
    }

    [Fact]
    public void Maps_and_actions_are_found_by_position_and_by_name_and_ids_are_stable()
    {
        using var f = new InputFixture();
        var a = InputFixture.DrivingAsset();
        var b = InputFixture.DrivingAsset();
        // These indices follow the order in which DrivingAsset adds maps and actions, so
        // reordering it breaks them. The lower-case "driving" below checks that map names ignore
        // case.
        Assert.Same(a.actionMaps[1].actions[1], a["Camera/Change"]);
        Assert.Same(a.FindActionMap("driving"), a.actionMaps[0]);
        Assert.Null(a.FindAction("Driving/Nope"));
        // Two separately built assets must agree on their binding ids, so an id cannot be random
        // per instance.
        Assert.Equal(a.bindings.Select(x => x.id), b.bindings.Select(x => x.id));
        Assert.Equal(a.bindings.Count(), a.bindings.Select(x => x.id).Distinct().Count());
        var move = a.actionMaps[0].actions[0];
        // A composite takes one entry for itself, then one per part in the order added: index 0 is
        // the composite, 1 to 4 its parts, 5 the stick.
        Assert.True(move.bindings[0].isComposite);
        Assert.Equal(new[] { "Up", "Down", "Left", "Right" }, move.bindings.Skip(1).Take(4).Select(x => x.name));
        Assert.All(move.bindings.Skip(1).Take(4), x => Assert.True(x.isPartOfComposite));
    }

    [Fact]
    public void Actions_enabled_under_an_old_host_read_as_disabled_after_a_reset()
    {
        var asset = InputFixture.DrivingAsset();
        using (var f = new InputFixture())
        {
            asset.Enable();
            f.Press(Key.W);
            Assert.True(asset.enabled);
        }
        // W was left down under the first host. With a second host in place, neither that key nor
        // the asset's enabled state carries over, so the asset must be enabled again before it
        // responds.
        using var g = new InputFixture();
        Assert.False(asset.enabled);
        Assert.False(Keyboard.current.IsPressed(Key.W));
        asset.Enable();
        g.Press(Key.D);
        Assert.Equal(new Vector2(1f, 0f), asset.actionMaps[0].actions[0].ReadValue<Vector2>());
    }

    [Fact]
    public void A_stick_action_without_a_pad_reads_zero_and_a_misspelt_control_warns_once()
    {
        using var f = new InputFixture();
        var look = new InputAction("Look", InputActionType.Value, "<Gamepad>/rightStick");
        // The misspelling is the input under test; correcting it would remove the one warning
        // counted below.
        var typo = new InputAction("Horn", InputActionType.Button, "<Keyboard>/spcae");
        look.Enable();
        typo.Enable();
        // Three frames show that the warning is not repeated. A total of one also means the stick
        // action, which merely lacks a pad, adds none.
        f.Frame(3);
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        Assert.Equal(0, f.Errors);
        Assert.Equal(1, f.Warnings);
    }

    [Fact]
    public void A_callback_that_disables_its_action_stops_the_rest_of_that_frame()
    {
        using var f = new InputFixture();
        var horn = new InputAction("Horn", InputActionType.Button, "<Keyboard>/h");
        var phases = new List<InputActionPhase>();
        // Disable runs inside the started callback and raises Canceled right there, after Started
        // is recorded. The Performed that would have followed is dropped.
        horn.started += c =>
        {
            phases.Add(c.phase);
            horn.Disable();
        };
        horn.performed += c => phases.Add(c.phase);
        horn.canceled += c => phases.Add(c.phase);
        horn.Enable();
        f.Press(Key.H);
        Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Canceled }, phases);
        Assert.Equal(InputActionPhase.Disabled, horn.phase);
    }
}
