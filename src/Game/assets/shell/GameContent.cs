using System.Text;

namespace Kavrolo;

/// <summary>
/// The content the game ships beside itself, written by the build from the code that defines it: the installed
/// content version ("VersionAsset"), the language list, the string table and the signed delivered code.
/// </summary>
public static class GameContent
{
    public const string CatalogName = "Kavrolo";

    /// <summary>The content version this build ships.</summary>
    public const string ContentVersion = "1.0.0";

    /// <summary>
    /// The content files. With <paramref name="delivered"/> (the delivered assembly's bytes) and a PEM signing key, the
    /// signed "HotUpdate.dll" and the two windows the delivered code shows are added; "HotUpdate.dll" depends on the
    /// version, the languages and the table, so an update downloads those with it.
    /// </summary>
    public static IEnumerable<(CatalogEntry entry, byte[] bytes)> Files(string contentVersion = ContentVersion, byte[]? delivered = null, string? signingKeyPem = null)
    {
        yield return Json("VersionAsset", new Quillo.Version { version = contentVersion });
        yield return Json(LocalizationSettings.LocalesAddress, new LocaleList
        {
            locales = GameTexts.Locales.Select(l => new LocaleInfo { code = l.code, name = l.name }).ToList(),
        });
        yield return Json(Quillo.Main.TableName, GameTexts.ByLocale());
        if (delivered is null || signingKeyPem is null) yield break;
        var code = CatalogFile.EntryFor(Quillo.DeliveredCode.AssemblyName + ".dll", Quillo.DeliveredCode.AssemblyName + ".dll", delivered);
        code.signature = Quillo.DeliveredCode.Sign(delivered, signingKeyPem);
        code.dependencies = ["VersionAsset", LocalizationSettings.LocalesAddress, Quillo.Main.TableName];
        yield return (code, delivered);
        yield return Json("W_HotUpdate", new WindowText { title = "Update", body = "New content is ready." });
        yield return Json("W_AgeExplain", new WindowText { title = "Age rating", body = "Suitable for players aged 8 and over." });
    }

    /// <summary>The text of a window the delivered code shows.</summary>
    public sealed class WindowText
    {
        public string title = "";
        public string body = "";
    }

    /// <summary>Writes the content and its catalog into <paramref name="folder"/>.</summary>
    public static CatalogFile Write(string folder, string contentVersion = ContentVersion, byte[]? delivered = null, string? signingKeyPem = null) =>
        ContentCatalog.WriteFolder(folder, CatalogName, Files(contentVersion, delivered, signingKeyPem).ToList());

    public static (CatalogEntry entry, byte[] bytes) Json(string address, object record)
    {
        var bytes = Encoding.UTF8.GetBytes(JsonRecord.ToJson(record, prettyPrint: true));
        return (CatalogFile.EntryFor(address, address + ".json", bytes), bytes);
    }
}
