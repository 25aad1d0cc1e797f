/*
 * Checks that content is loaded by address from a shipped folder and a downloaded cache, with
 * damaged files and catalogs detected and reported. The constructor writes a valid shipped catalog
 * and points ContentCatalog at both folders; a test then alters files as needed, initialises, and
 * loads. Await must wrap an operation before its result or log lines are read, since the work runs
 * on worker tasks and the log is delivered by a host step. Dispose unhooks the log and deletes the
 * folders.
 */
using System.Text;
using Testing;

namespace Engine.Tests.Content;

public sealed class ContentCatalogTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so the GUID gives each one its
    /// own folder tree.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kavrolo-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Locked for both adding and reading, so a message logged from another thread cannot change
    /// the list during a read.
    /// </summary>
    private readonly List<(string text, LogType type)> logs = new();
    private string Shipped => Path.Combine(root, "shipped");
    private string Cache => Path.Combine(root, "cache");

    public sealed class Greeting
    {
        public string text = "";
        public int count;
    }

    /// <summary>
    /// Only the shipped folder is written here. The cache folder does not exist until a test
    /// creates it, so by default there is no downloaded content.
    /// </summary>
    public ContentCatalogTests()
    {
        Debug.echoToConsole = false;
        TestHost.Create();
        Debug.messageReceived += OnLog;
        Write(Shipped, ("Greeting", "{ \"text\": \"shipped\", \"count\": 1 }"), ("Notes", "plain text"));
        ContentCatalog.UseFolders(Shipped, Cache);
    }

    private void OnLog(string text, string stack, LogType type)
    {
        lock (logs) logs.Add((text, type));
    }

    public void Dispose()
    {
        Debug.messageReceived -= OnLog;
        TestHost.Create();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already passed.
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Writes the files together with a catalog whose entries are computed from the same bytes, so
    /// the folder is consistent until Damage alters it. Each file is named after its address plus
    /// ".json", even plain text such as "Notes", and Damage relies on that name.
    /// </summary>
    private static CatalogFile Write(string folder, params (string address, string text)[] files) =>
        ContentCatalog.WriteFolder(folder, "Test", files.Select(f =>
        {
            var bytes = Encoding.UTF8.GetBytes(f.text);
            return (CatalogFile.EntryFor(f.address, f.address + ".json", bytes), bytes);
        }));

    /// <summary>Waits for the handle's work (on a worker task), then pumps the main-thread queue for log lines.</summary>
    private static T Await<T>(T op) where T : ContentOperation
    {
        // The limit turns work that hangs into a failure naming the operation. IsDone is checked
        // separately because idle workers alone do not prove that the handle was completed.
        Assert.True(Workers.WaitIdle(TimeSpan.FromSeconds(10)), $"{op.DebugName}: its work never ended");
        Assert.True(op.IsDone, $"{op.DebugName} did not finish");
        Host.Current.Step(1, 0.02f);
        return op;
    }

    private List<string> Errors()
    {
        // ToList runs the lazy query inside the lock and returns a snapshot the caller can read
        // freely.
        lock (logs) return logs.Where(l => l.type == LogType.Error).Select(l => l.text).ToList();
    }

    [Fact]
    public void Loads_raw_bytes_text_and_records_by_address()
    {
        Assert.Equal(OperationStatus.Succeeded, Await(ContentCatalog.InitializeAsync()).Status);

        var record = Await(ContentCatalog.LoadAssetAsync<Greeting>("Greeting"));
        var text = Await(ContentCatalog.LoadAssetAsync<string>("Notes"));
        // The same address is loaded as text and as bytes: the type asked for decides the form,
        // not the catalog entry.
        var raw = Await(ContentCatalog.LoadAssetAsync<byte[]>("Notes"));

        Assert.Equal(("shipped", 1), (record.Result!.text, record.Result.count));
        Assert.Equal("plain text", text.Result);
        Assert.Equal(Encoding.UTF8.GetBytes("plain text"), raw.Result);
        // Releasing clears the handle's Result, so the values are checked before this call.
        record.Release();
        Assert.Null(record.Result);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// These words pick the branch in both Damage and Expected. Each treats an unknown word as
    /// "missing", so a new fault needs a case in both.
    /// </summary>
    public static TheoryData<string> Faults => new() { "size", "digest", "missing" };

    /// <summary>
    /// Must run after Write, so that the catalog still describes the undamaged file.
    /// </summary>
    private static void Damage(string folder, string address, string fault)
    {
        string path = Path.Combine(folder, address + ".json");
        switch (fault)
        {
            // One trailing space leaves the JSON valid, so the length is the only sign of damage
            // besides the digest.
            case "size": File.AppendAllText(path, " "); break;
            case "digest":
                var bytes = File.ReadAllBytes(path);
                // Flips one bit in the second-last byte and keeps the length, so the size check
                // passes and the digest must catch it. In the Greeting records that byte is the
                // space before the closing brace, 0x20, which becomes 0x00.
                bytes[^2] ^= 0x20;
                File.WriteAllBytes(path, bytes);
                break;
            default: File.Delete(path); break;
        }
    }

    private static string Expected(string fault) => fault switch
    {
        "size" => "bytes where the catalog says",
        "digest" => "does not match its SHA-256",
        _ => "is missing",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_downloaded_file_is_logged_and_the_shipped_copy_is_used(string fault)
    {
        // The two copies hold different text, so the result shows which one was used. The catalog
        // in the cache is intact; only the file it lists gets damaged.
        Write(Cache, ("Greeting", "{ \"text\": \"downloaded\", \"count\": 2 }"));
        Damage(Cache, "Greeting", fault);
        Await(ContentCatalog.InitializeAsync());

        var op = Await(ContentCatalog.LoadAssetAsync<Greeting>("Greeting"));

        Assert.Equal(OperationStatus.Succeeded, op.Status);
        Assert.Equal("shipped", op.Result!.text);
        Assert.Contains(Errors(), e => e.Contains(Expected(fault), StringComparison.Ordinal) && e.Contains("instead", StringComparison.Ordinal));
    }

    /// <summary>
    /// With no cache folder there is nothing to fall back on. The failure arrives through the
    /// handle's status and exception, and the message must give both the reason and the quoted
    /// address.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_file_with_no_good_copy_fails_its_handle_with_the_reason(string fault)
    {
        Damage(Shipped, "Greeting", fault);
        Await(ContentCatalog.InitializeAsync());

        var op = Await(ContentCatalog.LoadAssetAsync<Greeting>("Greeting"));

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Null(op.Result);
        Assert.Contains(Expected(fault), op.OperationException!.Message);
        Assert.Contains("\"Greeting\"", op.OperationException.Message);
    }

    [Fact]
    public void A_damaged_downloaded_catalog_is_logged_and_the_shipped_content_used()
    {
        // The constructor does not create the cache folder, and WriteAllText would throw without
        // it.
        Directory.CreateDirectory(Cache);
        File.WriteAllText(Path.Combine(Cache, CatalogFile.FileName), "{ not json");
        Assert.Equal(OperationStatus.Succeeded, Await(ContentCatalog.InitializeAsync()).Status);

        Assert.Equal("shipped", Await(ContentCatalog.LoadAssetAsync<Greeting>("Greeting")).Result!.text);
        Assert.Contains(Errors(), e => e.Contains("downloaded content catalog", StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one rule: no content, broken JSON, another format number, a path where a
    /// bare file name is required, a digest that is too short, and a repeated address. In the last
    /// case the two file names differ, so only the address can be at fault.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("[1, 2", "not valid JSON")]
    [InlineData("{ \"format\": 2, \"entries\": [] }", "format 2")]
    [InlineData("{ \"format\": 1, \"entries\": [ { \"address\": \"A\", \"file\": \"../../etc/passwd\", \"size\": 1, \"sha256\": \"0000000000000000000000000000000000000000000000000000000000000000\" } ] }", "plain file name")]
    [InlineData("{ \"format\": 1, \"entries\": [ { \"address\": \"A\", \"file\": \"a.json\", \"size\": 1, \"sha256\": \"12\" } ] }", "SHA-256")]
    [InlineData("{ \"format\": 1, \"entries\": [ { \"address\": \"A\", \"file\": \"a.json\", \"size\": 1, \"sha256\": \"0000000000000000000000000000000000000000000000000000000000000000\" }, { \"address\": \"A\", \"file\": \"b.json\", \"size\": 1, \"sha256\": \"0000000000000000000000000000000000000000000000000000000000000000\" } ] }", "twice")]
    public void A_shipped_catalog_that_is_not_sound_fails_initialisation_with_a_clear_message(string json, string expected)
    {
        File.WriteAllText(Path.Combine(Shipped, CatalogFile.FileName), json);

        var op = Await(ContentCatalog.InitializeAsync());

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Contains(expected, op.OperationException!.Message);
        Assert.False(ContentCatalog.IsInitialized);
    }

    [Fact]
    public void Asking_before_initialisation_for_an_unknown_address_or_the_wrong_type_fails_without_throwing()
    {
        // Requested before initialisation begins but inspected after it has finished, so the
        // failure must not be undone by the catalog becoming ready.
        var early = ContentCatalog.LoadAssetAsync<string>("Notes");
        Await(ContentCatalog.InitializeAsync());
        var unknown = ContentCatalog.LoadAssetAsync<string>("Nothing");
        // The address exists, but its content is plain text that cannot be read as a Greeting
        // record.
        var wrongType = Await(ContentCatalog.LoadAssetAsync<Greeting>("Notes"));

        Assert.Contains("before the content catalog was initialised", early.OperationException!.Message);
        Assert.Contains("no content at the address \"Nothing\"", unknown.OperationException!.Message);
        Assert.Contains("is not a Greeting", wrongType.OperationException!.Message);
    }

    [Fact]
    public void The_location_rewrite_sees_each_location_and_can_point_it_elsewhere()
    {
        string other = Path.Combine(root, "other");
        Write(other, ("Greeting", "{ \"text\": \"elsewhere\" }"));
        var seen = new List<ResourceLocation>();
        Await(ContentCatalog.InitializeAsync());
        // The rewritten file must still match the catalog's size and digest, so only an identical copy can stand in.
        File.Copy(Path.Combine(Shipped, "Greeting.json"), Path.Combine(other, "Copy.json"));
        // Installed after initialisation, so the list records just the location of the load below.
        // Returning InternalId unchanged leaves a location where it was.
        ContentCatalog.InternalIdTransformFunc = loc =>
        {
            seen.Add(loc);
            return loc.PrimaryKey == "Greeting" ? Path.Combine(other, "Copy.json") : loc.InternalId;
        };

        var copied = Await(ContentCatalog.LoadAssetAsync<Greeting>("Greeting"));

        Assert.Equal("shipped", copied.Result!.text);
        // The function is handed the original shipped path, once for the single load, and not the
        // path it returns.
        Assert.Equal(Path.Combine(Shipped, "Greeting.json"), seen.Single().InternalId);
        Assert.Null(seen[0].Data);
    }
}
