/*
 * Checks that preferences are readable at once, reach the SQLite file at the right moments and
 * survive damaged, shared or locked files. The constructors create a headless host whose store
 * lives in memory, and PlayerPrefs.UseFile then switches the static store to a file in a temporary
 * folder. Changes stay pending until a host step, Save, pause, quit or Close writes them, so tests
 * close and reopen the file to prove a value was stored. Separate SQLite connections count
 * committed rows, build odd layouts or hold the write lock. Dispose closes the store before
 * deleting the folder.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Testing;

namespace Engine.Tests.Data;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavrolo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Host host;
    /// <summary>
    /// Filled by OnLog, so tests can demand that an open or a commit reported an error or stayed
    /// quiet.
    /// </summary>
    private readonly List<(string text, LogType type)> logs = new();

    public PlayerPrefsTests()
    {
        Debug.echoToConsole = false;
        host = TestHost.Create();
        Debug.messageReceived += OnLog;
    }

    public void Dispose()
    {
        // Unsubscribed because messageReceived is static and would otherwise keep calling into
        // this finished test.
        Debug.messageReceived -= OnLog;
        PlayerPrefs.Close();
        // A test that stays in memory never creates the folder, hence the check.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private void OnLog(string text, string stack, LogType type) => logs.Add((text, type));

    private string DbPath => Path.Combine(dir, PlayerPrefs.FileName);

    private PrefsStore Reopen() => PlayerPrefs.UseFile(DbPath);

    private static long RowsOnDisk(string path)
    {
        // A second connection sees only committed rows, which is what separates written from
        // pending. Pooling is off so that the file handle is released on dispose and the folder
        // can be deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Includes both ends of the int range, where a narrower column or conversion would lose bits.
    /// </summary>
    private static readonly int[] ints = [0, -1, 42, int.MinValue, int.MaxValue];
    /// <summary>
    /// Negative zero, NaN, infinity and the smallest subnormal value are the cases that a
    /// conversion through text or a database number can easily change.
    /// </summary>
    private static readonly float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.NegativeInfinity, 1e-30f];
    /// <summary>
    /// Covers empty text, non-ASCII characters, quotes with SQL in them, an embedded NUL and a long
    /// value, so text must be stored as data and at full length.
    /// </summary>
    private static readonly string[] strings =
    [
        "", "New Player", "Ünïcödé 漢字 🚗", "it's\"; DROP TABLE prefs; --", "a\0b", new string('x', 200_000),
    ];

    [Fact]
    public void Every_type_round_trips_through_the_file_and_survives_closing()
    {
        Reopen();
        for (int i = 0; i < ints.Length; i++) PlayerPrefs.SetInt("i" + i, ints[i]);
        for (int i = 0; i < floats.Length; i++) PlayerPrefs.SetFloat("f" + i, floats[i]);
        host.Step(1, 0.02f);
        // These are never committed by a frame: closing has to write them.
        for (int i = 0; i < strings.Length; i++) PlayerPrefs.SetString("s" + i, strings[i]);
        PlayerPrefs.Close();

        Reopen();
        // The defaults, 7 here and a question mark for the strings, occur in none of the arrays,
        // so a lost key cannot pass as a stored one.
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], PlayerPrefs.GetInt("i" + i, 7));
        // Compared by bits because -0f equals 0f as a number, so a lost sign would go unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("f" + i, 7f)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], PlayerPrefs.GetString("s" + i, "?"));
        Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void Missing_keys_give_the_defaults_and_keys_are_case_sensitive()
    {
        Reopen();
        PlayerPrefs.SetInt("Currency", 500);
        Assert.Equal(0, PlayerPrefs.GetInt("currency"));
        Assert.Equal(10000, PlayerPrefs.GetInt("CURRENCY", 10000));
        Assert.Equal(0f, PlayerPrefs.GetFloat("MasterVolume"));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MasterVolume", 1f));
        Assert.Equal("", PlayerPrefs.GetString("SelectedScene"));
        Assert.Equal("New Player", PlayerPrefs.GetString("PlayerName", "New Player"));
        Assert.False(PlayerPrefs.HasKey("currency"));
        Assert.True(PlayerPrefs.HasKey("Currency"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_key()
    {
        Reopen();
        PlayerPrefs.SetInt("k", 5);
        PlayerPrefs.SetString("k", "five");
        // Reading a key as another type gives the caller's default; the stored value is not
        // converted.
        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal(2f, PlayerPrefs.GetFloat("k", 2f));
        Assert.Equal("five", PlayerPrefs.GetString("k"));
        // Commits the string first, so the float has to replace a row already in the file and not
        // just a pending change.
        host.Step(1, 0.02f);
        PlayerPrefs.SetFloat("k", 5.5f);
        PlayerPrefs.Close();

        Reopen();
        Assert.Equal(5.5f, PlayerPrefs.GetFloat("k"));
        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal("none", PlayerPrefs.GetString("k", "none"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_and_delete_all_keeps_only_later_writes()
    {
        Reopen();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetString("c", "3");
        host.Step(1, 0.02f);
        // The key is already in the file from the step before, so the deletion itself has to be
        // committed or the key would return on reopening.
        PlayerPrefs.DeleteKey("a");
        Assert.False(PlayerPrefs.HasKey("a"));
        host.Step(1, 0.02f);
        PlayerPrefs.Close();

        Reopen();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));
        PlayerPrefs.DeleteAll();
        // Set after DeleteAll in the same frame: the commit must clear the old rows and still keep
        // this one.
        PlayerPrefs.SetInt("d", 4);
        Assert.False(PlayerPrefs.HasKey("b"));
        host.Step(1, 0.02f);
        PlayerPrefs.Close();

        // Only d may be left; a count of 3 would mean that b and c were hidden in memory but never
        // removed from the file.
        Assert.Equal(1, RowsOnDisk(DbPath));
        Reopen();
        Assert.Equal(4, PlayerPrefs.GetInt("d"));
        Assert.False(PlayerPrefs.HasKey("b") || PlayerPrefs.HasKey("c"));
    }

    [Fact]
    public void Writes_are_read_at_once_and_committed_once_at_the_end_of_the_frame()
    {
        // The store is kept for its CommitCount, which shows how often the file was really
        // written.
        var store = Reopen();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetString("b", "two");
        PlayerPrefs.DeleteKey("b");
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal(0, store.CommitCount);
        // The query succeeds with 0, so the table exists as soon as the file is opened, while the
        // changes are still only in memory.
        Assert.Equal(0, RowsOnDisk(DbPath));

        host.Step(1, 0.02f);
        Assert.Equal(1, store.CommitCount);
        // b was set and deleted within one frame, so the commit leaves a single row, for a.
        Assert.Equal(1, RowsOnDisk(DbPath));

        // Frames without a change, and writes that change nothing, do no database work.
        PlayerPrefs.SetInt("a", 1);
        host.Step(10, 0.02f);
        Assert.Equal(1, store.CommitCount);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Save_pause_and_quit_commit_without_waiting_for_the_frame(string trigger)
    {
        var store = Reopen();
        PlayerPrefs.SetInt("Currency", 10);
        switch (trigger)
        {
            case "save": PlayerPrefs.Save(); break;
            // Pause(false) must not commit; the count is checked between the two calls so that the
            // write can be credited to Pause(true).
            case "pause": host.Pause(false); Assert.Equal(0, store.CommitCount); host.Pause(true); break;
            case "quit": host.Quit(); break;
        }
        // No frame is stepped here, so the one commit comes from the trigger itself.
        Assert.Equal(1, store.CommitCount);
        Assert.Equal(1, RowsOnDisk(DbPath));
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("torn page")]
    [InlineData("lost free list")]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_works(string damage)
    {
        // The first case writes its file directly, before the store has had a chance to create the
        // folder.
        Directory.CreateDirectory(dir);
        if (damage == "not a database")
        {
            File.WriteAllText(DbPath, "these are not the preferences you are looking for\n" + new string('#', 5000));
        }
        else
        {
            Reopen();
            // 400 values of 300 characters are about 120,000 characters, enough to fill many
            // pages, so there is a second page to damage and there are pages to free later.
            for (int i = 0; i < 400; i++) PlayerPrefs.SetString("key" + i, new string((char)('a' + i % 26), 300));
            host.Step(1, 0.02f);
            // Freed pages go to the file's free list, which the header points at.
            for (int i = 100; i < 400; i++) PlayerPrefs.DeleteKey("key" + i);
            // Closing writes the pending deletions and lets go of the file before its bytes are
            // overwritten.
            PlayerPrefs.Close();
            // The stream belongs to this else block, so it is flushed and closed before the bytes
            // are read back below.
            using var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write);
            // A page full of garbage fails at the first read; a header that forgot its free pages reads
            // fine and only the integrity check finds it.
            f.Position = damage == "torn page" ? 4096 : 32;
            // The torn page replaces 4096 bytes from offset 4096 on and leaves the first 4096
            // intact; the other case blanks the 8 header bytes at offset 32 that describe the free
            // list.
            f.Write(Enumerable.Repeat(damage == "torn page" ? (byte)0x55 : (byte)0, damage == "torn page" ? 4096 : 8).ToArray());
        }
        // Kept to prove that the damaged file is moved aside byte for byte, so its content is
        // still there to be examined.
        byte[] original = File.ReadAllBytes(DbPath);

        Reopen();
        Assert.Contains(logs, l => l.type == LogType.Error && l.text.Contains("moved", StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".corrupt-*"));
        // The suffix is eight digits, a dash and six digits.
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // In the two page cases key1 is among the first 100 keys, which were not deleted, so
        // finding it would mean that the old data was still in use.
        Assert.False(PlayerPrefs.HasKey("key1"));

        PlayerPrefs.SetInt("Currency", 10000);
        host.Step(1, 0.02f);
        PlayerPrefs.Close();
        // Cleared so that the last check covers only the second opening, which must find a healthy
        // file and log nothing.
        logs.Clear();
        Reopen();
        Assert.Equal(10000, PlayerPrefs.GetInt("Currency"));
        Assert.Empty(logs);
    }

    [Fact]
    public void Two_instances_on_one_file_keep_each_others_keys_and_the_last_writer_wins()
    {
        Directory.CreateDirectory(dir);
        using (var first = PrefsStore.Open(DbPath))
        using (var second = PrefsStore.Open(DbPath))
        {
            // A value carries one slot for each kind, int, float and string; the slots its kind
            // does not use are filled with 0 or null.
            first.Set("shared", new PrefsStore.Value(PrefsStore.Kind.Int, 1, 0f, null));
            first.Set("first", new PrefsStore.Value(PrefsStore.Kind.Int, 1, 0f, null));
            Assert.True(first.Commit());
            second.Set("shared", new PrefsStore.Value(PrefsStore.Kind.Int, 2, 0f, null));
            second.Set("second", new PrefsStore.Value(PrefsStore.Kind.String, 0, 0f, "2"));
            Assert.True(second.Commit());
            // By now the second store has committed shared as 2. This commit may write only the
            // key changed since the first store's last commit; writing out its whole memory would
            // put shared back to 1.
            first.Set("first", new PrefsStore.Value(PrefsStore.Kind.Int, 3, 0f, null));
            Assert.True(first.Commit());
        }
        Reopen();
        Assert.Equal(2, PlayerPrefs.GetInt("shared"));
        Assert.Equal(3, PlayerPrefs.GetInt("first"));
        Assert.Equal("2", PlayerPrefs.GetString("second"));
        Assert.Empty(logs);
    }

    [Fact]
    public void A_commit_blocked_by_another_instance_stays_pending_until_it_goes_through()
    {
        Directory.CreateDirectory(dir);
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            // The short busy timeout keeps each blocked attempt brief. The other connection opens
            // only after this call, so the store has set up the file by the time the lock is
            // taken.
            var store = PlayerPrefs.UseFile(DbPath, busyTimeoutMs: 50);
            other.Open();
            // A transaction that is not deferred takes the write lock at once, so the store's
            // commit fails even though this connection writes nothing.
            using var hold = other.BeginTransaction(deferred: false);
            PlayerPrefs.SetInt("Currency", 250);
            host.Step(2, 0.02f);
            Assert.Equal(0, store.CommitCount);
            Assert.Equal(250, PlayerPrefs.GetInt("Currency"));
            // Two frames passed with the change still pending, but the trouble is reported once.
            Assert.Single(logs, l => l.type == LogType.Error);
            hold.Rollback();
            // The busy file is tried again after a short pause, not at every frame.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (store.CommitCount == 0 && waited.Elapsed < TimeSpan.FromSeconds(5)) host.Step(1, 0.02f);
            // The whole backlog goes through in a single commit once the lock is gone.
            Assert.Equal(1, store.CommitCount);
        }
        PlayerPrefs.Close();
        Reopen();
        Assert.Equal(250, PlayerPrefs.GetInt("Currency"));
    }

    [Fact]
    public void A_new_headless_host_starts_with_an_empty_store_in_memory()
    {
        PlayerPrefs.SetInt("Currency", 1);
        // A store without a file path lives in memory; the constructor's TestHost.Create has
        // already put it in place.
        Assert.Null(PlayerPrefs.Store.FilePath);
        // A new host replaces the store, so preferences do not leak from one test into the next.
        TestHost.Create();
        Assert.False(PlayerPrefs.HasKey("Currency"));
        Assert.Null(PlayerPrefs.Store.FilePath);
    }

    [Fact]
    public void The_windowed_game_keeps_its_preferences_in_the_data_folder()
    {
        string? before = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, dir);
        // Must follow the variable and come before the host is created, so that the windowed game
        // works out its data folder from the temporary one.
        Application.ResetPaths();
        try
        {
            var windowed = Host.CreateWindowed();
            PlayerPrefs.SetString("PlayerName", "Ada");
            // One frame is enough to commit the name, which the row count below confirms on disk.
            windowed.Frame();
            Assert.Equal(DbPath, PlayerPrefs.Store.FilePath);
            Assert.Equal(1, RowsOnDisk(DbPath));
        }
        finally
        {
            // The file is closed while its folder still exists, then the variable and paths are
            // put back, and a headless host takes the place of the windowed one.
            PlayerPrefs.Close();
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, before);
            Application.ResetPaths();
            TestHost.Create();
        }
    }
}

/// <summary>Files the store cannot write to as they are: a foreign layout, another process's lock.</summary>
public sealed class PrefsFileTroubleTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavrolo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Host host;

    public PrefsFileTroubleTests()
    {
        Debug.echoToConsole = false;
        host = TestHost.Create();
        // Created up front because these tests put files there through their own connections
        // before the store opens them.
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        // Pooled SQLite connections can keep the file open after they are closed, and that can
        // block deleting the folder on some systems.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string DbPath => Path.Combine(dir, PlayerPrefs.FileName);

    private static SqliteConnection Connect(string path)
    {
        // The caller owns the open connection and has to dispose it; with pooling off, that really
        // closes the file.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Both layouts answer a SELECT on prefs, so the values can be read. The first table has no
    /// unique key, though, and the second prefs is a view, which SQLite does not let a plain INSERT
    /// write to.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs (key TEXT, kind INTEGER, value); INSERT INTO prefs VALUES ('Currency', 1, 4200)")]
    [InlineData("CREATE TABLE stash (key TEXT, kind INTEGER, value); INSERT INTO stash VALUES ('Currency', 1, 4200); CREATE VIEW prefs AS SELECT * FROM stash")]
    public void A_prefs_of_the_wrong_layout_is_moved_aside_and_its_values_carry_over(string layout)
    {
        // The connection is disposed at the end of this statement, so it holds no lock when the
        // store opens the file.
        using (var c = Connect(DbPath)) Run(c, layout);
        PlayerPrefs.UseFile(DbPath);
        Assert.Equal(4200, PlayerPrefs.GetInt("Currency"));
        PlayerPrefs.SetString("PlayerName", "Ada");
        host.Step(1, 0.02f);
        PlayerPrefs.Close();

        Assert.Single(Directory.GetFiles(dir, PlayerPrefs.FileName + ".corrupt-*"));
        // The second opening proves that the carried-over value was written to the new file and
        // not just held in memory.
        PlayerPrefs.UseFile(DbPath);
        Assert.Equal(4200, PlayerPrefs.GetInt("Currency"));
        Assert.Equal("Ada", PlayerPrefs.GetString("PlayerName"));
    }

    [Fact]
    public void A_write_lock_held_by_another_process_never_stalls_a_frame_and_the_changes_land_after()
    {
        var store = PlayerPrefs.UseFile(DbPath);
        PlayerPrefs.SetInt("Currency", 1);
        // Commits once before the lock is taken, so the file is already in ordinary use when the
        // other connection blocks it.
        host.Step(1, 0.02f);
        double slowest = 0;
        using (var other = Connect(DbPath))
        {
            // Holds the write lock from this point until the rollback, through ten seconds of real
            // time.
            using var hold = other.BeginTransaction(deferred: false);
            var held = System.Diagnostics.Stopwatch.StartNew();
            int frame = 0;
            while (held.Elapsed < TimeSpan.FromSeconds(10))
            {
                // A new value in each frame means that there is always something to commit, so the
                // lock keeps being met.
                PlayerPrefs.SetInt("Currency", ++frame);
                var t = System.Diagnostics.Stopwatch.StartNew();
                host.Step(1, 1f / 60f);
                slowest = Math.Max(slowest, t.Elapsed.TotalMilliseconds);
                // The game must read its newest value although the commit is blocked.
                Assert.Equal(frame, PlayerPrefs.GetInt("Currency"));
                // Paces the loop at roughly the rate of a running game, so that retries timed by
                // the real clock fall due as they would in play.
                Thread.Sleep(15);
            }
            hold.Rollback();
        }
        // The count is taken after the lock is released, so the loop below ends at the first
        // commit that follows, or gives up after 5 s.
        int commits = store.CommitCount;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (store.CommitCount == commits && waited.Elapsed < TimeSpan.FromSeconds(5)) host.Step(1, 1f / 60f);
        // The value of the last blocked frame; after reopening, the file must hold this one and
        // not an earlier one.
        int last = PlayerPrefs.GetInt("Currency");
        PlayerPrefs.Close();
        PlayerPrefs.UseFile(DbPath);
        Assert.Equal(last, PlayerPrefs.GetInt("Currency"));
        // The old commit waited two seconds on the lock in every frame; a frame now gives up within milliseconds.
        Assert.True(slowest < 500, $"a frame waited {slowest:F0} ms on the lock");
    }
}
