/*
 * Runs the start-up sequence through ShellFixture and checks what it leaves behind: the screen's
 * lines, the PlayerPrefs keys, the selected locale, the log and the active scene. A test puts its
 * starting state in place (device language, stored keys, shipped files), calls RunToMenu or
 * RunUntil, and then asserts on the end state. Where a component made by the launch must be
 * changed, Start comes first and the change goes in before the run. Some tests skip the launch and
 * use Main or DonotDisetroy components they add themselves.
 */
using Engine;
using Kavrolo;
using Quillo;
using Object = Engine.Object;

namespace Game.Tests.Shell;

public class StartupSequenceTests
{
    /// <summary>
    /// Index 0 is Chinese, 1 English and 2 Korean. Only ChineseSimplified maps to 0:
    /// ChineseTraditional and the plain Chinese value fall back to English just as French does.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 2, "자원 초기화：", "ko")]
    [InlineData(SystemLanguage.ChineseSimplified, 0, "初始化资源：", "zh-Hans")]
    [InlineData(SystemLanguage.ChineseTraditional, 1, "Initializing Resources：", "en")]
    [InlineData(SystemLanguage.Chinese, 1, "Initializing Resources：", "en")]
    [InlineData(SystemLanguage.French, 1, "Initializing Resources：", "en")]
    public void First_launch_takes_the_language_from_the_device_and_stores_it(SystemLanguage device, int index, string firstLine, string locale)
    {
        using var shell = new ShellFixture(device);
        var lines = shell.RunToMenu();

        Assert.True(shell.ReachedMenu);
        // The default of -1 matters for index 0: with a default of 0, a LANGUAGE key that was
        // never written would look like a stored Chinese choice.
        Assert.Equal((index, index, 1), (PlayerPrefs.GetInt("LANGUAGE", -1), PlayerPrefs.GetInt("INITLANGUAGE", -1), PlayerPrefs.GetInt("INIT")));
        Assert.StartsWith(firstLine, lines[0]);
        Assert.EndsWith("%/100%", lines[0]);
        Assert.Equal(locale, LocalizationSettings.SelectedLocale?.Identifier);
        // The system step's line comes from the string table of the same language.
        Assert.Contains(GameTexts.ByLocale()[locale]["LoadingSystem"], lines);
    }

    [Fact]
    public void A_later_launch_keeps_the_stored_language_over_the_scene_value_and_the_device()
    {
        // The sources disagree: the device says Korean (2), INITLANGUAGE 2, the scene value 0 and
        // LANGUAGE 1. Among them only LANGUAGE gives English.
        using var shell = new ShellFixture(SystemLanguage.Korean);
        PlayerPrefs.SetInt("INIT", 1);
        PlayerPrefs.SetInt("LANGUAGE", 1);
        PlayerPrefs.SetInt("INITLANGUAGE", 2);
        shell.Start();
        shell.Main.languageIndex = 0;
        var lines = shell.RunToMenu();

        // Every line of the screen is English: the initialisation labels, the locale and the table's texts.
        Assert.StartsWith("Initializing Resources：", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("Localization Initialization：", StringComparison.Ordinal));
        Assert.Equal("en", LocalizationSettings.SelectedLocale?.Identifier);
        Assert.Contains("Loading system", lines);
        Assert.Equal((1, 2, 1), (PlayerPrefs.GetInt("LANGUAGE"), PlayerPrefs.GetInt("INITLANGUAGE"), PlayerPrefs.GetInt("INIT")));
    }

    /// <summary>
    /// With nothing stored the channel decides: the two debug channels turn the flag on, GooglePlay
    /// leaves it off. A stored value overrides the channel; 1 means on, while 0 and 2 mean off.
    /// </summary>
    [Theory]
    [InlineData(DonotDisetroy.StoreNames.CdnDebug, null, true, true)]
    [InlineData(DonotDisetroy.StoreNames.Debug, null, true, true)]
    [InlineData(DonotDisetroy.StoreNames.GooglePlay, null, true, false)]
    [InlineData(DonotDisetroy.StoreNames.GooglePlay, 1, true, true)]
    [InlineData(DonotDisetroy.StoreNames.Debug, 2, true, false)]
    [InlineData(DonotDisetroy.StoreNames.CdnDebug, 0, true, false)]
    // Outside a debug build the flag turns nothing on, whatever is stored.
    [InlineData(DonotDisetroy.StoreNames.Debug, 1, false, false)]
    [InlineData(DonotDisetroy.StoreNames.CdnDebug, null, false, false)]
    public void The_debug_flag_follows_the_channel_and_the_stored_value_in_a_debug_build_only(DonotDisetroy.StoreNames store, int? stored, bool debugBuild, bool expected)
    {
        using var shell = new ShellFixture();
        if (stored is int v) PlayerPrefs.SetInt(Main.DEBUGLOGSTRING, v);
        Main.debugLinesAllowed = debugBuild;
        var channel = new GameObject("Channel").AddComponent<DonotDisetroy>();
        channel.storeName = store;

        Assert.Equal(expected, Main.ReadDebugFlag(channel));
    }

