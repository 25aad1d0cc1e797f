/*
 * Checks the text shown to a player for a binding, plus the layout and control path returned with
 * it. Actions are built or taken from the driving asset and queried directly, with no frames
 * stepped, since the text depends on bindings, overrides and options and not on device state.
 */
using Engine;

namespace Engine.Tests.Input;

public class DisplayStringTests
{
    /// <summary>
    /// The layout picks the wording: buttonSouth is "A" on Gamepad but "Cross" on
    /// DualSenseGamepadHID. The control path is everything after the first slash, so nested
    /// controls keep theirs, as in "dpad/up".
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/w", DisplayStringOptions.None, "W", "Keyboard", "w")]
    [InlineData("<Keyboard>/leftArrow", DisplayStringOptions.None, "Left Arrow", "Keyboard", "leftArrow")]
    [InlineData("<Keyboard>/1", DisplayStringOptions.None, "1", "Keyboard", "1")]
    [InlineData("<Keyboard>/space", DisplayStringOptions.DontOmitDevice, "Space [Keyboard]", "Keyboard", "space")]
    [InlineData("<Gamepad>/buttonSouth", DisplayStringOptions.None, "A", "Gamepad", "buttonSouth")]
    [InlineData("<Gamepad>/rightTrigger", DisplayStringOptions.DontUseShortDisplayNames, "Right Trigger", "Gamepad", "rightTrigger")]
    [InlineData("<DualSenseGamepadHID>/buttonSouth", DisplayStringOptions.None, "Cross", "DualSenseGamepadHID", "buttonSouth")]
    [InlineData("<DualSenseGamepadHID>/leftTriggerButton", DisplayStringOptions.None, "L2", "DualSenseGamepadHID", "leftTriggerButton")]
    [InlineData("<Gamepad>/dpad/up", DisplayStringOptions.None, "D-Pad Up", "Gamepad", "dpad/up")]
    [InlineData("<Gamepad>/leftStick/x", DisplayStringOptions.None, "LS X", "Gamepad", "leftStick/x")]
    [InlineData("<Mouse>/leftButton", DisplayStringOptions.None, "LMB", "Mouse", "leftButton")]
    public void A_binding_shows_its_control_its_layout_and_its_path(string path, DisplayStringOptions options,
        string display, string layout, string controlPath)
    {
        using var f = new InputFixture();
        var action = new InputAction("A", InputActionType.Button, path);
        Assert.Equal(display, action.GetBindingDisplayString(0, out var l, out var p, options));
        Assert.Equal(layout, l);
        Assert.Equal(controlPath, p);
    }

    [Fact]
    public void Composites_show_their_parts_overrides_show_unless_ignored_and_holds_say_so()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        var move = asset.FindAction("Move")!;
        // Parts are shown as up, left, down, right, although DrivingAsset adds them as up, down,
        // left, right. A composite has no single control, so layout and path come back empty.
        Assert.Equal("W/A/S/D", move.GetBindingDisplayString(0, out var layout, out var path));
        Assert.Equal(("", ""), (layout, path));
        Assert.Equal("W/A/S/D | LS", move.GetBindingDisplayString());
        Assert.Equal("Left Arrow/Right Arrow", asset.FindAction("Steer")!.GetBindingDisplayString(0));

        // Index 1 is the composite's Up part, since index 0 is the composite itself.
        move.ApplyBindingOverride(1, "<Keyboard>/upArrow");
        Assert.Equal("Up Arrow/A/S/D", move.GetBindingDisplayString(0));
        Assert.Equal("W/A/S/D", move.GetBindingDisplayString(0, DisplayStringOptions.IgnoreBindingOverrides));

        var horn = asset.FindAction("Horn")!;
        horn.ApplyBindingOverride(0, null, "hold(duration=1)");
        Assert.Equal("Hold H", horn.GetBindingDisplayString(0));
        Assert.Equal("H", horn.GetBindingDisplayString(0, DisplayStringOptions.DontIncludeInteractions));
        // An index out of range gives an empty string and logs an error without throwing. It
        // accounts for the one error counted below.
        Assert.Equal("", horn.GetBindingDisplayString(9));
        Assert.Equal(1, f.Errors);
    }
}
