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

    // Another instance of the game may hold the write lock for a moment: the closing commit waits this long for it.
    internal const int DefaultBusyTimeoutMs = 2000;

    // A frame's commit waits no longer than this for the lock; then it tries again later.
    internal const int FrameBusyTimeoutMs = 10;

    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double retryAt, backoff;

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

        Dictionary<string, Value>? salvaged = null;
        for (int attempt = 0; ; attempt++)
        {
            var store = new PrefsStore(path, busyTimeoutMs);
            string? damage;
            try
            {
                damage = store.Connect();
                if (damage is null)
                {
                    store.Import(salvaged);
                    return store;
                }
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = e.Message;
            }
            catch (SqliteException e)
            {
                store.Close();
                return ReadOnlyCopy(path, e.Message);
            }
            // Whatever could be read from a file of the wrong layout goes into the fresh one.
            if (store.values.Count > 0) salvaged ??= new Dictionary<string, Value>(store.values, StringComparer.Ordinal);
            store.Close();
            if (attempt > 0 || !MoveAside(path, damage))
            {
                Debug.LogError($"Stored preferences: {path} is unusable ({damage}); changes are kept in memory for this run only.");
                var memory = InMemory();
                memory.Import(salvaged);
                return memory;
            }
        }
    }

    /// <summary>
    /// A file that can be read but not written (a read-only folder or file, a journal another process holds):
    /// its values are read from a private copy and kept in memory, and the player is told once that changes of this
    /// run are not saved. Nothing is moved or overwritten.
    /// </summary>
    private static PrefsStore ReadOnlyCopy(string path, string why)
    {
        var memory = InMemory();
        if (!File.Exists(path))
        {
            Debug.LogError($"Stored preferences: {path} cannot be opened ({why}); changes are kept in memory for this run only.");
            return memory;
        }
        string copyDir = Path.Combine(Path.GetTempPath(), "kavrolo-prefs-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = Path.Combine(copyDir, Path.GetFileName(path));
            File.Copy(path, copy);
            foreach (var suffix in new[] { "-wal", "-journal" })
                if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
            var reader = new PrefsStore(copy);
            try
            {
                if (reader.Connect() is null) memory.Import(reader.values, asChanges: false);
            }
            finally
            {
                reader.Close();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            why += $"; reading a copy failed too: {e.Message}";
        }
        finally
        {
            try { Directory.Delete(copyDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Debug.LogError($"Stored preferences: {path} cannot be written ({why}); its {memory.values.Count} value(s) are read, but changes made in this run are not saved.");
        return memory;
    }

    private void Import(Dictionary<string, Value>? from, bool asChanges = true)
    {
        if (from is null) return;
        foreach (var (key, value) in from)
        {
            values[key] = value;
            if (asChanges) changes[key] = value;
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
        try
        {
            Execute(Schema);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            // Something else named "prefs" (a view) may still be read for its values.
            try { Load(); }
            catch (SqliteException) { }
            return "unexpected table layout: " + e.Message;
        }

        // SQLITE_ERROR here means the file holds a "prefs" that is not the table we write (a view, a table without
        // its key): the file is as good as damaged, though its values may still be readable.
        try
        {
            Load();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            return "unexpected table layout: " + e.Message;
        }
        try
        {
            upsert = Prepare(
                "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                "$key", "$kind", "$value");
            delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
            deleteAll = Prepare("DELETE FROM prefs");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            return "unexpected table layout: " + e.Message;
        }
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
    /// Writes every change since the last commit in one transaction. On failure (disk full, another process holding
    /// the lock) the changes stay pending and one error is logged. A frame's commit never waits on a lock for more
    /// than a few milliseconds: a busy file is tried again after a growing pause, while every value stays readable
    /// in memory. The <paramref name="final"/> commit (quit, close) waits up to the busy timeout and says so when it
    /// still could not write.
    /// </summary>
    public bool Commit(bool final = false)
    {
        if (!IsDirty) return true;
        if (connection is null)
        {
            changes.Clear();
            clearAll = false;
            return true;
        }
        double now = clock.Elapsed.TotalSeconds;
        if (!final && now < retryAt) return false;
        bool began = false;
        try
        {
            SetBusyTimeout(final ? busyTimeoutMs : Math.Min(busyTimeoutMs, FrameBusyTimeoutMs));
            // BEGIN IMMEDIATE: take the write lock up front, so two instances queue instead of deadlocking. It goes
            // straight to SQLite: the library's own retry loop would hold the frame for a whole second.
            Check(SQLitePCL.raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE"));
            began = true;
            upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = null;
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
            Check(SQLitePCL.raw.sqlite3_exec(connection.Handle, "COMMIT"));
            began = false;
        }
        catch (SqliteException e)
        {
            if (began) SQLitePCL.raw.sqlite3_exec(connection.Handle, "ROLLBACK");
            backoff = backoff <= 0 ? 0.1 : Math.Min(backoff * 2, 2.0);
            retryAt = now + backoff;
            if (final)
                Debug.LogError($"Stored preferences: {changes.Count} change(s) could not be written to {FilePath} before closing ({e.Message}).");
            else if (!failureLogged)
                Debug.LogError($"Stored preferences could not be saved to {FilePath} ({e.Message}); they stay in memory and are tried again shortly.");
            failureLogged = true;
            return false;
        }
        finally
        {
            if (final) SetBusyTimeout(busyTimeoutMs);
        }
        changes.Clear();
        clearAll = false;
        if (failureLogged) Debug.Log($"Stored preferences: saving to {FilePath} works again.");
        failureLogged = false;
        backoff = 0;
        retryAt = 0;
        CommitCount++;
        return true;
    }

    private void Check(int rc)
    {
        if (rc != 0) throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(connection!.Handle).utf8_to_string(), rc);
    }

    private int busyTimeoutSet = -1;

    private void SetBusyTimeout(int ms)
    {
        if (busyTimeoutSet == ms) return;
        SQLitePCL.raw.sqlite3_busy_timeout(connection!.Handle, ms);
        busyTimeoutSet = ms;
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
        Commit(final: true);
        Close();
    }
}
