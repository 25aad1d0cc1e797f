using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The stored preferences of one run: every value in memory, the changes since the last commit beside them, and
/// (for the file store) one SQLite database they are committed to in a single transaction. Reads never touch the
/// database, so a frame that changed nothing does no database work at all.
/// </summary>
internal sealed class PrefsStore : IDisposable
{
    internal enum Kind : long
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    internal readonly record struct Value(Kind kind, int i, float f, string? s)
    {
        public bool SameAs(Value other) => kind == other.kind && kind switch
        {
            Kind.Int => i == other.i,
            // Bits, so that -0 stays apart from 0; every NaN is one value, since the file keeps no NaN payload.
            Kind.Float => BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(other.f) || (float.IsNaN(f) && float.IsNaN(other.f)),
            _ => string.Equals(s, other.s, StringComparison.Ordinal),
        };
    }

    // Another instance of the game may hold the write lock for a moment; wait for it rather than fail.
    internal const int DefaultBusyTimeoutMs = 2000;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    // A null entry is a deletion.
    private readonly Dictionary<string, Value?> changes = new(StringComparer.Ordinal);
    private bool clearAll;

    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private bool failureLogged;

    private readonly int busyTimeoutMs;

    private PrefsStore(string? path, int busyTimeoutMs = DefaultBusyTimeoutMs)
    {
        FilePath = path;
        this.busyTimeoutMs = busyTimeoutMs;
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Transactions written to the database so far.</summary>
    public int CommitCount { get; private set; }

    public bool IsDirty => clearAll || changes.Count > 0;

    public static PrefsStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the database at <paramref name="path"/>. A file that is not a database, fails its
    /// integrity check or holds a foreign table is moved aside and replaced by a fresh one; a file that cannot be
    /// opened at all leaves the preferences in memory for this run. Never throws for a bad file.
    /// </summary>
    public static PrefsStore Open(string path, int busyTimeoutMs = DefaultBusyTimeoutMs)
    {
        path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Stored preferences: the folder of {path} cannot be created ({e.Message}); changes are kept in memory for this run only.");
            return InMemory();
        }

        for (int attempt = 0; ; attempt++)
        {
            var store = new PrefsStore(path, busyTimeoutMs);
            string? damage;
            try
            {
                damage = store.Connect();
                if (damage is null) return store;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                store.Close();
                Debug.LogError($"Stored preferences: {path} cannot be opened ({e.Message}); changes are kept in memory for this run only.");
                return InMemory();
            }
            store.Close();
            if (attempt > 0 || !MoveAside(path, damage))
            {
                Debug.LogError($"Stored preferences: {path} is unusable ({damage}); changes are kept in memory for this run only.");
                return InMemory();
            }
        }
    }

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    /// <summary>Opens the connection, checks the file and loads every value; returns what is wrong with the file, or null.</summary>
    private string? Connect()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooled handle may outlive the store: a damaged file has to be renamed, and a test reopens at once.
            Pooling = false,
            // The library retries a busy statement on its own for this many seconds (0 would mean forever).
            DefaultTimeout = Math.Max(1, busyTimeoutMs / 1000),
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();
        Execute($"PRAGMA busy_timeout = {busyTimeoutMs.ToString(CultureInfo.InvariantCulture)}");

        var problems = new List<string>();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            using var reader = check.ExecuteReader();
            while (reader.Read())
            {
                string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
                if (line != "ok" && problems.Count < 5) problems.Add(line.ReplaceLineEndings(" "));
            }
        }
        if (problems.Count > 0) return "integrity check: " + string.Join("; ", problems);

        // WAL: a commit appends to the log and a killed process leaves the last whole transaction in place.
        // FULL: the log is flushed to disk at every commit, so a power cut loses nothing that was committed either.
        Execute("PRAGMA journal_mode = WAL");
        Execute("PRAGMA synchronous = FULL");
        Execute(Schema);

        try
        {
            Load();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1 /* SQLITE_ERROR: the table is not the one we write */)
        {
            return "unexpected table layout: " + e.Message;
        }

        upsert = Prepare(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Prepare("DELETE FROM prefs");
        return null;
    }

    private void Load()
    {
        using var select = connection!.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string)) continue;
            string key = reader.GetString(0);
            long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            object raw = reader.GetValue(2);
            Value? value = (Kind)kind switch
            {
                Kind.Int when raw is long l && l is >= int.MinValue and <= int.MaxValue => new Value(Kind.Int, (int)l, 0f, null),
                // SQLite keeps NaN as NULL.
                Kind.Float when raw is DBNull => new Value(Kind.Float, 0, float.NaN, null),
                Kind.Float when raw is double d => new Value(Kind.Float, 0, (float)d, null),
                Kind.Float when raw is long l => new Value(Kind.Float, 0, l, null),
                Kind.String when raw is string s => new Value(Kind.String, 0, 0f, s),
                _ => null,
            };
            if (value is { } v) values[key] = v;
            else Debug.LogWarning($"Stored preferences: the value under \"{key}\" is unreadable and is ignored.");
        }
    }

    private void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
        cmd.Prepare();
        return cmd;
    }

    /// <summary>Renames the file (with its log and index) aside under a timestamp; false when that cannot be done.</summary>
    private static bool MoveAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            // The log belongs to the damaged file: left behind, it could be replayed into the fresh one.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Stored preferences: {path} is damaged ({reason}) and could not be moved aside ({e.Message}).");
            return false;
        }
        Debug.LogError($"Stored preferences: {path} was damaged ({reason}); it was moved to {aside} and a fresh store was started.");
        return true;
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public bool TryGet(string key, out Value value) => values.TryGetValue(key, out value);

    public void Set(string key, Value value)
    {
        if (values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        values[key] = value;
        changes[key] = value;
    }

    public void Delete(string key)
    {
        if (!values.Remove(key)) return;
        changes[key] = null;
    }

    public void DeleteAll()
    {
        if (values.Count == 0 && !IsDirty) return;
        values.Clear();
        changes.Clear();
        clearAll = true;
    }

    /// <summary>
    /// Writes every change since the last commit in one transaction. On failure (disk full, the other instance
    /// holding the lock past the timeout) the changes stay pending for the next try and one error is logged.
    /// </summary>
    public bool Commit()
    {
        if (!IsDirty) return true;
        if (connection is null)
        {
            changes.Clear();
            clearAll = false;
            return true;
        }
        try
        {
            // BEGIN IMMEDIATE: take the write lock up front, so two instances queue instead of deadlocking.
            using var tx = connection.BeginTransaction(deferred: false);
            upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = tx;
            if (clearAll) deleteAll.ExecuteNonQuery();
            foreach (var (key, change) in changes)
            {
                if (change is { } v)
                {
                    upsert.Parameters[0].Value = key;
                    upsert.Parameters[1].Value = (long)v.kind;
                    upsert.Parameters[2].Value = v.kind switch
                    {
                        Kind.Int => (long)v.i,
                        Kind.Float => float.IsNaN(v.f) ? DBNull.Value : (double)v.f,
                        _ => v.s ?? "",
                    };
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    delete.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (SqliteException e)
        {
            if (!failureLogged) Debug.LogError($"Stored preferences could not be saved to {FilePath} ({e.Message}); retrying at the next frame.");
            failureLogged = true;
            return false;
        }
        changes.Clear();
        clearAll = false;
        failureLogged = false;
        CommitCount++;
        return true;
    }

    private void Close()
    {
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection?.Dispose();
        upsert = delete = deleteAll = null;
        connection = null;
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        Commit();
        Close();
    }
}
