/*
 * Drives the options panel through its own sliders and buttons, then checks the stored values,
 * their effect on the sound, quality and camera, and the marks the panel shows. Scene builds a
 * fresh camera and panel on the fixture's host, so after a relaunch it must be called again and
 * its new panel used. Closing and reopening the panel makes it read the stored options again,
 * which the clamping test relies on.
 */
using Engine;
using Game.Tests.Progress;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.Options;

/// <summary>The options panel as the player uses it: controls change what is stored, and a new run shows and applies it.</summary>
public class OptionsPanelTests
{
    // A scene with the race's camera and option applier, and the panel on a canvas, opened.
    private static QM_UIOptionsManager Scene(ProgressFixture f)
    {
        // The tag is what lets Camera.main find this camera, and the applier on it turns stored
        // options into camera settings.
        new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" }.AddComponent<QM_CameraSettingsApplier>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var m = OptionsPanel.Build(canvas.transform);
        m.gameObject.SetActive(true);
        f.host.Step(1, 0.02f);
        return m;
    }

    /// <summary>
    /// Takes the first match in the hierarchy, hidden buttons included, and throws if there is
    /// none. Two buttons are called "Switch": this finds the shadows one.
    /// </summary>
    private static Button Named(QM_UIOptionsManager m, string name) =>
        m.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);

    [Fact]
    public void Every_option_set_on_the_panel_is_stored_and_shown_and_applied_after_a_restart()
    {
        using var f = new ProgressFixture();
        var m = Scene(f);
        m.masterVolume!.value = 0.4f;
        m.musicVolume!.value = 0.25f;
        m.drawDistance!.value = 620f;
        // Both switches flip a value, so the starting values are kept and the checks expect their
        // opposites, whatever the defaults are.
        bool shadowsBefore = QM_API.GetShadows(), ppBefore = QM_API.GetPP();
        Named(m, "Switch").onClick.Invoke();
        // The last "Switch" on the panel is the one for picture effects.
        m.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.name == "Switch").Last().onClick.Invoke();
        Named(m, "Low").onClick.Invoke();
        Named(m, "SteeringWheel").onClick.Invoke();
        // No frame is stepped between the clicks and these checks: the changes must take effect at
        // once.
        Assert.Equal(0.4f, AudioListener.volume, 4);
        Assert.Equal(620f, Camera.main!.farClipPlane);
        Assert.Equal(!shadowsBefore, Camera.main.renderShadows);

        f.Relaunch();
        // The stored options are applied before the panel is built again, as at a game's start.
        // From here m and Camera.main are new objects, so what they show can only come from the
        // store.
        QM_API.ApplyStoredOptions();
        m = Scene(f);

        Assert.Equal(0.4f, AudioListener.volume, 4);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(620f, Camera.main!.farClipPlane);
        Assert.Equal(!shadowsBefore, Camera.main.renderShadows);
        Assert.Equal(!ppBefore, QM_API.GetPP());
        Assert.Equal(0.4f, m.masterVolume!.value, 4);
        Assert.Equal(0.25f, m.musicVolume!.value, 4);
        Assert.Equal(620f, m.drawDistance!.value);
        Assert.True(m.low!.gameObject.activeSelf && !m.high!.gameObject.activeSelf);
        Assert.True(m.steeringWheel!.gameObject.activeSelf && !m.touch!.gameObject.activeSelf);
        Assert.Equal(!shadowsBefore, m.shadows!.gameObject.activeSelf);
        Assert.Equal(!shadowsBefore, m.shadowsOnText!.activeSelf);
        Assert.Equal(shadowsBefore, m.shadowsOffText!.activeSelf);

        // Switching shadows back turns them off on the camera at once.
        Named(m, "Switch").onClick.Invoke();
        Assert.Equal(shadowsBefore, Camera.main.renderShadows);
        Assert.Equal(shadowsBefore, m.shadows.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_the_panel_raises_no_option_change_but_a_stored_value_out_of_range_is_stored_clamped_once()
    {
        using var f = new ProgressFixture();
        int changes = 0;
        // Subscribed before the panel is built, so a change raised by building or first opening it
        // would be counted too.
        QM_Events.OnOptionsChanged += () => changes++;
        var m = Scene(f);
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        Assert.Equal(0, changes);

        // Written straight to the store, past the option's setter, so this line raises no change
        // itself. Reopening pulls 5000 down to the maximum and stores that, which counts as one
        // change; the next opening finds a value in range and adds none.
        PlayerPrefs.SetFloat(QM_API.DrawDistanceKey, 5000f);
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        Assert.Equal(1, changes);
        Assert.Equal(OptionsPanel.MaxDrawDistance, QM_API.GetDrawDistance());
        Assert.Equal(OptionsPanel.MaxDrawDistance, m.drawDistance!.value);

        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Five names share three marks: Accelerometer, Joystick and Gamepad all light tilt. Gamepad is
    /// stored as 1, the same as Accelerometer, while Joystick has its own number, 3.
    /// </summary>
    [Theory]
    [InlineData("Touchscreen", 0, "touch")]
    [InlineData("Accelerometer", 1, "tilt")]
    [InlineData("SteeringWheel", 2, "steeringWheel")]
    [InlineData("Joystick", 3, "tilt")]
    [InlineData("Gamepad", 1, "tilt")]
    public void A_controller_button_stores_its_type_by_name_and_moves_the_mark(string name, int stored, string marked)
    {
        using var f = new ProgressFixture();
        var m = Scene(f);
        QM_API.SetControllerType(1);
        m.EnableTargetControllerImage(m.tilt);
        // This button isn't part of the panel, so only its object's name can decide the type.
        var button = new GameObject(name).AddComponent<Button>();

        m.SetControllerType(button);

        Assert.Equal(stored, QM_API.GetControllerType());
        var marks = new Dictionary<string, Image> { ["touch"] = m.touch!, ["tilt"] = m.tilt!, ["steeringWheel"] = m.steeringWheel! };
        // All three marks are checked, so the old one must go out as the new one lights.
        foreach (var (key, image) in marks) Assert.Equal(key == marked, image.gameObject.activeSelf);
    }

    [Fact]
    public void The_panel_is_found_hidden_and_a_quality_button_of_another_name_changes_nothing()
    {
        using var f = new ProgressFixture();
        var m = Scene(f);
        m.gameObject.SetActive(false);
        // With the static reference cleared and the panel hidden, Instance has to search inactive
        // objects too. The count at the end shows that it found this panel and made no second one.
        QM_UIOptionsManager.instance = null;
        Assert.Same(m, QM_UIOptionsManager.Instance);

        Named(m, "High").onClick.Invoke();
        // An unknown name must leave the level at the 2 that High has just set.
        m.SetQuality(new GameObject("Extreme").AddComponent<Button>());
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Single(Object.FindObjectsOfType<QM_UIOptionsManager>(true));
    }
}
