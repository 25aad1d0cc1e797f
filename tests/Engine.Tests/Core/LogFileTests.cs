/*
 * Checks that the log file keeps the previous run's text, survives a failing disk and a pipe at
 * its path, and that the data folder stays absolute when HOME is unusable. The constructor points
 * the data folder variable at a temporary folder and closes the current log, so the next message
 * opens a file there. Debug and Application hold static state, so Dispose puts back the stream
 * opener, the variable and the paths for the tests that follow.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The log file never throws, never blocks, and keeps the previous run's log.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kavrolo-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and realOpen capture the values
    /// from before the test changed anything.
    /// </summary>
    private readonly string? before = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
    private readonly Func<string, Stream> realOpen = Debug.openLogFile;

    public LogFileTests()
    {
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, dir);
        // The variable has to be set first, because the reset makes the next path lookup start
        // from the current environment.
        Application.ResetPaths();
        Debug.echoToConsole = false;
        Debug.CloseLogFile();
        Debug.writeLogFile = true;
    }

    public void Dispose()
    {
        // Writing is switched off before the close so that a late message does not open a new file
        // in the folder about to be deleted.
        Debug.writeLogFile = false;
        Debug.CloseLogFile();
        Debug.openLogFile = realOpen;
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, before);
        Application.ResetPaths();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string LogPath => Path.Combine(dir, Debug.LogFileName);

    [Fact]
    public void A_new_run_keeps_the_previous_runs_log_beside_its_own()
    {
        File.WriteAllText(LogPath, "the last run crashed here\n");
        Debug.Log("a new run");
        // Closing releases the file, so the complete text can be read back.
        Debug.CloseLogFile();
        Assert.Contains("the last run crashed here", File.ReadAllText(Path.Combine(dir, Debug.PreviousLogFileName)));
        string now = File.ReadAllText(LogPath);
        Assert.Contains("a new run", now);
        Assert.DoesNotContain("crashed", now);
    }

    [Fact, Testing.LogsExceptions]
    public void A_log_that_cannot_be_written_is_dropped_and_the_game_goes_on()
    {
        // Opening succeeds and the failure comes from Write or Flush, so the error strikes while a
        // message is being logged.
        Debug.openLogFile = _ => new FullDisk();
        var heard = new List<string>();
        void Collect(string text, string stack, LogType type) => heard.Add(text);
        Debug.messageReceived += Collect;
        try
        {
            Debug.Log("first");
            Debug.LogError("second");
            Debug.LogException(new InvalidOperationException("third"));
        }
        finally
        {
            Debug.messageReceived -= Collect;
        }
        // Listeners (the crash collector, the on-screen console) still hear every message.
        Assert.Equal(3, heard.Count);
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_log_does_not_freeze_the_first_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with mkfifo here");
        using (var mk = Process.Start("mkfifo", LogPath)) mk.WaitForExit();
        Skip.IfNot(File.Exists(LogPath), "mkfifo is not available");
        // Opening a named pipe for writing blocks until a reader appears. Logging on another
        // thread turns such a block into a failed wait after 10 s instead of a hung test run.
        var write = Task.Run(() => Debug.Log("first line"));
        Assert.True(write.Wait(TimeSpan.FromSeconds(10)), "logging blocked on the pipe");
        Debug.CloseLogFile();
        Assert.Contains("first line", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_home_that_names_a_missing_folder_still_gives_an_absolute_data_folder()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // This variable and XDG_DATA_HOME are cleared so that HOME is left to decide the folder.
        // The finally block restores the other two, and Dispose restores this one.
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        try
        {
            foreach (var bad in new[] { "/no/such/home/anywhere", "relative/home", "" })
            {
                Environment.SetEnvironmentVariable("HOME", bad);
                Application.ResetPaths();
                Assert.True(Path.IsPathRooted(Application.persistentDataPath), $"HOME={bad} gave {Application.persistentDataPath}");
                Assert.EndsWith(Application.ProductName, Application.persistentDataPath);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }
    }

    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both Write overloads are overridden because a writer on top may call either; one left
        /// alone would quietly store the text in memory.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }
}
