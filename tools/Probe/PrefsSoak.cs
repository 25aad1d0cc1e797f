/*
 * Tests that the preference file keeps its promises when its writers die at random moments. Run
 * plays both roles: with --child it becomes a writer through RunChild, otherwise it is the parent
 * that starts writers, waits for their first commit, kills them and compares the file with their
 * journals. The database lives on through the rounds, while each writer gets a new journal in each
 * round. The two sides share only the journal's tab-separated lines: A for delete all, D for
 * delete, S for set and C for a commit mark. SoakWriter and RunChild write these lines, and
 * ReadJournal and Decode must be changed along with them.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Microsoft.Data.Sqlite;

namespace Probe;

/// <summary>
/// Kills a writing game with SIGKILL, again and again, and checks that every committed preference survives.
/// The child (this probe with --child) changes random keys in Update, writes each frame's changes to a side journal,
/// flushes it to disk, lets the frame commit, and then journals a commit mark. After each kill the parent
/// replays the journal: everything up to the last mark must be in the file, and the one frame after it must be
/// there completely or not at all.
/// </summary>
internal static class PrefsSoak
{
    /// <summary>
    /// With two spellings of each key this gives at most 600 keys per writer, few enough that keys
    /// are often overwritten and deleted.
    /// </summary>
    private const int KeyPool = 300;

    public static Dictionary<string, object?> Run(Args args)
    {
        if (args.Get("child") is { } childDb)
            return RunChild(childDb, args.Get("journal", childDb + ".journal"), args.Get("prefix", ""), args.Get("delete-all", "yes") == "yes",
                args.GetInt("seed", 1), args.GetInt("seconds", 10));

        int kills = args.GetInt("kills", 20);
        // Several writers play two game instances on one folder; each keeps to its own keys so that its journal
        // alone says what it must find, and none of them wipes the others with a delete-all.
        int writers = Math.Max(1, args.GetInt("writers", 1));
        // The mask clears the sign bit, so the default seed is not negative. The seed is reported,
        // so that a run's random choices can be repeated, though not the exact moments of the
        // kills.
        int seed = args.GetInt("seed", Environment.TickCount & 0x7fffffff);
        int maxKillMs = args.GetInt("max-kill-ms", 3000);
        var rng = new System.Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "kavrolo-prefs-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, PlayerPrefs.FileName);

        // What the file should hold for each writer, carried from round to round because the
        // database is not reset between them.
        var expected = new Dictionary<string, PrefsStore.Value>[writers];
        for (int w = 0; w < writers; w++) expected[w] = new(StringComparer.Ordinal);
        // The dot closes the number, so that "w1." does not also match the keys of writer 10,
        // which start with "w10.".
        string Prefix(int w) => writers == 1 ? "" : $"w{w}.";
        var errors = new List<string>();
        var details = new List<string>();
        Engine.Debug.messageReceived += (text, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(text);
        };
        long committed = 0, recovered = 0, writes = 0, frames = 0, unexpected = 0;
        int killed = 0, tailApplied = 0, tailAbsent = 0, torn = 0;
        string integrity = "ok";

        for (int round = 0; round < kills; round++)
        {
            var journals = Enumerable.Range(0, writers).Select(w => Path.Combine(dir, $"journal-{round}-{w}.txt")).ToArray();
            // ToArray starts the processes here, once; a lazy query would start new ones each time
            // it was enumerated.
            var children = Enumerable.Range(0, writers).Select(w => StartChild(db, journals[w], Prefix(w), writers == 1, rng.Next())).ToArray();
            bool started = true;
            for (int w = 0; w < writers; w++)
            {
                // A kill before the first commit would test nothing, so each writer must have
                // journalled a mark first.
                if (WaitForFirstCommit(journals[w], children[w], TimeSpan.FromSeconds(60))) continue;
                errors.Add($"round {round}: writer {w} made no commit (exit {(children[w].HasExited ? children[w].ExitCode : -1)})");
                started = false;
            }
            // The random wait lets the kill land at different points of a frame: in the journal
            // write, in the commit or between the two.
            if (started) Thread.Sleep(rng.Next(0, maxKillMs));
            // A round counts as a kill only if no writer had already ended by itself, as each does
            // after its 10 seconds.
            bool allKilled = true;
            foreach (var child in children)
            {
                // Process.Kill sends SIGKILL on Unix: no handler, no flush, no commit at quit.
                if (!child.HasExited) child.Kill();
                else allKilled = false;
                // The journals and the database are read only after the writers are gone, so
                // nothing changes under the comparison.
                child.WaitForExit();
                child.Dispose();
            }
            if (!started) break;
            if (allKilled) killed++;

            // Runs before PrefsStore opens the file, so the check sees what the kill left. Only
            // the first bad answer is kept.
            string check = IntegrityOf(db);
            if (check != "ok" && integrity == "ok") integrity = $"round {round}: {check}";

            var everything = new Dictionary<string, PrefsStore.Value>(StringComparer.Ordinal);
            using (var store = PrefsStore.Open(db))
            {
                foreach (var key in store.Keys)
                    if (store.TryGet(key, out var v)) everything[key] = v;
            }

            for (int w = 0; w < writers; w++)
            {
                string prefix = Prefix(w);
                // An empty prefix matches each key, so a lone writer is compared with the whole
                // file.
                var found = everything.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal))
                    .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
                var (confirmed, tail, roundWrites, roundFrames) = ReadJournal(journals[w]);
                writes += roundWrites;
                frames += roundFrames;
                foreach (var change in confirmed) Apply(expected[w], change);
                // The tail goes into a copy, because the file may rightly hold either state: the
                // kill can fall before the last commit, or after it but before its mark.
                var withTail = new Dictionary<string, PrefsStore.Value>(expected[w], StringComparer.Ordinal);
                foreach (var change in tail) Apply(withTail, change);

                int missesWith = Misses(withTail, found, out int extraWith);
                int missesWithout = Misses(expected[w], found, out int extraWithout);
                // The closer of the two states becomes the reference, and a tie goes to the
                // applied one. If the tail sets four new keys and the file has all four, the
                // differences are 0 with it and 4 without, so it was applied; with only two of
                // them there, it is 2 against 2 and the round ends up as torn.
                bool applied = tail.Count > 0 && missesWith + extraWith <= missesWithout + extraWithout;
                var reference = applied ? withTail : expected[w];
                int misses = applied ? missesWith : missesWithout;
                int extra = applied ? extraWith : extraWithout;
                if (misses + extra > 0 && details.Count < 10)
                {
                    foreach (var (key, v) in reference)
                        if (!found.TryGetValue(key, out var got) || !got.SameAs(v))
                            details.Add($"round {round} writer {w} last frame applied {applied}: {key} wants {v.kind}, has {(found.ContainsKey(key) ? got.kind.ToString() : "nothing")}");
                    foreach (var key in found.Keys.Where(k => !reference.ContainsKey(k))) details.Add($"round {round} writer {w}: extra {key}");
                }
                // A tail with any difference left counts as torn, even where the difference lies
                // in an earlier, confirmed key.
                if (tail.Count > 0 && misses + extra > 0) torn++;
                else if (tail.Count > 0 && applied) tailApplied++;
                else if (tail.Count > 0) tailAbsent++;
                // These totals count keys per round, not writes: a key that lives through five
                // rounds adds five.
                committed += reference.Count;
                recovered += reference.Count - misses;
                unexpected += extra;
                // Carry on from what the file really holds, so one fault is counted once.
                expected[w] = found;
            }
        }

        Directory.Delete(dir, recursive: true);
        return new()
        {
            ["kills"] = killed,
            ["writers"] = writers,
            ["seed"] = seed,
            ["frames_committed"] = frames,
            ["writes_committed"] = writes,
            ["committed"] = committed,
            ["recovered"] = recovered,
            ["lost"] = committed - recovered,
            ["unexpected"] = unexpected,
            ["last_frame_applied"] = tailApplied,
            ["last_frame_absent"] = tailAbsent,
            ["last_frame_torn"] = torn,
            ["integrity"] = integrity,
            ["errors"] = errors.Take(5).ToArray(),
            ["details"] = details.ToArray(),
        };
    }

    /// <summary>
    /// Starts a writer with the arguments that RunChild's side of Run reads back. The caller must
    /// kill or await the process and dispose it.
    /// </summary>
    private static Process StartChild(string db, string journal, string prefix, bool deleteAll, int seed)
    {
        // The children are this probe; run from another host (a test run), the probe's assembly goes to the runtime.
        string exe = Environment.ProcessPath ?? "dotnet";
        // Only the names without extension are compared, since the launcher and the assembly
        // differ in extension. If they match, the running program can start itself directly.
        bool self = Path.GetFileNameWithoutExtension(exe) == Path.GetFileNameWithoutExtension(typeof(PrefsSoak).Assembly.Location);
        if (!self) exe = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The runtime takes the assembly to run as its first argument, so this must come before
        // the probe's own arguments.
        if (!self) psi.ArgumentList.Add(typeof(PrefsSoak).Assembly.Location);
        foreach (var a in new[] { "prefs-soak", "--child", db, "--journal", journal, "--prefix", prefix, "--delete-all", deleteAll ? "yes" : "no", "--seed", seed.ToString(), "--seconds", "10" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The output is read and thrown away, because a child would block once a redirected pipe
        // that nobody reads filled up.
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Polls the journal from its start every 20 ms until a commit mark shows up. Returns false if
    /// the child exits or the limit passes first.
    /// </summary>
    private static bool WaitForFirstCommit(string journal, Process child, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit && !child.HasExited)
        {
            if (File.Exists(journal))
            {
                // The child still has the journal open for writing, so the reader must allow
                // shared writes or the open can fail.
                using var f = new FileStream(journal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var r = new StreamReader(f);
                string? line;
                while ((line = r.ReadLine()) is not null)
                    if (line.StartsWith("C\t", StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Returns "ok" for a sound database, otherwise the first problem found or the text of the
    /// SQLite error, so a damaged file is reported and does not end the run.
    /// </summary>
    private static string IntegrityOf(string db)
    {
        try
        {
            // Without pooling the connection really closes on dispose and holds no file handle
            // into the next round. ReadWrite mode does not create a missing file, and it lets
            // SQLite finish the recovery that a killed writer can leave to the next one to open
            // the file.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            return cmd.ExecuteScalar() as string ?? "no answer";
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    // A change: key null with value null = delete all; value null = delete the key.
    private readonly record struct Change(string? key, PrefsStore.Value? value);

    /// <summary>
    /// Changes must be applied in journal order: a delete-all wipes the sets before it but not
    /// those after it.
    /// </summary>
    private static void Apply(Dictionary<string, PrefsStore.Value> state, Change c)
    {
        if (c.key is null) state.Clear();
        else if (c.value is { } v) state[c.key] = v;
        else state.Remove(c.key);
    }

    /// <summary>
    /// Counts wanted keys that are missing or hold another value, and separately the keys nobody
    /// wanted. Wanting a=1, b=2 and finding a=1, b=3, c=4 gives one miss (b) and one extra (c).
    /// </summary>
    private static int Misses(Dictionary<string, PrefsStore.Value> want, Dictionary<string, PrefsStore.Value> found, out int extra)
    {
        int misses = 0;
        foreach (var (key, v) in want)
            if (!found.TryGetValue(key, out var got) || !got.SameAs(v)) misses++;
        extra = found.Keys.Count(k => !want.ContainsKey(k));
        return misses;
    }

    /// <summary>Changes confirmed by a commit mark, the changes after the last mark, and how many were confirmed.</summary>
    private static (List<Change> confirmed, List<Change> tail, long writes, long frames) ReadJournal(string path)
    {
        var confirmed = new List<Change>();
        var tail = new List<Change>();
        long frames = 0;
        if (!File.Exists(path)) return (confirmed, tail, 0, 0);
        foreach (var line in File.ReadAllLines(path))
        {
            // Splitting on tabs works for any string value, since strings are journalled in
            // Base64, which has no tabs or line breaks.
            var f = line.Split('\t');
            try
            {
                // The field counts drop most lines that the kill cut short, such as a set without
                // its value.
                switch (f[0])
                {
                    case "C" when f.Length == 2:
                        // The mark confirms everything since the previous one. That can be several
                        // frames, because a frame whose commit failed writes no mark and its
                        // changes wait here.
                        confirmed.AddRange(tail);
                        tail.Clear();
                        frames++;
                        break;
                    case "A" when f.Length == 1:
                        tail.Add(new Change(null, null));
                        break;
                    case "D" when f.Length == 2:
                        tail.Add(new Change(f[1], null));
                        break;
                    case "S" when f.Length == 4:
                        // A number cut short can still parse, as 12 out of 1234. It does no harm:
                        // its frame had not reached its commit, so the state without the tail fits
                        // the file better.
                        tail.Add(new Change(f[2], Decode(f[1], f[3])));
                        break;
                }
            }
            catch (FormatException)
            {
                // The kill cut this line short; it belongs to a frame that never reached its commit.
            }
        }
        return (confirmed, tail, confirmed.Count, frames);
    }

    /// <summary>
    /// Floats travel as the integer with the same bits, so 1065353216 comes back as exactly 1.0,
    /// and NaN and the infinities need no text form. An empty payload is a valid empty string.
    /// </summary>
    private static PrefsStore.Value Decode(string kind, string payload) => kind switch
    {
        "i" => new PrefsStore.Value(PrefsStore.Kind.Int, int.Parse(payload), 0f, null),
        "f" => new PrefsStore.Value(PrefsStore.Kind.Float, 0, BitConverter.Int32BitsToSingle(int.Parse(payload)), null),
        _ => new PrefsStore.Value(PrefsStore.Kind.String, 0, 0f, Encoding.UTF8.GetString(Convert.FromBase64String(payload))),
    };

    // Whole characters only: half of a surrogate pair would not survive any UTF-8 file, ours or the journal.
    private static readonly string[] Pieces = ["a", "Z", "0", "9", " ", "\t", "\n", "'", "\"", ";", "é", "漢", "🚗"];

    /// <summary>
    /// Its fields have to be set before the first frame runs, because Update uses the random source
    /// and the journal without checking them.
    /// </summary>
    private sealed class SoakWriter : Behaviour
    {
        public System.Random rng = null!;
        public string prefix = "";
        public bool deleteAll;
        public StreamWriter journal = null!;

        public override void Update()
        {
            // One to eight changes, never none, so each frame leaves something in the journal to
            // check.
            int n = rng.Next(1, 9);
            for (int i = 0; i < n; i++)
            {
                // Upper-case twins of the keys check that case is kept apart.
                string key = prefix + (rng.Next(8) == 0 ? "Key" : "key") + rng.Next(KeyPool);
                // Out of 1000 rolls, 3 wipe everything, 97 delete a key, 450 set an int, 200 a
                // float and 250 a string. When deleteAll is off, rolls 0 to 2 fall through and
                // delete a single key.
                int roll = rng.Next(1000);
                if (roll < 3 && deleteAll)
                {
                    PlayerPrefs.DeleteAll();
                    journal.Write("A\n");
                }
                else if (roll < 100)
                {
                    PlayerPrefs.DeleteKey(key);
                    journal.Write($"D\t{key}\n");
                }
                else if (roll < 550)
                {
                    int v = rng.Next(int.MinValue, int.MaxValue);
                    PlayerPrefs.SetInt(key, v);
                    journal.Write($"S\ti\t{key}\t{v}\n");
                }
                else if (roll < 750)
                {
                    // Random bits rather than a random number, so that NaN, infinities and very
                    // small values turn up too.
                    float v = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue));
                    PlayerPrefs.SetFloat(key, v);
                    journal.Write($"S\tf\t{key}\t{BitConverter.SingleToInt32Bits(v)}\n");
                }
                else
                {
                    var sb = new StringBuilder();
                    // From 0 to 1999 pieces of up to 4 bytes each in UTF-8, so values range from
                    // the empty string to nearly 8 kB.
                    int len = rng.Next(0, 2000);
                    for (int c = 0; c < len; c++) sb.Append(Pieces[rng.Next(Pieces.Length)]);
                    string v = sb.ToString();
                    PlayerPrefs.SetString(key, v);
                    journal.Write($"S\ts\t{key}\t{Convert.ToBase64String(Encoding.UTF8.GetBytes(v))}\n");
                }
            }
            // The changes must be on disk before this frame commits. Otherwise the file could hold
            // changes that the journal does not know, and the parent would report them as faults.
            Flush(journal);
        }
    }

    private static void Flush(StreamWriter w)
    {
        // Two steps are needed: the first empties the writer's own buffer into the file stream,
        // the second makes the system put the data on disk. The cast holds because RunChild builds
        // the journal on a FileStream.
        w.Flush();
        ((FileStream)w.BaseStream).Flush(flushToDisk: true);
    }

    /// <summary>
    /// The writer's side: runs headless frames until the time is up or the parent kills it. The
    /// returned counts are therefore seen only when no kill came.
    /// </summary>
    private static Dictionary<string, object?> RunChild(string db, string journalPath, string prefix, bool deleteAll, int seed, int seconds)
    {
        var host = Host.CreateHeadless(new SystemClock());
        var store = PlayerPrefs.UseFile(db);
        // Sharing for reading lets the parent look for the first mark while this process goes on
        // writing.
        using var journal = new StreamWriter(new FileStream(journalPath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        var writer = new GameObject("soak").AddComponent<SoakWriter>();
        writer.rng = new System.Random(seed);
        writer.prefix = prefix;
        writer.deleteAll = deleteAll;
        writer.journal = journal;
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            // Runs SoakWriter.Update, which journals the changes, and then lets the store commit
            // them; the mark may only follow after that.
            host.Frame();
            frames++;
            // A failed commit stays pending and goes out with a later frame; only a clean store is confirmed.
            if (!store.IsDirty)
            {
                journal.Write($"C\t{frames}\n");
                // Flushed at once, so the parent sees the first commit early and a finished frame
                // spends little time as an unconfirmed tail.
                Flush(journal);
            }
        }
        return new() { ["frames"] = frames, ["commits"] = store.CommitCount };
    }
}
