using System.Text;

namespace Kavrolo;

/// <summary>
/// The content the game ships beside itself, written by the build from the code that defines it: the installed
/// content version ("VersionAsset"), the language list and the string table.
/// </summary>
public static class GameContent
{
    public const string CatalogName = "Kavrolo";

    /// <summary>The content version this build ships.</summary>
    public const string ContentVersion = "1.0.0";

    public static IEnumerable<(CatalogEntry entry, byte[] bytes)> Files(string contentVersion = ContentVersion)
    {
        yield return Json("VersionAsset", new Quillo.Version { version = contentVersion });
        yield return Json(LocalizationSettings.LocalesAddress, new LocaleList
        {
            locales = GameTexts.Locales.Select(l => new LocaleInfo { code = l.code, name = l.name }).ToList(),
        });
        yield return Json(Quillo.Main.TableName, GameTexts.ByLocale());
    }

    /// <summary>Writes the content and its catalog into <paramref name="folder"/>.</summary>
    public static CatalogFile Write(string folder, string contentVersion = ContentVersion) =>
        ContentCatalog.WriteFolder(folder, CatalogName, Files(contentVersion));

    public static (CatalogEntry entry, byte[] bytes) Json(string address, object record)
    {
        var bytes = Encoding.UTF8.GetBytes(JsonRecord.ToJson(record, prettyPrint: true));
        return (CatalogFile.EntryFor(address, address + ".json", bytes), bytes);
    }
}
