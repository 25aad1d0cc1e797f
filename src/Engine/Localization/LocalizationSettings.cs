namespace Engine;

/// <summary>
/// String-table localisation. Initialisation reads the locale list (content address "Locales") and every table the
/// game declared (a table's file maps locale codes to key → text) from the content catalog on a worker task.
/// Until it has succeeded, and whenever the content cannot be read, tables come from the built-in copy the game
/// registers from the code that defines its texts, so a lookup always has an answer.
/// </summary>
public static class LocalizationSettings
{
    public const string LocalesAddress = "Locales";

    /// <summary>The language every lookup falls back to when the chosen one lacks a text.</summary>
    public const string FallbackCode = "en";

    private static readonly List<Locale> locales = new();
    private static Dictionary<string, Dictionary<string, IReadOnlyDictionary<string, string>>> tables = new();
    private static List<Locale> builtInLocales = new();
    private static Dictionary<string, Dictionary<string, IReadOnlyDictionary<string, string>>> builtIn = new();
    private static ContentOperation<bool>? init;
    private static Locale? selected;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost() => Reset();

    /// <summary>Raised when the selected locale changes.</summary>
    public static event Action<Locale?>? SelectedLocaleChanged;

    /// <summary>The languages in their fixed order; empty until initialisation has read them.</summary>
    public static IReadOnlyList<Locale> AvailableLocales => locales;

    public static bool IsInitialized => init is { Status: OperationStatus.Succeeded };

    public static Locale? SelectedLocale
    {
        get => selected;
        set
        {
            if (ReferenceEquals(selected, value)) return;
            selected = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    /// <summary>The game's own texts, used before and without the content: table name → locale code → key → text.</summary>
    public static void RegisterBuiltIn(IReadOnlyList<Locale> languages, IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>> texts)
    {
        builtInLocales = languages.ToList();
        builtIn = texts.ToDictionary(t => t.Key, t => t.Value.ToDictionary(l => l.Key, l => l.Value));
    }

    /// <summary>The initialisation, started on first use (on the main thread: the catalog resolves locations there).</summary>
    public static ContentOperation<bool> InitializationOperation => init ??= StartInitialization();

    private static ContentOperation<bool> StartInitialization()
    {
        const string name = "Localisation initialisation";
        if (!ContentCatalog.IsInitialized) return ContentOperation<bool>.FromError(name, "The content catalog is not initialised, so no string table can be read.");
        var localesOp = ContentCatalog.LoadAssetAsync<LocaleList>(LocalesAddress);
        var tableOps = builtIn.Keys.Select(t => (name: t, op: ContentCatalog.LoadAssetAsync<Dictionary<string, Dictionary<string, string>>>(t))).ToList();
        return ContentOperation<bool>.Run(name, async (op, token) =>
        {
            try
            {
                await localesOp.Completion.WaitAsync(token).ConfigureAwait(false);
                if (localesOp.Status != OperationStatus.Succeeded) throw new ContentException($"The locale list could not be read: {localesOp.OperationException?.Message}");
                var list = localesOp.Result!.locales.Where(l => !string.IsNullOrEmpty(l.code))
                    .Select(l => new Locale(l.code, string.IsNullOrEmpty(l.name) ? l.code : l.name)).ToList();
                var read = new Dictionary<string, Dictionary<string, IReadOnlyDictionary<string, string>>>();
                for (int i = 0; i < tableOps.Count; i++)
                {
                    var (table, tableOp) = tableOps[i];
                    await tableOp.Completion.WaitAsync(token).ConfigureAwait(false);
                    if (tableOp.Status != OperationStatus.Succeeded) throw new ContentException($"The string table \"{table}\" could not be read: {tableOp.OperationException?.Message}");
                    read[table] = tableOp.Result!.ToDictionary(l => l.Key, l => (IReadOnlyDictionary<string, string>)l.Value);
                    op.ReportProgress((i + 1f) / (tableOps.Count + 1f));
                }
                // Published together, so a reader never sees the new locales with the old tables.
                lock (locales)
                {
                    tables = read;
                    locales.Clear();
                    locales.AddRange(list);
                }
                return true;
            }
            finally
            {
                localesOp.Release();
                foreach (var (_, t) in tableOps) t.Release();
            }
        });
    }

    /// <summary>
    /// The table <paramref name="tableName"/> in <paramref name="locale"/> (the selected one when null), read from the
    /// content when initialisation succeeded, else built in. A text the language lacks comes from English; null only
    /// when the table is unknown altogether.
    /// </summary>
    public static StringTable? GetTable(string tableName, Locale? locale = null)
    {
        string code = (locale ?? selected)?.Identifier ?? FallbackCode;
        var source = IsInitialized && tables.ContainsKey(tableName) ? tables : builtIn;
        if (!source.TryGetValue(tableName, out var byLocale)) return null;
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        if (byLocale.TryGetValue(FallbackCode, out var english))
            foreach (var (k, v) in english) merged[k] = v;
        if (byLocale.TryGetValue(code, out var own))
            foreach (var (k, v) in own) merged[k] = v;
        return new StringTable(tableName, code, merged);
    }

    /// <summary>The built-in locale with this code (the built-in list when the content had none), or null.</summary>
    public static Locale? BuiltInLocale(string code) => builtInLocales.Find(l => l.Identifier == code);

    internal static void Reset()
    {
        init?.Release();
        init = null;
        lock (locales)
        {
            locales.Clear();
            tables = new();
        }
        selected = null;
        SelectedLocaleChanged = null;
    }
}
