/*
 * Starts the built game as a separate process and judges it by its exit code, its error output,
 * its log and its prefs database. Each test gets its own data folder, handed to the game through
 * an environment variable, so stored prefs and logs do not mix. The tests that need a window are
 * skipped without a display. They poll the database or the log until the game has come far enough,
 * send it SIGTERM, wait for it to exit, and only then read what it left behind.
 */
using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;
using Debug = Engine.Debug;

namespace Game.Tests.Launch;

/// <summary>The game as a process: how it starts without a display and how it ends on a signal.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart; xUnit creates a new instance for each test, so each one
    /// gets a new folder.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kavrolo-launch-" + Guid.NewGuid().ToString("N"));

    public GameProcessTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failure, so the folder
        // may stay behind.
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private Process Start(bool withDisplay)
    {
        // The shell is switched off because .NET allows neither redirected streams nor changed
        // environment variables with it.
        var info = new ProcessStartInfo("dotnet", [typeof(Kavrolo.Program).Assembly.Location])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment[Application.DataFolderVariable] = dataDir;
        if (!withDisplay)
        {
            // Both variables go, so that neither X11 nor Wayland offers the game a display.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(info)!;
    }

    [Fact]
    public async Task Without_a_display_the_game_says_why_in_one_line_and_exits_with_an_error()
    {
        using var game = Start(withDisplay: false);
        // Reading starts before the wait: if the pipe filled up, the game would block on its own
        // output and never exit.
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not exit");
        Assert.NotEqual(0, game.ExitCode);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var reason = Assert.Single(lines, l => l.Contains("No window can be opened"));
        Assert.Contains("xvfb-run", reason);
    }

    [SkippableFact]
    public void A_terminate_signal_closes_the_game_like_its_window_and_the_quit_hooks_save()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display to open the game's window on");
        using var game = Start(withDisplay: true);
        // The handlers discard the text, but the streams still have to be read, because a full
        // pipe would stall the game.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string db = Path.Combine(dataDir, "prefs.db");
        var clock = Stopwatch.StartNew();
        // The main menu is up once it has stored the starting money: its scene holds the hooks that save on quit.
        while (!HasStoredKey(db, "Currency") && clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited) Thread.Sleep(100);
        // HasExited comes first because ExitCode throws while the process is running. Exit code 1
        // is taken as no usable window; after another early exit the next assertion decides.
        Skip.If(game.HasExited && game.ExitCode == 1, "the window could not be opened here");
        Assert.True(HasStoredKey(db, "Currency"), "the game never got to its main menu");
        Thread.Sleep(500);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not close on SIGTERM");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Closing on signal SIGTERM", File.ReadAllText(Path.Combine(dataDir, Debug.LogFileName)));
        // Pooling is off so that disposing the connection really closes the file before the folder
        // is deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs WHERE key = 'rebinds'";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
    }

    [SkippableFact]
    public void A_stored_loadout_full_of_impossible_numbers_does_not_stop_the_game_starting_twice()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display to open the game's window on");
        Host.CreateHeadless(new ManualClock());
        Kavrolo.VehicleContent.Register();
        Kavrolo.HighwayContent.Register();
        // The cars exist only once the content is registered, hence the headless host and the two
        // calls before this lookup of the first car's save key.
        string key = QM_PlayerCars.Instance!.cars[0].playerCar!.GetComponentInChildren<VEX_Customizer>(true)!.saveFileName;
        PlayerPrefs.UseFile(Path.Combine(dataDir, PlayerPrefs.FileName));
        // The spring force is text where a number belongs, and 1e308 fits a double but is far
        // above the largest float, about 3.4e38.
        PlayerPrefs.SetString(key, "{\"customizationData\": {\"initialized\": true, \"suspensionSpringForceFront\": \"NaN\", \"suspensionDamperRear\": 1e308}, \"paint\": \"abc\"}");
        // Closes the file before the game, a separate process, opens it.
        PlayerPrefs.Close();
        Host.CreateHeadless(new ManualClock());

        // The second launch starts from whatever the first one stored on quitting, and it must
        // report the refused value again in a fresh log.
        for (int launch = 0; launch < 2; launch++)
        {
            // The wait below reads the log, so the last launch's log must not answer for this one.
            File.Delete(Path.Combine(dataDir, Debug.LogFileName));
            using var game = Start(withDisplay: true);
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            string log = Path.Combine(dataDir, Debug.LogFileName);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited && !LogHas(log, "is refused")) Thread.Sleep(200);
            Skip.If(game.HasExited && game.ExitCode == 1, "the window could not be opened here");
            // The refusal is logged during start-up; the extra time lets a crash that comes after
            // it show.
            Thread.Sleep(1500);
            Assert.False(game.HasExited, $"launch {launch + 1} ended early");
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
            Assert.True(game.WaitForExit(30_000));
            Assert.Equal(0, game.ExitCode);
            string text = File.ReadAllText(log);
            Assert.Contains("suspensionSpringForceFront", text);
            Assert.DoesNotContain("Unhandled", text);
        }
    }

    /// <summary>
    /// Asks the database of a running game whether a key is there. Read-only mode keeps the check
    /// from creating or changing the file. A missing file or an SQLite error, such as a table that
    /// does not exist yet or a locked database, counts as not yet stored, and the caller polls
    /// again.
    /// </summary>
    private static bool HasStoredKey(string db, string key)
    {
        if (!File.Exists(db)) return false;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            return (long)cmd.ExecuteScalar()! > 0;
        }
        catch (SqliteException) { return false; }
    }

    /// <summary>
    /// A read that collides with the game's own access to the log counts as text not found, so the
    /// polling loop simply tries again.
    /// </summary>
    private static bool LogHas(string path, string text)
    {
        try { return File.Exists(path) && File.ReadAllText(path).Contains(text); }
        catch (IOException) { return false; }
    }
}
