/*
 * Runs the update part of start-up against a loopback server and checks which version is chosen,
 * which content ends up in use and whether the delivered code runs. Online prepares shipped
 * content 1.2.3, a backend row and a remote content folder; the test then runs to the menu and
 * reads the screen lines, the log and the requests the server recorded. The row gives the target
 * version, and a newer patch makes the launch fetch the catalog and download content. The failure
 * tests expect the menu to be reached all the same. Other tests call the version comparison, size
 * text, folder clearing and backend client directly.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Engine;
using Kavrolo;
using Quillo;
using Version = Quillo.Version;

namespace Game.Tests.Shell;

public class UpdateTests
{
    private const string Key = "secret-key-123";
    private const string AclMarker = "acl-marker-7f3";

    /// <summary>
    /// Builds the JSON row the backend serves. version is the release column and debugVersion the
    /// debug one, so Row("1.2.3", "1.2.4") offers an update over installed 1.2.3 on the Debug
    /// channel only. The doubled braces are literal ones.
    /// </summary>
    private static string Row(string version, string debugVersion) =>
        $"{{\"objectId\":\"{Main.VersionRowId}\",\"createdAt\":\"2026-01-01T00:00:00Z\",\"updatedAt\":\"2026-01-02T00:00:00Z\",\"ACL\":{{\"{AclMarker}\":{{\"read\":true}}}},\"version\":\"{version}\",\"ios\":\"1.0.0\",\"debugVersion\":\"{debugVersion}\"}}";

    /// <summary>A launch that talks to the loopback server: its backend row and a 1.2.4 content set.</summary>
    private static (ShellFixture shell, LoopbackServer server) Online(string row, string remoteVersion = "1.2.4")
    {
        var shell = new ShellFixture(SystemLanguage.English, online: true);
        shell.WriteShipped("1.2.3");
        var server = new LoopbackServer();
        server.files["/api/classes/version/" + Main.VersionRowId] = LoopbackServer.Json(row);
        string remote = Path.Combine(shell.root, "remote");
        GameContent.Write(remote, remoteVersion, ShellFixture.DeliveredBytes, ShellFixture.DevelopmentKey);
        server.ServeFolder(remote);
        shell.WriteBackend(server.baseUrl + "api", server.baseUrl + "content/");
        return (shell, server);
    }

    private static string VersionInUse()
    {
        // Loads the version file through the catalog, so the answer is the version of the content
        // in use, whereas Main.assetVersion keeps the one read at launch. A load without a result
        // gives "(failed)", which matches no expected version.
        var op = ContentCatalog.LoadAssetAsync<Version>("VersionAsset");
        Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), "the load never ended");
        return op.Result?.version ?? "(failed)";
    }

    /// <summary>Fails unless each pattern matches a line, in this order.</summary>
    private static void InOrder(List<string> lines, params string[] patterns)
    {
        // The position only moves forward and steps past each matched line, so a pattern given
        // twice needs two separate lines. Other lines in between are skipped.
        int at = 0;
        foreach (var p in patterns)
        {
            while (at < lines.Count && !Regex.IsMatch(lines[at], p)) at++;
            Assert.True(at < lines.Count, $"no line matching {p} after the ones before it in:\n{string.Join("\n", lines)}");
            at++;
        }
    }

    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.2.2", false)]
    [InlineData("1.2.3", "1.3.0", false)]
    [InlineData("1.2.3", "2.0.0", false)]
    [InlineData("1.2.9", "1.2.10", true)]
    [InlineData("1.2.10", "1.2.9", false)]
    [InlineData("1.2.3", "", false)]
    [InlineData("1.2.3", "1.2", false)]
    [InlineData("1.2.3", "1.2.4-beta", false)]
    [InlineData("1.2.3", "1.2.4.1", false)]
    [InlineData("1.2.3", " 1.2.4", false)]
    [InlineData("", "1.2.4", false)]
    [InlineData("1.2.x", "1.2.4", false)]
    public void A_newer_patch_of_the_same_major_and_minor_is_an_update_and_nothing_else_is(string local, string target, bool update)
    {
        Main.assetVersion = local;
        Main.version = target;
        Assert.Equal(update, Main.CheckVersionNew());
    }

    /// <summary>
    /// The unit changes to KB at 1025 and to MB at 1,000,000, while the divisors are 1024 and
    /// 1,048,576. So 1,000,000 / 1,048,576 = 0.9537 reads 0.95MB. At most two decimals are kept,
    /// and trailing zeros are dropped, as in 5MB.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1024, "1024B")]
    [InlineData(1025, "1KB")]
    [InlineData(1536, "1.5KB")]
    [InlineData(999_999, "976.56KB")]
    [InlineData(1_000_000, "0.95MB")]
    [InlineData(5_242_880, "5MB")]
    [InlineData(123_456_789, "117.74MB")]
    public void Byte_counts_read_the_same_in_every_culture(long bytes, string text)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            Assert.Equal(text, Main.GetMB(bytes));
            // German writes a decimal comma, so formatting by the current culture would turn 1.5KB
            // into 1,5KB. The setting outlasts the assertion, hence the restore in finally.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(text, Main.GetMB(bytes));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void An_update_from_1_2_3_to_1_2_4_downloads_the_new_content_and_hands_off_to_the_signed_code()
    {
        var (shell, server) = Online(Row("1.2.3", "1.2.4"));
        using (shell)
        using (server)
        {
            var lines = shell.RunToMenu();

            Assert.True(shell.ReachedMenu);
            // Loading system must appear twice, the second time after a download line. That line
            // holds the speed, then received and total size, for example 1.5KB/s 512B/2KB.
            InOrder(lines,
                "^Initializing Resources：", "^Localization Initialization：", "^Loading system$",
                "^Reading installed version：", "^Getting the latest version$", "^Getting the latest version:1\\.2\\.4$",
                @"^Downloading：\d+(\.\d+)?(B|KB|MB)/s \d+(\.\d+)?(B|KB|MB)/\d+(\.\d+)?(B|KB|MB)$", "^Loading system$");
            Assert.Equal("1.2.3", Main.assetVersion);
            Assert.Equal("1.2.4", VersionInUse());
            Assert.True(File.Exists(Path.Combine(shell.Cache, CatalogFile.FileName)));
            Assert.Single(shell.Lines(LogType.Log), l => l == "Delivered code: opening the main menu.");
            // The key went to the backend, and neither it nor the row's access list reached the log.
            Assert.All(server.requests.Where(r => r.path.StartsWith("/api/", StringComparison.Ordinal)), r => Assert.Equal(Key, r.key));
            Assert.DoesNotContain(shell.log, l => l.text.Contains(Key, StringComparison.Ordinal) || l.text.Contains(AclMarker, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Installed is 1.2.3, so target 1.2.4 leads to one catalog request and target 1.2.3 to none.
    /// CdnDebug reads the release column despite its name.
    /// </summary>
    [Theory]
    [InlineData(DonotDisetroy.StoreNames.Debug, "1.2.4", 1)]
    [InlineData(DonotDisetroy.StoreNames.CdnDebug, "1.2.3", 0)]
    [InlineData(DonotDisetroy.StoreNames.GooglePlay, "1.2.3", 0)]
    public void The_debug_channel_follows_the_debug_column_and_every_other_channel_the_release_one(DonotDisetroy.StoreNames channel, string target, int catalogChecks)
    {
        var (shell, server) = Online(Row("1.2.3", "1.2.4"));
        using (shell)
        using (server)
        {
            shell.Start();
            // The channel object is there after Start, and the version check in RunToMenu depends
            // on it, so the change has to go between them.
            shell.Main.donotDistroy!.storeName = channel;
            var lines = shell.RunToMenu();

            Assert.Equal(target, Main.version);
            Assert.Contains("Getting the latest version:" + target, lines);
            Assert.Equal(catalogChecks, server.Count("/content/catalog.json"));
        }
    }

    [Fact]
    public void A_content_host_that_fails_every_time_is_tried_three_more_times_then_the_local_content_is_used()
    {
        var (shell, server) = Online(Row("1.2.3", "1.2.4"));
        using (shell)
        using (server)
        {
            // Content requests get status 500; null lets the server answer from its files, so the
            // backend row still arrives and the update begins.
            server.Override = r => r.Url!.AbsolutePath.StartsWith("/content/", StringComparison.Ordinal) ? new LoopbackServer.Answer(500, LoopbackServer.Json("{}")) : null;
            shell.RunToMenu(1000);

            Assert.True(shell.ReachedMenu);
            // One first try plus three retries makes four requests. Each retry logs a warning and
            // the final failure logs the error, hence three warnings beside "failed 4 times".
            Assert.Equal(1 + Main.MaxRetries, server.Count("/content/catalog.json"));
            Assert.Equal(Main.MaxRetries, shell.Lines(LogType.Warning).Count(l => l.Contains("trying again", StringComparison.Ordinal)));
            Assert.Single(shell.Lines(LogType.Error), l => l.Contains("failed 4 times", StringComparison.Ordinal));
            Assert.Equal("1.2.3", VersionInUse());
            Assert.Single(shell.Lines(LogType.Log), l => l == "Delivered code: opening the main menu.");
        }
    }

    [Fact]
    public void A_download_cut_short_keeps_the_last_good_content_and_resumes_on_the_next_launch()
    {
        var (shell, server) = Online(Row("1.2.3", "1.2.4"));
        using (shell)
        using (server)
        {
            // The delivered code is the same as shipped, so the new version file is what this update downloads.
            var file = server.files["/content/VersionAsset.json"];
            // Only a request without a Range header is cut, after half the bytes. The next launch
            // sends a Range, for which this returns null, and the server answers from its file.
            server.Override = r => r.Url!.AbsolutePath == "/content/VersionAsset.json" && r.Headers["Range"] is null
                ? new LoopbackServer.Answer(200, file, cutAfter: file.Length / 2) : null;
            var lines = shell.RunToMenu();

            Assert.True(shell.ReachedMenu);
            Assert.Contains(GameTexts.MyTable["DownloadFailed"].en, lines);
            Assert.Contains(shell.Lines(LogType.Error), l => l.StartsWith("The content download failed", StringComparison.Ordinal));
            Assert.Equal("1.2.3", VersionInUse());
            Assert.Single(shell.Lines(LogType.Log), l => l == "Delivered code: opening the main menu.");

            shell.Relaunch();
            shell.RunToMenu();

            Assert.Equal("1.2.4", VersionInUse());
            var resumed = server.requests.Where(r => r.path == "/content/VersionAsset.json").Select(r => r.range).ToList();
            // One request per launch: the first from the start, the second from where the cut
            // fell. Integer division sets that point, so a 101-byte file would resume at byte 50.
            Assert.Equal([null, $"bytes={file.Length / 2}-"], resumed);
        }
    }

    [Fact]
    public void A_backend_that_answers_too_slowly_counts_as_failed_and_start_up_goes_on()
    {
        var (shell, server) = Online(Row("1.2.3", "1.2.4"));
        using (shell)
        using (server)
        {
            // Writes the settings again with a 0.5 s limit against an answer delayed by 2.5 s. The
            // answer itself is valid, so its lateness is what fails the check.
            shell.WriteBackend(server.baseUrl + "api", server.baseUrl + "content/", timeoutSeconds: 0.5f);
            server.Override = r => r.Url!.AbsolutePath.StartsWith("/api/", StringComparison.Ordinal) ? new LoopbackServer.Answer(200, LoopbackServer.Json(Row("1.2.3", "1.2.4")), delayMs: 2500) : null;
            var lines = shell.RunToMenu(4000);

            Assert.True(shell.ReachedMenu);
            Assert.Contains("Could not check for updates", lines);
            Assert.Equal(Application.version, Main.version);
            Assert.Equal(0, server.Count("/content/catalog.json"));
        }
    }

    [Fact]
    public void Without_a_settings_file_start_up_says_once_that_no_backend_is_configured_and_reaches_the_menu()
    {
        // online is true but WriteBackend is not called, so the launch gets as far as looking for
        // a backend and finds no settings.
        using var shell = new ShellFixture(SystemLanguage.English, online: true);
        shell.WriteShipped("1.2.3");
        var lines = shell.RunToMenu();

        Assert.True(shell.ReachedMenu);
        Assert.Single(shell.log, l => l.text.Contains("No backend is configured", StringComparison.Ordinal));
        Assert.Contains("Could not check for updates", lines);
        Assert.Single(shell.Lines(LogType.Log), l => l == "Delivered code: opening the main menu.");
    }

    [Theory]
    [InlineData("signed", 1)]
    [InlineData("tampered", 0)]
    [InlineData("unsigned", 0)]
    [InlineData("other key", 0)]
    public void Delivered_code_runs_only_when_its_signature_checks_out(string kind, int invoked)
    {
        using var shell = new ShellFixture(SystemLanguage.English, online: false);
        var files = GameContent.Files("1.2.3", ShellFixture.DeliveredBytes, ShellFixture.DevelopmentKey).ToList();
        int i = files.FindIndex(f => f.entry.address == "HotUpdate.dll");
        var (entry, bytes) = files[i];
        switch (kind)
        {
            case "tampered":
                // Works on a copy so that the flipped bit does not reach the array
                // GameContent.Files gave out.
                bytes = (byte[])bytes.Clone();
                bytes[bytes.Length / 2] ^= 0x01;
                var signature = entry.signature;
                // The entry is made anew for the changed bytes and then takes the old signature.
                // The rest of the entry fits the file, which leaves the signature to show the
                // change.
                entry = CatalogFile.EntryFor(entry.address, entry.file, bytes);
                entry.signature = signature;
                break;
            case "unsigned": entry.signature = null; break;
            case "other key":
                // A well-formed signature over the right bytes, but from a key pair made on the
                // spot, so a check against the development key must refuse it.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256)) entry.signature = DeliveredCode.Sign(bytes, other.ExportPkcs8PrivateKeyPem());
                break;
        }
        files[i] = (entry, bytes);
        ContentCatalog.WriteFolder(shell.Shipped, GameContent.CatalogName, files);
        shell.RunToMenu();

        Assert.True(shell.ReachedMenu);
        Assert.Equal(invoked, shell.Lines(LogType.Log).Count(l => l == "Delivered code: opening the main menu."));
        if (invoked == 0)
        {
            Assert.Contains(shell.Lines(LogType.Error), l => l.StartsWith("Delivered code \"HotUpdate.dll\" was refused", StringComparison.Ordinal));
            Assert.Contains(shell.Lines(LogType.Error), l => l.Contains("going on to the built-in main menu", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Clearing_the_downloaded_content_removes_links_and_leaves_what_they_point_to()
    {
        using var shell = new ShellFixture();
        string outside = Path.Combine(shell.root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        string my = Path.Combine(shell.Data, ContentCatalog.LocalFolderName);

        // First case: the download folder is itself a link. Deleting must drop the link and not
        // walk into its target.
        Directory.CreateSymbolicLink(my, outside);
        Main.DeleteLocalFolder();
        Assert.False(Directory.Exists(my));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));

        // Second case: a real folder with an ordinary file and a link deeper down, where a
        // recursive delete could follow the link.
        Directory.CreateDirectory(Path.Combine(my, "content"));
        File.WriteAllText(Path.Combine(my, "content", "old.bin"), "x");
        Directory.CreateSymbolicLink(Path.Combine(my, "content", "link"), outside);
        Main.DeleteLocalFolder();
        Assert.False(Directory.Exists(my));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
    }

    [Fact]
    public void While_the_main_menu_is_a_stand_in_the_delivered_code_goes_on_to_the_test_drive()
    {
        using var shell = new ShellFixture();
        shell.WriteShipped("1.2.3");
        Scenes.RegisterAll();
        SceneManager.RegisterScene(Scenes.MainMenu, () => new GameObject(Scenes.StandInMarker));
        shell.RunUntil(() => SceneManager.GetActiveScene().name == Scenes.TestDrive, 400);

        Assert.Equal(Scenes.TestDrive, SceneManager.GetActiveScene().name);
        Assert.Single(shell.Lines(LogType.Log), l => l == "Delivered code: opening the main menu.");
    }

    [Fact]
    public void Backend_replies_arrive_on_the_main_thread_in_a_later_frame_with_the_row_read()
    {
        using var shell = new ShellFixture();
        using var server = new LoopbackServer();
        server.files["/api/classes/version/" + Main.VersionRowId] = LoopbackServer.Json(Row("1.2.3", "1.2.4"));
        shell.WriteBackend(server.baseUrl + "api", server.baseUrl + "content/");
        var client = new GameObject("DonotDestroyMain").AddComponent<CirroClient>();
        int mainThread = Environment.CurrentManagedThreadId;
        int? replyThread = null;
        Main.VersionCirroGameObject? row = null;

        client.GetObject<Main.VersionCirroGameObject>(Main.VersionCirroGameObject.TABLENAME, Main.VersionRowId, (r, _) =>
        {
            replyThread = Environment.CurrentManagedThreadId;
            row = r;
        });
        // The reply is checked at three points: right after the call, after the request has ended
        // on its worker, and after a frame. Only the frame's step may run the callback, which
        // keeps it on the main thread.
        Assert.Null(replyThread);
        Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), "the request never ended");
        Assert.Null(replyThread);
        shell.host.Step(1, 0.02f);

        Assert.Equal(mainThread, replyThread);
        Assert.Equal((Main.VersionRowId, "1.2.3", "1.0.0", "1.2.4"), (row!.objectId, row.version, row.ios, row.debugVersion));
        // The access list is read into the row but left out of ToString, so printing a row does
        // not show it.
        Assert.Contains(AclMarker, row.ACL);
        Assert.DoesNotContain(AclMarker, row.ToString());
    }

    [Fact]
    public void The_delivered_code_opens_the_main_menu_garage()
    {
        using var shell = new ShellFixture();
        shell.WriteShipped("1.2.3");
        Scenes.RegisterAll();
        // Waits for the manager as well as the scene name, since the garage counts as open only
        // when both are there. The menu from RegisterAll is kept here, so the run stays in it.
        shell.RunUntil(() => SceneManager.GetActiveScene().name == Scenes.MainMenu && QM_MainMenuManager.Instance != null, 400);

        Assert.Equal(Scenes.MainMenu, SceneManager.GetActiveScene().name);
        Assert.NotNull(QM_MainMenuManager.Instance);
        Assert.Single(shell.Lines(LogType.Log), l => l == "Delivered code: opening the main menu.");
    }
}