    /// <summary>
    /// The key reads the other way round from a usual switch: 0 shows the console, while 1 and a
    /// missing key hide it, so a missing key must not be read as 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_on_screen_console_shows_only_when_the_stored_flag_is_0(int? stored, bool shown)
    {
        using var shell = new ShellFixture();
        if (stored is int v) PlayerPrefs.SetInt("ConsoleToScreen", v);
        shell.Start();
        shell.host.Step(1, 0.05f);

        Assert.Equal(shown, shell.Main.donotDistroy!.consoleToScreen!.activeSelf);
    }

    [Theory]
    [InlineData("ui_common", true, 0, true)]
    [InlineData("ui_common", true, 1, false)]
    [InlineData("ui_other", true, 0, false)]
    [InlineData("ui_common", false, 0, false)]
    [InlineData("../ui_common", true, 0, false)]
    [InlineData("sub/ui_common", true, 0, false)]
    [InlineData("sub\\ui_common", true, 0, false)]
    [InlineData("..", true, 0, false)]
    public void The_location_rewrite_serves_only_listed_plain_bundle_names_from_the_shipped_copy(string key, bool bundle, int storedFlag, bool rewritten)
    {
        using var shell = new ShellFixture();
        var main = new GameObject("Main").AddComponent<Main>();
        // The key is listed so that path-like names such as ../ui_common are refused for their
        // form, not for being unlisted. ui_other is taken out again, which makes it the one
        // unlisted case.
        main.bundleNames = ["ui_common", key];
        main.bundleNames.Remove("ui_other");
        // The preference is named after the bundle itself; 0 allows the shipped copy and 1 keeps
        // the location's own id.
        PlayerPrefs.SetInt(key, storedFlag);
        const string internalId = "content/file.bundle";
        var location = new ResourceLocation(key, internalId, bundle ? new AssetBundleRequestOptions { BundleName = key } : null);

        string id = main.InternalIdTransformFunc(location);

        Assert.Equal(rewritten ? Application.streamingAssetsPath + "/android/" + key : internalId, id);
    }

    [Fact]
    public void Offline_the_start_up_skips_the_version_check_and_hands_off()
    {
        using var shell = new ShellFixture(online: false);
        shell.RunToMenu();

        Assert.True(shell.ReachedMenu);
        // A count of 0 shows that no version request was begun, and the null below that no
        // installed version was recorded either.
        Assert.Equal(0, shell.Main.getVersionCount);
        Assert.Null(Main.assetVersion);
        // The persistent object survives the hand-off for the code that runs after it.
        Assert.NotNull(DonotDisetroy.Inst);
        Assert.Same(shell.Main, Main.Inst);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("malformed")]
    [InlineData("wrong-format")]
    public void A_catalog_that_cannot_be_read_is_reported_once_and_start_up_goes_on_without_content(string fault)
    {
        using var shell = new ShellFixture();
        string catalog = Path.Combine(shell.Shipped, CatalogFile.FileName);
        // The faults fail at different depths: no file, JSON that breaks off inside an entry, and
        // valid JSON whose format is 7 instead of 1. The run reads the catalog, so they come
        // first.
        switch (fault)
        {
            case "missing": File.Delete(catalog); break;
            case "malformed": File.WriteAllText(catalog, "{ \"format\": 1, \"entries\": [ { \"address\": "); break;
            default: File.WriteAllText(catalog, "{ \"format\": 7, \"entries\": [] }"); break;
        }
        shell.RunToMenu();

        Assert.True(shell.ReachedMenu);
        var failure = Assert.Single(shell.Lines(LogType.Error), l => l.Contains("CheckForCatalogUpdates Error", StringComparison.Ordinal));
        Assert.Contains("content catalog", failure);
        Assert.Empty(shell.Lines(LogType.Exception));
        // Without the tables the texts are the built-in English ones.
        Assert.Equal("Loading system", Main.GetLocalString("LoadingSystem"));
    }

    [Fact]
    public void While_the_main_menu_is_a_stand_in_the_hand_off_goes_on_to_the_test_drive()
    {
        using var shell = new ShellFixture();
        Scenes.RegisterAll();
        // Registered after RegisterAll so that this builder replaces the menu scene set there. The
        // marker object is what makes the hand-off continue to the test drive.
        SceneManager.RegisterScene(Scenes.MainMenu, () =>
        {
            new GameObject(Scenes.StandInMarker);
            Debug.Log("Scene \"MainMenu\" is not built yet; it opens empty.");
        });
        shell.RunUntil(() => SceneManager.GetActiveScene().name == Scenes.TestDrive, 400);

        Assert.Equal(Scenes.TestDrive, SceneManager.GetActiveScene().name);
        Assert.Contains(shell.Lines(LogType.Log), l => l.Contains("\"MainMenu\" is not built yet", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shell_singleton_finds_the_live_component_never_makes_one_and_finds_again_after_a_destroy()
    {
        using var shell = new ShellFixture();
        Assert.Null(DonotDisetroy.Inst);
        Assert.Null(Object.FindObjectOfType<DonotDisetroy>());

        var first = new GameObject("First").AddComponent<DonotDisetroy>();
        Assert.Same(first, DonotDisetroy.Inst);
        // DestroyImmediate takes effect at once, so a getter that kept its first result would now
        // hand out a destroyed component instead of finding the second.
        Object.DestroyImmediate(first.gameObject);
        var second = new GameObject("Second").AddComponent<DonotDisetroy>();

        Assert.Same(second, DonotDisetroy.Inst);
    }
}
