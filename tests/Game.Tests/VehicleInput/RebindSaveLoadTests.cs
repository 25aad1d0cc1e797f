/*
 * Checks that key rebinds survive in the stored preferences under the "rebinds" key. Most tests
 * move Throttle's second binding to U, then save, either directly through VEX_RebindSaveLoad or by
 * destroying the scene manager or quitting the host. They then inspect the stored JSON or start a
 * scene manager and look at the overrides it brought back. The remaining tests feed in damaged,
 * stale or absent data and check what is kept, what is dropped and how many warnings appear. The
 * input asset and the preferences are shared statics, so the order of move, save, clear and load
 * decides what each assertion proves.
 */
using Engine;
using Object = Engine.Object;

namespace Game.Tests.VehicleInput;

public class RebindSaveLoadTests : IDisposable
{
    private readonly InputFixture fx = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test its own
    /// path. The folder itself is created only by the restart test.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kavrolo-rebinds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Closing the store comes before the delete, because the restart test has pointed it at a
        // file inside this folder.
        PlayerPrefs.Close();
        fx.Dispose();
        // In tests that did not create the folder, Delete throws DirectoryNotFoundException. That
        // is an IOException, so the catch covers this ordinary case too.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private string PrefsFile => Path.Combine(folder, PlayerPrefs.FileName);

    private static InputAction Throttle => InputFixture.Asset.actionMaps[0].actions[0];

    /// <summary>Throttle's second binding (W) moved to U.</summary>
    private static void MoveThrottleToU() => Throttle.ApplyBindingOverride(1, "<Keyboard>/u");

    /// <summary>
    /// Plays one key through the whole input path: key down, one frame, read the manager's
    /// throttle, key up, one more frame. The last frame lets the release take effect, so a second
    /// call starts from rest. A bound key reads 1 and an unbound one 0.
    /// </summary>
    private float ThrottleWith(Key key)
    {
        fx.keyboard.ReleaseAll();
        fx.keyboard.SetKey(key, true);
        fx.Frame();
        float value = InputFixture.Manager.inputs.throttleInput;
        fx.keyboard.SetKey(key, false);
        fx.Frame();
        return value;
    }

    [Fact]
    public void Overrides_survive_a_restart_through_the_stored_preferences()
    {
        Directory.CreateDirectory(folder);
        PlayerPrefs.UseFile(PrefsFile);
        var sceneManager = VEX_Singleton<VEX_SceneManager>.Instance;
        // The getter is read for its effect alone, to have the input manager in place before the
        // frame runs; the value is discarded.
        _ = InputFixture.Manager;
        MoveThrottleToU();
        fx.Frame();
        Assert.Equal(1f, ThrottleWith(Key.U));
        // Leaving the scene saves the bindings; quitting commits the store.
        Object.Destroy(sceneManager.gameObject);
        // The destroy is carried out in this frame, so the frame has to run before the store is
        // closed, or the save would come too late.
        fx.Frame();
        PlayerPrefs.Close();

        fx.Start();
        PlayerPrefs.UseFile(PrefsFile);
        // Proves that the new run begins with a clean asset. Without this check, the override
        // found below could be a leftover in memory and not something read from the file.
        Assert.False(Throttle.bindings[1].hasOverrides);
        _ = VEX_Singleton<VEX_SceneManager>.Instance;
        _ = InputFixture.Manager;
        fx.Frame();

        // The test does not call Load itself, so the override must have come from starting the
        // scene.
        Assert.Equal("<Keyboard>/u", Throttle.bindings[1].overridePath);
        Assert.Equal(1f, ThrottleWith(Key.U));
        // An override replaces the binding's path and does not add a second key, so W has to go
        // dead once U works.
        Assert.Equal(0f, ThrottleWith(Key.W));
        Assert.Empty(fx.warnings);
    }

