namespace Engine;

/// <summary>One interface language: its code ("zh-Hans", "en", "ko") and its name in that language.</summary>
public sealed class Locale(string code, string localeName)
{
    public string Identifier { get; } = code;
    public string LocaleName { get; } = localeName;
    public override string ToString() => $"{LocaleName} ({Identifier})";
}

/// <summary>A table's texts in one language.</summary>
public sealed class StringTable(string tableName, string localeCode, IReadOnlyDictionary<string, string> texts)
{
    public string TableCollectionName { get; } = tableName;
    public string LocaleIdentifier { get; } = localeCode;
    public IReadOnlyDictionary<string, string> Texts { get; } = texts;

    public StringTableEntry? GetEntry(string key) =>
        key is not null && Texts.TryGetValue(key, out var text) ? new StringTableEntry(key, text) : null;
}

public sealed class StringTableEntry(string key, string value)
{
    public string Key { get; } = key;
    public string LocalizedValue { get; } = value;
    public string GetLocalizedString() => LocalizedValue;
}

/// <summary>The content the localisation reads: the locale list (address "Locales") and one file per table.</summary>
public sealed class LocaleList
{
    public List<LocaleInfo> locales = new();
}

public sealed class LocaleInfo
{
    public string code = "";
    public string name = "";
}
