/*
 * Checks how crashes, sessions and online settings pass through the static CrashHandler and
 * AppLogger to the sinks that record them. The constructor points the data folder at a fresh
 * temporary path, builds a headless host and installs a recording sink; Dispose puts the folder
 * variable back and deletes the path. Tests of the facade compare the calls the recorder received,
 * while tests of LocalLogSink read the files it wrote. The tests count from an empty crash list
 * without clearing it themselves, so they lean on this set-up to start clean.
 */
using System.Collections.Concurrent;
using Engine;
using Ombrel;
using Debug = Engine.Debug;

namespace Game.Tests.Shell;

/// <summary>The reporting facade: distinct crashes reported once, sessions, online configuration, local reports.</summary>
[Testing.LogsExceptions]
public sealed class CrashReportTests : IDisposable
{
    private sealed class Recorder : IAppLoggerSink
    {
        /// <summary>
        /// Arrival order is kept because the session test compares whole sequences, and the queue
        /// is concurrent because one test reports from eight threads.
        /// </summary>
        public readonly ConcurrentQueue<(string method, object?[] args)> calls = new();
        public void Send(string method, params object?[] args) => calls.Enqueue((method, args));
        public string[] Methods => calls.Select(c => c.method).ToArray();
    }

    private readonly Host host;
    private readonly Recorder sink = new();
    /// <summary>
    /// xUnit builds the class anew for each test case, so the GUID gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavrolo-reports-" + Guid.NewGuid().ToString("N"));
    private readonly string? before = Environment.GetEnvironmentVariable(Application.DataFolderVariable);

