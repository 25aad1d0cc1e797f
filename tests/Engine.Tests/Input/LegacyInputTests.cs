/*
 * Checks the name-based input calls (axes, buttons, keys, mouse) against simulated devices. Each
 * test sets device state through InputFixture, then advances a frame, because the readings are
 * taken after a step and not at the moment a key is set. The Legacy alias is needed because inside
 * this namespace the plain name Input means the namespace itself.
 */
using System.Numerics;
using Engine;
using Legacy = Engine.Input;

namespace Engine.Tests.Input;

public class LegacyTests
{
    [Fact]
    public void Horizontal_eases_in_from_keys_snaps_through_zero_and_a_stick_counts_straight()
    {
        using var f = new InputFixture();
        f.keyboard.SetKey(Key.D, true);
        f.host.Step(1, 0.1f);
        // One step of 0.1 s moves the axis by 0.3, a rate of 3 per second. Five more steps would
        // give 1.8, but the value stops at 1.
        Assert.Equal(0.3f, Legacy.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, Legacy.GetAxisRaw("Horizontal"));
        f.host.Step(5, 0.1f);
        Assert.Equal(1f, Legacy.GetAxis("Horizontal"), 4);
        f.keyboard.SetKey(Key.D, false);
        f.keyboard.SetKey(Key.LeftArrow, true);
        f.host.Step(1, 0.1f);
        // The reversed key starts again from zero: easing down from 1 would have given 0.7 here.
        Assert.Equal(-0.3f, Legacy.GetAxis("Horizontal"), 4);

        f.keyboard.ReleaseAll();
        var pad = InputSystem.AddGamepad("pad");
        pad.SetLeftStick(new Vector2(0f, 0.1f));
        f.host.Step(5, 0.1f);
        // A tilt of 0.1 falls in the dead zone and reads exactly 0, while -0.7 comes through
        // unscaled after a single frame.
        Assert.Equal(0f, Legacy.GetAxis("Vertical"));
        pad.SetLeftStick(new Vector2(0f, -0.7f));
        f.Frame();
        Assert.Equal(-0.7f, Legacy.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Mouse_axes_follow_movement_and_the_wheel()
    {
        using var f = new InputFixture();
        f.mouse.SetPosition(new Vector2(100, 100));
        // This frame makes (100, 100) the starting point, so the next one measures a movement of
        // (20, -10). Scaled by 0.1, that reads as 2 and -1.
        f.Frame();
        f.mouse.SetPosition(new Vector2(120, 90));
        f.mouse.AddScroll(new Vector2(0, 1));
        f.Frame();
        Assert.Equal(2f, Legacy.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Legacy.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.1f, Legacy.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector3(120, 90, 0), Legacy.mousePosition);
    }

    [Fact]
    public void Named_buttons_keys_and_mouse_buttons_report_down_once()
    {
        using var f = new InputFixture();
        var pad = InputSystem.AddGamepad("pad");
        f.keyboard.SetKey(Key.Enter, true);
        f.keyboard.SetKey(Key.A, true);
        f.mouse.SetButton(MouseButton.Middle, true);
        f.Frame();
        Assert.True(Legacy.GetButtonDown("Submit"));
        Assert.False(Legacy.GetButton("Jump"));
        Assert.True(Legacy.GetKeyDown(Key.A));
        Assert.True(Legacy.GetMouseButtonDown(2));

        pad.SetButton(GamepadButton.South, true);
        f.Frame();
        // Submit is already held by Enter, so South joining in is no new press, although the same
        // button is a fresh press for Jump.
        Assert.False(Legacy.GetButtonDown("Submit"));
        Assert.True(Legacy.GetButtonDown("Jump"));
        Assert.True(Legacy.GetKey(Key.A));
        Assert.False(Legacy.GetKeyDown(Key.A));
        Assert.True(Legacy.GetMouseButton(2));

        f.keyboard.SetKey(Key.Enter, false);
        f.Frame();
        // South still holds Submit after Enter goes up; the release is reported when the last
        // control lets go.
        Assert.False(Legacy.GetButtonUp("Submit"));
        pad.SetButton(GamepadButton.South, false);
        f.Frame();
        Assert.True(Legacy.GetButtonUp("Submit"));
        Assert.True(Legacy.GetButtonUp("Jump"));
    }

    [Fact]
    public void Unknown_names_log_one_error_each_and_read_as_nothing()
    {
        using var f = new InputFixture();
        f.Frame();
        Assert.Equal(0f, Legacy.GetAxis("Throttle"));
        Assert.Equal(0f, Legacy.GetAxis("Throttle"));
        Assert.False(Legacy.GetButton("Fire9"));
        Assert.Equal(default, Legacy.GetTouch(3));
        // The two Throttle reads share one error, and Fire9 and the missing touch add one each,
        // which makes three.
        Assert.Equal(3, f.Errors);
    }
}