    [Fact]
    public void Quitting_the_game_saves_the_bindings()
    {
        _ = VEX_Singleton<VEX_SceneManager>.Instance;
        fx.Frame();
        // The move is made after the last frame, so only a save made during Quit can contain it.
        MoveThrottleToU();

        fx.host.Quit();

        using var doc = System.Text.Json.JsonDocument.Parse(PlayerPrefs.GetString("rebinds"));
        // Assert.Single returns the one element, and fails if bindings still at their defaults
        // were written as well.
        var entry = Assert.Single(doc.RootElement.GetProperty("bindings").EnumerateArray());
        Assert.Equal("<Keyboard>/u", entry.GetProperty("path").GetString());
    }

    [Fact]
    public void Save_writes_only_the_overridden_bindings_in_the_input_system_form()
    {
        MoveThrottleToU();

        VEX_RebindSaveLoad.Save();

        using var doc = System.Text.Json.JsonDocument.Parse(PlayerPrefs.GetString("rebinds"));
        var entry = Assert.Single(doc.RootElement.GetProperty("bindings").EnumerateArray());
        Assert.Equal("<Keyboard>/u", entry.GetProperty("path").GetString());
        Assert.Equal(Throttle.bindings[1].id.ToString(), entry.GetProperty("id").GetString());
        Assert.Equal("Vehicle/Throttle", entry.GetProperty("action").GetString());
    }

    [Fact]
    public void Load_replaces_every_override_made_before_it_and_nothing_stored_changes_nothing()
    {
        MoveThrottleToU();
        VEX_RebindSaveLoad.Save();
        // This override is made after the save, so the store knows nothing of it. Load has to
        // remove it, not merge it with the stored one.
        var brake = InputFixture.Asset.actionMaps[0].actions[1];
        brake.ApplyBindingOverride(0, "<Keyboard>/j");

        VEX_RebindSaveLoad.Load();
        Assert.False(brake.bindings[0].hasOverrides);
        Assert.Equal("<Keyboard>/u", Throttle.bindings[1].overridePath);

        // With the key gone, Load behaves differently: it leaves the live overrides alone and does
        // not reset them to the defaults.
        PlayerPrefs.DeleteKey("rebinds");
        brake.ApplyBindingOverride(0, "<Keyboard>/j");
        VEX_RebindSaveLoad.Load();
        Assert.Equal("<Keyboard>/j", brake.bindings[0].overridePath);
    }

    /// <summary>
    /// The values fail at different depths: text that does not parse, a well-formed entry whose id
    /// is no GUID, and valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"bindings\":[{\"action\":\"Vehicle/Throttle\",\"id\":\"not-an-id\",\"path\":\"<Keyboard>/u\"}]}")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_stored_value_warns_once_leaves_the_defaults_and_the_scene_manager_starts(string stored)
    {
        PlayerPrefs.SetString("rebinds", stored);
        MoveThrottleToU();

        var sceneManager = VEX_Singleton<VEX_SceneManager>.Instance;
        _ = InputFixture.Manager;
        fx.Frame(2);

        Assert.Single(fx.warnings);
        // The move to U made before the start is gone too, so a failed load ends at the defaults
        // and not at whatever was set before.
        Assert.DoesNotContain(InputFixture.Asset.bindings, b => b.hasOverrides);
        Assert.Equal(1f, ThrottleWith(Key.W));
        // Start ran: the worker-task probe is under way.
        Assert.True(sceneManager.asyncAttempted);
        Assert.Empty(fx.errors);
    }

