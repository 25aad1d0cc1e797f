/*
 * Loads the test drive on a headless host and works its settings and controls panels through key
 * presses, button clicks and dropdown values. Open must come first, since it creates the host that
 * Frames and Tap step and returns the dashboard. OpenControls then leads through the settings to
 * the rebinding widgets, Widget picks one by action and device, Click starts its rebinding and Tap
 * supplies the key. Results are read from the widget's texts and from the binding overrides in the
 * shared input asset.
 */
using Engine;
using Kavrolo;
using Testing;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.VehicleUI;

/// <summary>The dashboard's settings and controls panels in the test drive, used as a player would.</summary>
public sealed class ControlsScreenTests : IDisposable
{
    private const float Dt = 0.02f;
    /// <summary>
    /// The GUID gives each test its own store, so runs cannot read each other's bindings. The
    /// folder is created only when Open is asked to store.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kavrolo-controls-" + Guid.NewGuid().ToString("N"));
    private Host host = null!;

    public void Dispose()
    {
        // Closed before the delete, because an open file in the folder can make the delete fail.
        PlayerPrefs.Close();
        // Tests without a store never create the folder. The DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed below.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A second call within one test acts as a restart: it builds a new host and scene, and with
    /// store set it goes back to the same file.
    /// </summary>
    private VEX_UIManager Open(bool store = false)
    {
        host = TestHost.Create();
        if (store)
        {
            Directory.CreateDirectory(folder);
            // The file has to be chosen before the scene loads, so that bindings saved earlier are
            // there when the input starts up.
            PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.FileName));
        }
        Resources.UnloadUnusedAssets();
        TestDriveScene.Register();
        SceneManager.LoadScene(TestDriveScene.SceneName);
        // Two frames let the loaded scene come up before the dashboard instance is read.
        host.Step(2, Dt);
        return VEX_UIManager.Instance!;
    }

    private void Frames(int n = 1) => host.Step(n, Dt);

    /// <summary>
    /// Frames run after the press and again after the release, so each is seen as its own change
    /// and two taps of the same key count as two.
    /// </summary>
    private void Tap(Key key)
    {
        Keyboard.current.SetKey(key, true);
        Frames(2);
        Keyboard.current.SetKey(key, false);
        Frames(2);
    }

    private static InputActionAsset Asset => VEX_InputActions.Instance!.inputActions!;

    /// <summary>Opens the settings with the options key and goes on to the controls with its button.</summary>
    private VEX_UI_RebindInput[] OpenControls(VEX_UIManager ui)
    {
        Tap(Key.Escape);
        Assert.True(ui.settings!.activeSelf, "the options key opens the settings");
        Assert.True(ui.rebindInputsButton!.interactable);
        ui.rebindInputsButton.onClick.Invoke();
        Frames();
        Assert.False(ui.settings.activeSelf);
        Assert.True(ui.rebindInputs!.activeSelf);
        return ui.rebindInputs.GetComponentsInChildren<VEX_UI_RebindInput>();
    }

    /// <summary>
    /// Takes the first widget that fits and throws if there is none. A composite binding, such as
    /// the steering with its two halves, names no device in its own path, so the entry after it,
    /// its first part, is tested instead. The "is var b" pattern matches whatever it is given and
    /// only names the binding for the next line.
    /// </summary>
    private static VEX_UI_RebindInput Widget(VEX_UI_RebindInput[] all, string action, string device) =>
        all.First(w => w.m_Action!.name == action && w.m_Action.bindings[w.m_Action.GetBindingIndex(w.m_BindingId)] is var b
            && (b.isComposite ? w.m_Action.bindings[w.m_Action.GetBindingIndex(w.m_BindingId) + 1].path : b.path).StartsWith(device));

    private static void Click(VEX_UI_RebindInput widget) => widget.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void A_key_rebound_on_the_controls_screen_drives_the_car_after_a_restart()
    {
        var ui = Open(store: true);
        var widgets = OpenControls(ui);
        var throttle = Widget(widgets, "Throttle", "<Keyboard>");
        Assert.Equal("Up Arrow", throttle.m_BindingText!.text);
        Click(throttle);
        Frames(2);
        Assert.True(throttle.m_RebindOverlay!.activeSelf);
        Assert.Equal("Waiting for Axis input...", throttle.m_RebindText!.text);
        Tap(Key.U);
        Assert.False(throttle.m_RebindOverlay.activeSelf);
        Assert.Equal("U", throttle.m_BindingText.text);
        Assert.Equal("", throttle.m_StatusText!.text);
        Frames();
        // Ends the first run's hold on the store, so the second Open has to get the new key from
        // the file.
        PlayerPrefs.Close();

        // A new run over the same store: the car answers to U and no longer to the up arrow.
        Open(store: true);
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        Keyboard.current.SetKey(Key.UpArrow, true);
        // Sixty frames of 0.02 s hold the old key for 1.2 s, and the limit of 1 km/h leaves room
        // for slight movement. The new key is held for 150 frames, or 3 s, and must bring the car
        // above 20 km/h.
        Frames(60);
        Keyboard.current.SetKey(Key.UpArrow, false);
        Assert.True(car.absoluteSpeed < 1f, $"the up arrow no longer drives, at {car.absoluteSpeed:F1} km/h");
        Keyboard.current.SetKey(Key.U, true);
        Frames(150);
        Assert.True(car.absoluteSpeed > 20f, $"U drives the car, at {car.absoluteSpeed:F1} km/h");
    }

    /// <summary>
    /// Each row holds the action, the device, the keys tapped in turn and the status text expected.
    /// In the third row the first J is accepted for one half and the second J clashes with it,
    /// which is why the message names Steering as its own rival.
    /// </summary>
    public static TheoryData<string, string, Key[], string> Refusals => new()
    {
        // Escape cancels: nothing moves.
        { "Brake", "<Keyboard>", [Key.Escape], "Rebinding cancelled; Brake keeps Down Arrow." },
        // W belongs to the throttle.
        { "Brake", "<Keyboard>", [Key.W], "W is already used by Throttle; Brake keeps Down Arrow." },
        // Both halves of the steering on one key: the first half, already taken, is put back too.
        { "Steering", "<Keyboard>", [Key.J, Key.J], "J is already used by Steering; Steering keeps Left Arrow/Right Arrow." },
        // Cancelled half-way through the two halves.
        { "Steering", "<Keyboard>", [Key.J, Key.Escape], "Rebinding cancelled; Steering keeps Left Arrow/Right Arrow." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_cancelled_or_clashing_rebinding_leaves_every_binding_as_it_was_and_says_why(string action, string device, Key[] keys, string message)
    {
        var ui = Open();
        var widgets = OpenControls(ui);
        // The snapshot covers the whole asset, so an override left on some other action would also
        // show up as a difference.
        string before = Asset.SaveBindingOverridesAsJson();
        var widget = Widget(widgets, action, device);
        string shown = widget.m_BindingText!.text;
        Click(widget);
        Frames(2);
        // The frames inside Tap let the widget move on to the second half before the next key
        // arrives, which the steering rows need.
        foreach (var key in keys) Tap(key);
        Assert.False(widget.m_RebindOverlay!.activeSelf);
        // A finished or cancelled operation must be let go, or the widget would still count as
        // rebinding.
        Assert.Null(widget.ongoingRebind);
        Assert.Equal(before, Asset.SaveBindingOverridesAsJson());
        Assert.Equal(shown, widget.m_BindingText.text);
        Assert.Equal(message, widget.m_StatusText!.text);
        Assert.True(ui.rebindInputs!.activeSelf, "Escape cancels the rebinding without closing the screen");
        // An input action has to be disabled while it is being rebound, so every way out must
        // enable it again or the control stays dead.
        Assert.True(widget.m_Action!.enabled);
    }

    [Fact]
    public void A_key_taken_by_the_controls_screen_is_not_also_a_command()
    {
        var ui = Open();
        var widgets = OpenControls(ui);
        var throttle = Widget(widgets, "Throttle", "<Keyboard>");
        Click(throttle);
        Frames(2);
        // The showroom's key binds like any other, and the scene stays.
        Tap(ShowroomScene.DoorKey);
        // Extra frames give a scene change time to happen, in case the key had also been taken as
        // the showroom command.
        Frames(2);
        Assert.Equal(TestDriveScene.SceneName, SceneManager.GetActiveScene().name);
        // Binding paths write key names in lower case, hence the conversion of the enum name.
        Assert.Equal("<Keyboard>/" + ShowroomScene.DoorKey.ToString().ToLowerInvariant(), throttle.m_Action!.bindings[0].overridePath);
        Assert.True(ui.rebindInputs!.activeSelf);
    }

    [Fact]
    public void Reset_all_puts_both_halves_of_a_rebound_steering_back()
    {
        var ui = Open();
        var widgets = OpenControls(ui);
        var steering = Widget(widgets, "Steering", "<Keyboard>");
        Click(steering);
        Frames(2);
        Tap(Key.H);
        // The first key has filled the negative half, and the prompt now asks for the other one. H
        // and then J therefore show as "H/J".
        Assert.Equal("Binding 'positive'. Waiting for Axis input...", steering.m_RebindText!.text);
        Tap(Key.J);
        Assert.Equal("H/J", steering.m_BindingText!.text);
        ui.rebindInputs!.GetComponentInChildren<VEX_UI_RebindInputReset>()!.OnClick();
        Assert.Equal("Left Arrow/Right Arrow", steering.m_BindingText.text);
        // Looks at every binding of the action, so a reset that restored just one half would fail
        // here.
        Assert.DoesNotContain(steering.m_Action!.bindings, b => b.hasOverrides);
    }

    [Fact]
    public void Pad_bindings_show_as_pictures_and_the_icons_never_double_their_handlers()
    {
        var ui = Open();
        var widgets = OpenControls(ui);
        var pad = Widget(widgets, "Throttle", "<Gamepad>");
        // The picture is a sibling of the text, so it is found by name through their common
        // parent. Exactly one of the two is active at a time: the picture for the pad, the text
        // for the keyboard.
        var icon = pad.m_BindingText!.transform.parent!.Find(VEX_GamepadIcons.IconObjectName)!.gameObject;
        Assert.True(icon.activeSelf);
        Assert.False(pad.m_BindingText.gameObject.activeSelf);
        Assert.True(Widget(widgets, "Throttle", "<Keyboard>").m_BindingText!.gameObject.activeSelf);

        var icons = ui.rebindInputs!.GetComponentInChildren<VEX_GamepadIcons>()!;
        // Hiding the panel must remove the icon handler and showing it must add one back. A
        // handler that stayed behind would raise the count with each round, so three rounds make a
        // leak plain.
        for (int i = 0; i < 3; i++)
        {
            ui.rebindInputs.SetActive(false);
            Frames();
            Assert.Equal(0, pad.updateBindingUIEvent.ListenerCount);
            ui.rebindInputs.SetActive(true);
            Frames();
        }
        Assert.All(widgets, w => Assert.Equal(1, w.updateBindingUIEvent.ListenerCount));
        // One entry per widget, so reopening the panel has not made the icons follow a widget
        // twice.
        Assert.Equal(widgets.Length, icons.FollowedCount);
    }

    [Fact]
    public void The_settings_show_the_current_choices_without_changing_anything_and_apply_a_pick()
    {
        var ui = Open();
        var car = VEX_SceneManager.Instance.activePlayerVehicle!;
        // Set before the panel opens, so the dropdown has to pick up the car's present state.
        // Index 2 stands for Manual here, and index 1, picked below, for Automatic_DNRP.
        car.Gearbox!.transmissionType = VEX_Gearbox.TransmissionType.Manual;
        var settings = VEX_RuntimeSettings.VEXSettingsInstance;
        int preset = settings.behaviorSelectedIndex;
        Tap(Key.Escape);
        var gearbox = ui.settings!.GetComponentInChildren<VEX_UI_SetGearbox>()!.GetComponent<Dropdown>()!;
        var behaviour = ui.settings.GetComponentInChildren<VEX_UI_SetBehaviorType>()!.GetComponent<Dropdown>()!;
        var audio = ui.settings.GetComponentInChildren<VEX_UI_SetAudio>()!.dropdown!;
        var quality = ui.settings.GetComponentInChildren<VEX_UI_SetQuality>()!.dropdown!;
        Assert.Equal(2, gearbox.value);
        Assert.Equal(preset, behaviour.value);
        Assert.Equal(0, audio.value);
        Assert.Equal(QualitySettings.GetQualityLevel(), quality.value);
        // Filling in the dropdowns must not be taken for a pick, or opening the panel would change
        // the gearbox.
        Assert.Equal(VEX_Gearbox.TransmissionType.Manual, car.Gearbox.transmissionType);

        // Assigning a value fires the dropdown's change handler just as a player's pick does. For
        // audio, index 1 pauses the listener.
        gearbox.value = 1;
        audio.value = 1;
        behaviour.value = 0;
        quality.value = 0;
        Assert.Equal(VEX_Gearbox.TransmissionType.Automatic_DNRP, car.Gearbox.transmissionType);
        Assert.True(AudioListener.pause);
        Assert.Equal(0, settings.behaviorSelectedIndex);
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        // The options key closes the panel again.
        Tap(Key.Escape);
        Assert.False(ui.settings.activeSelf);
    }
}
