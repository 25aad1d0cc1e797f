/*
 * Checks the string tables from start-up to lookup, including what happens when they cannot be set
 * up. Each test runs the loading scene through ShellFixture until the menu is reached, then asks
 * for texts through Main.GetLocalString or reads the tables directly. The selected locale is
 * static state, so a test that sets it changes what the next lookup returns.
 */
using Engine;
using Kavrolo;
using Quillo;

namespace Game.Tests.Shell;

public class LocalizationTests
{
    [Theory]
    [InlineData("damaged table")]
    [InlineData("no languages")]
    public void Tables_that_cannot_be_set_up_are_reported_and_start_up_goes_on_in_english(string fault)
    {
        // The device speaks Korean, so English text afterwards can only come from the fallback and
        // not from the device language.
        using var shell = new ShellFixture(SystemLanguage.Korean);
        // The fixture has already written the content; the extra character after the end of the
        // JSON leaves a file that no longer parses.
        if (fault == "damaged table") File.AppendAllText(Path.Combine(shell.Shipped, "MyTable.json"), "x");
        else
        {
            // A sound catalog whose locale list is empty.
            var files = GameContent.Files().Select(f => f.entry.address == LocalizationSettings.LocalesAddress
                ? GameContent.Json(LocalizationSettings.LocalesAddress, new LocaleList()) : f);
            ContentCatalog.WriteFolder(shell.Shipped, GameContent.CatalogName, files.ToList());
        }
        var lines = shell.RunToMenu();

        Assert.True(shell.ReachedMenu);
        Assert.Contains("Localization Initialization：failed, continuing in English", lines);
        Assert.Contains(shell.Lines(LogType.Error), e => e.StartsWith("The string tables could not be set up", StringComparison.Ordinal));
        // After the report every line is English, the Korean first line before it included nothing else.
        int report = lines.IndexOf("Localization Initialization：failed, continuing in English");
        // The ranges cover Hangul syllables and the common Chinese characters. The full-width
        // colon in the report line lies outside both.
        Assert.All(lines.Skip(report + 1), l => Assert.DoesNotMatch("[\uAC00-\uD7A3\u4E00-\u9FFF]", l));
        Assert.Equal("en", LocalizationSettings.SelectedLocale?.Identifier);
        Assert.Equal("Shift to D to drive", Main.GetLocalString("SwitchD"));
    }

    [Fact]
    public void Texts_follow_a_change_of_language_and_a_missing_key_falls_back()
    {
        using var shell = new ShellFixture(SystemLanguage.Korean);
        shell.RunToMenu();
        Assert.Equal("D로 변속하면 출발합니다", Main.GetLocalString("SwitchD"));

        // The list order is zh-Hans, en, ko, so index 0 is Chinese and index 1 English. The lookup
        // follows at once, without a new start-up.
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[0];
        Assert.Equal("切换到 D 挡即可行驶", Main.GetLocalString("SwitchD"));
        LocalizationSettings.SelectedLocale = LocalizationSettings.AvailableLocales[1];
        Assert.Equal("Shift to D to drive", Main.GetLocalString("SwitchD"));

        // A key without an entry comes back as its own text.
        Assert.Equal("NoSuchKey", Main.GetLocalString("NoSuchKey"));
    }

    [Fact]
    public void The_shipped_table_holds_every_key_the_game_asks_for_in_all_three_languages()
    {
        // This list is kept by hand: a key the game newly asks for is checked only once it is
        // added here.
        string[] keys = ["LoadingSystem", "GetCurrentVersion", "GetVersion", "VersionGetFailed", "SwitchD", "BrakeEngine"];
        using var shell = new ShellFixture();
        shell.RunToMenu();

        Assert.Equal(["zh-Hans", "en", "ko"], LocalizationSettings.AvailableLocales.Select(l => l.Identifier));
        foreach (var locale in LocalizationSettings.AvailableLocales)
        {
            var table = LocalizationSettings.GetTable(Main.TableName, locale)!;
            foreach (var key in keys)
            {
                string text = table.GetEntry(key)!.GetLocalizedString();
                Assert.False(string.IsNullOrWhiteSpace(text));
                // A text equal to the English one would mean an entry was copied but not
                // translated. English itself is left out, as it would be compared with itself.
                if (locale.Identifier != "en") Assert.NotEqual(LocalizationSettings.GetTable(Main.TableName, LocalizationSettings.AvailableLocales[1])!.GetEntry(key)!.LocalizedValue, text);
            }
        }
    }
}