    [Fact]
    public void An_entry_for_a_binding_the_asset_no_longer_has_leaves_the_others_applied_and_is_saved_again()
    {
        const string stale = "{\"action\":\"Vehicle/Winch\",\"id\":\"0b6f7c1e-2f54-4c55-9a51-53a3c07bb1de\",\"path\":\"<Keyboard>/k\",\"interactions\":\"\",\"processors\":\"\"}";
        MoveThrottleToU();
        VEX_RebindSaveLoad.Save();
        string stored = PlayerPrefs.GetString("rebinds");
        // Splices the stale entry in behind the single saved one: the closing "}]}" becomes "},",
        // the stale entry and "]}". This relies on the store being written without spaces between
        // those brackets.
        PlayerPrefs.SetString("rebinds", stored.Replace("}]}", "}," + stale + "]}"));
        // Clears the live override, so that U can return only through the load.
        Throttle.RemoveAllBindingOverrides();

        var sceneManager = VEX_Singleton<VEX_SceneManager>.Instance;
        _ = InputFixture.Manager;
        fx.Frame();
        Assert.Equal("<Keyboard>/u", Throttle.bindings[1].overridePath);
        Assert.Equal(1f, ThrottleWith(Key.U));

        // The player moves the brake too; leaving the scene saves both moves and still carries the stale entry.
        InputFixture.Asset.actionMaps[0].actions[1].ApplyBindingOverride(0, "<Keyboard>/j");
        Object.Destroy(sceneManager.gameObject);
        fx.Frame();

        using var doc = System.Text.Json.JsonDocument.Parse(PlayerPrefs.GetString("rebinds"));
        var paths = doc.RootElement.GetProperty("bindings").EnumerateArray().Select(e => e.GetProperty("path").GetString()).ToList();
        // Three paths are expected: j from the new brake move, u from the loaded throttle move,
        // and k from the entry that matches no binding. Sorting makes the check independent of the
        // order in which they were saved.
        Assert.Equal(["<Keyboard>/j", "<Keyboard>/k", "<Keyboard>/u"], paths.Order(StringComparer.Ordinal));
        Assert.Empty(fx.errors);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"bindings\":[{\"action\":\"Vehicle/Throttle\",\"id\":\"%ID%\",\"path\":42}]}")]
    public void A_stored_value_that_could_not_be_read_is_never_saved_over_in_that_run(string stored)
    {
        // The binding's id is known only at run time, hence the placeholder. With a real id, the
        // number 42 in place of the path text is the only thing wrong with that entry; the other
        // two values contain no placeholder and pass through unchanged.
        stored = stored.Replace("%ID%", Throttle.bindings[1].id.ToString());
        PlayerPrefs.SetString("rebinds", stored);
        var sceneManager = VEX_Singleton<VEX_SceneManager>.Instance;
        _ = InputFixture.Manager;
        fx.Frame();
        MoveThrottleToU();

        Object.Destroy(sceneManager.gameObject);
        fx.Frame();
        // Saves a second time, directly, after the one on leaving the scene. Both must leave the
        // unreadable text exactly as it was.
        VEX_RebindSaveLoad.Save();

        Assert.Equal(stored, PlayerPrefs.GetString("rebinds"));
    }

    [Fact]
    public void Without_the_input_actions_asset_save_and_load_do_nothing_and_say_so_once()
    {
        // Registers an object of another type under the asset's resource name, so a lookup for the
        // input actions finds nothing it can use.
        Resources.Register(VEX_InputActions.ResourceName, () => ScriptableObject.CreateInstance<VEX_Settings>());
        PlayerPrefs.SetString("rebinds", "kept as it is");

        VEX_RebindSaveLoad.Load();
        VEX_RebindSaveLoad.Save();
        var sceneManager = VEX_Singleton<VEX_SceneManager>.Instance;
        Object.Destroy(sceneManager.gameObject);
        fx.Frame();

        // A direct load, a direct save and a scene manager's whole life add up to one warning, so
        // the message is not repeated per call.
        Assert.Single(fx.warnings);
        Assert.Equal("kept as it is", PlayerPrefs.GetString("rebinds"));
        Assert.Empty(fx.errors);

        // The manager still works from the touch controls.
        var manager = InputFixture.Manager;
        Assert.Null(manager.inputActionsInstance);
        var touch = new GameObject("Touch").AddComponent<VEX_MobileInputs>();
        touch.throttleInput = 0.8f;
        VEX_RuntimeSettings.VEXSettingsInstance.mobileControllerEnabled = true;
        fx.Frame();
        Assert.Equal(0.8f, manager.inputs.throttleInput);
    }
}