    public CrashReportTests()
    {
        // The variable is set before the paths are reset and the host is made, so both work from
        // the temporary folder.
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, dir);
        Application.ResetPaths();
        host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        AppLogger.sinks = [sink];
    }

    /// <summary>
    /// A variable that was not set before is held as null, and setting null removes it again. The
    /// folder exists only if a test wrote into it, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        Host.CreateHeadless(new ManualClock());
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, before);
        Application.ResetPaths();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Each row gives two crashes as type, reason and stack. A different stack makes a second
    /// record, but a different type alone does not: the third row folds an Exception into the
    /// Assert seen first, which keeps its type.
    /// </summary>
    [Theory]
    [InlineData("Exception", "boom", "at A", "Exception", "boom", "at A", 1)]
    [InlineData("Exception", "boom", "at A", "Exception", "boom", "at B", 2)]
    [InlineData("Assert", "x > 0", "at A", "Exception", "x > 0", "at A", 1)]
    public void Each_distinct_crash_is_kept_and_reported_once(string t1, string r1, string s1, string t2, string r2, string s2, int distinct)
    {
        CrashHandler.AddCrash(t1, r1, s1);
        CrashHandler.AddCrash(t2, r2, s2);
        Assert.Equal(distinct, CrashHandler.crash.Count);
        Assert.Equal(distinct, sink.Methods.Count(m => m == "onError"));
        Assert.Equal(t1, CrashHandler.crash[0].type);
        // The count holds repeats after the first sighting: two equal crashes give 2 - 1 = 1, two
        // different ones give 2 - 2 = 0.
        Assert.Equal(2 - distinct, CrashHandler.crash[0].count);
        var (_, args) = sink.calls.First();
        Assert.Equal(t1, args[0]);
        Assert.Equal($"{r1}\n{s1}\nBinary Image:\n", args[1]);
    }

    [Fact]
    public void Eight_threads_adding_the_same_crash_make_one_record_and_one_report()
    {
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 1000; i++) CrashHandler.AddCrash("Exception", "same", "at Same()");
        })).ToList();
        threads.ForEach(t => t.Start());
        // The threads must all have ended before the record is read, or the count could still be
        // rising.
        threads.ForEach(t => t.Join());
        var only = Assert.Single(CrashHandler.crash);
        // 8 threads times 1000 calls make 8000; the first creates the record and the other 7999
        // are counted as repeats.
        Assert.Equal(7999, only.count);
        Assert.Single(sink.Methods, m => m == "onError");
    }

    [Fact]
    public void Crashes_pop_in_the_order_first_seen_then_an_empty_record_and_the_list_stays_bounded()
    {
        // Popping an empty list gives a record with a null reason instead of throwing.
        Assert.Null(CrashHandler.popCrash().reason);
        for (int i = 0; i < CrashHandler.MaxCrashes + 10; i++) CrashHandler.AddCrash("Exception", "crash " + i, "");
        Assert.Equal(CrashHandler.MaxCrashes, CrashHandler.crash.Count);
        // Once the list is full, new crashes are only counted as dropped. The oldest ones stay,
        // which is why the pops below begin at "crash 0".
        Assert.Equal(10, CrashHandler.dropped);
        Assert.Equal("crash 0", CrashHandler.popCrash().reason);
        Assert.Equal("crash 1", CrashHandler.popCrash().reason);
    }

    [Fact]
    public void Crash_reporting_hears_logged_exceptions_and_asserts_once_however_often_it_is_enabled()
    {
        // Logged before reporting is enabled, so it must leave no record; otherwise the list below
        // would start with two exceptions.
        Debug.LogException(new InvalidOperationException("before enabling"));
        AppLogger.enableCrashReport();
        AppLogger.enableCrashReport();
        Debug.LogException(new InvalidOperationException("after"));
        Debug.Assert(false, "a failed check");
        Debug.LogError("an error is not a crash");
        Assert.Equal(["Exception", "Assert"], CrashHandler.crash.Select(c => c.type!).ToArray());
        // A handler subscribed twice would not add a record, as equal crashes are folded, but it
        // would raise this count to 1.
        Assert.Equal(0, CrashHandler.crash[0].count);
        Assert.Single(sink.Methods, m => m == "enableCrashReport");
    }

    [Fact]
    public void The_session_follows_start_pause_resume_and_quit()
    {
        Assert.Equal("fallback", AppLogger.getOnlineConfig("speed", "fallback"));
        AppLogger.init("key", "channel");
        // The second init must not open a second session; only one onStart is expected from the
        // pair.
        AppLogger.init("key", "channel");
        host.Step(1, 0.02f);
        // Gaining focus or resuming while the session already runs sends nothing. Only the real
        // pause ends it, and the resume after that starts it again.
        host.Focus(true);
        host.Pause(false);
        host.Pause(true);
        host.Pause(false);
        host.Quit();
        Assert.Equal(["onStart", "onEnd", "onStart", "onExit"], sink.Methods);
        Assert.Equal("fallback", AppLogger.getOnlineConfig("speed", "fallback"));
    }

    [Fact]
    public void A_failed_start_of_the_service_can_be_tried_again()
    {
        string config = Path.Combine(dir, LocalLogSink.FolderName, "online-config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        // Malformed JSON makes the first init fail. bInited then stays false, so the later init is
        // not skipped as a repeat and reads the mended file.
        File.WriteAllText(config, "{ not json");
        AppLogger.init("key", "channel");
        Assert.False(AppLogger.bInited);
        File.WriteAllText(config, "{\"speed\": \"fast\"}");
        AppLogger.init("key", "channel");
        Assert.True(AppLogger.bInited);
        Assert.Equal("fast", AppLogger.getOnlineConfig("speed", "fallback"));
    }

    [Fact]
    public void An_unhandled_exception_is_written_to_the_crash_file_once()
    {
        var local = new LocalLogSink();
        // The second sink names a library that does not exist; its failure must not keep the local
        // sink from writing.
        AppLogger.sinks = [local, new NativeLogSink("no-such-reporting-library")];
        AppLogger.enableCrashReport();
        Exception thrown;
        // Throwing and catching gives the exception a stack trace, which a merely constructed one
        // lacks.
        try { throw new InvalidOperationException("the race could not start"); }
        catch (InvalidOperationException e) { thrown = e; }
        CrashHandler.OnUnhandled(this, new UnhandledExceptionEventArgs(thrown, isTerminating: true));
        CrashHandler.OnUnhandled(this, new UnhandledExceptionEventArgs(thrown, isTerminating: true));
        var lines = File.ReadAllLines(Path.Combine(local.Folder, LocalLogSink.CrashesFile));
        var line = Assert.Single(lines);
        Assert.Contains("UnHandled", line);
        Assert.Contains("the race could not start", line);
        Assert.Contains("enableCrashReport", File.ReadAllText(Path.Combine(local.Folder, LocalLogSink.SessionsFile)));
    }

    [Fact]
    public void The_local_reports_stay_under_their_size()
    {
        var local = new LocalLogSink(maxBytes: 4096);
        for (int i = 0; i < 500; i++) local.Send("onEvent", "lap", "stage " + i);
        string path = Path.Combine(local.Folder, LocalLogSink.SessionsFile);
        // The event texts alone come to more than 8500 characters, so one file of 4096 bytes
        // cannot hold them. Older lines move to the ".1" file, which keeps the same limit, and the
        // newest stay in the main file.
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 4096);
        Assert.Contains("stage 499", File.ReadAllText(path));
    }
}
