/*
 * Answers HTTP requests from the tests on the local machine and logs them, so a test can check
 * which paths, ranges and keys were sent. The constructor finds a port and starts the Serve loop,
 * which gives each request its own task; that task logs the request, takes an Answer from Handle
 * and sends it. The file table and the log are concurrent collections because these tasks and the
 * test use them at the same time. Dispose ends both the loop and any delayed answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Shell;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port, serving answers from memory. Each request goes to
/// <see cref="Handle"/>; the default serves <see cref="files"/> by path, with ranges. An answer can be slowed down,
/// fail, or be cut short after some bytes.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// A null cutAfter sends the whole body; a number below its length sends that many bytes and
    /// then breaks the connection. A negative rangeFrom means no Content-Range header.
    /// </summary>
    public sealed record Answer(int status, byte[] body, int? cutAfter = null, int delayMs = 0, long rangeFrom = -1);

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    public readonly ConcurrentDictionary<string, byte[]> files = new();
    public readonly ConcurrentQueue<(string path, string? range, string? key)> requests = new();
    /// <summary>
    /// Asked first for each request; returning null lets the file table answer.
    /// </summary>
    public Func<HttpListenerRequest, Answer?>? Override;
    public readonly string baseUrl;

    public LoopbackServer()
    {
        // HttpListener needs a definite port in its prefix, so a probe on port 0 lets the system
        // pick a free one. The probe is stopped before the listener takes the port over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Count(string path) => requests.Count(r => r.path == path);

    public static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Serves every file of a content folder under "content/".</summary>
    public void ServeFolder(string folder)
    {
        // The bytes are read now, so later changes on disk are not served until the folder is
        // added again.
        foreach (var file in Directory.GetFiles(folder)) files["/content/" + Path.GetFileName(file)] = File.ReadAllBytes(file);
    }

    private Answer Handle(HttpListenerRequest request)
    {
        if (Override?.Invoke(request) is { } custom) return custom;
        string path = request.Url!.AbsolutePath;
        if (!files.TryGetValue(path, out var body)) return new Answer(404, Json("{\"error\":\"not found\"}"));
        string? range = request.Headers["Range"];
        // Only an open range with a start inside the body is honoured: "bytes=100-" on 250 bytes
        // sends the last 150 with status 206. A closed range such as "bytes=0-99" does not parse,
        // and it gets the whole body with 200, as does a start at or past the end.
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && long.TryParse(range[6..].TrimEnd('-'), out long from) && from < body.Length)
            return new Answer(206, body[(int)from..], rangeFrom: from);
        return new Answer(200, body);
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // A task for each request keeps a delayed answer from holding up the others.
            _ = Task.Run(async () =>
            {
                var request = context.Request;
                // Logged before the answer is chosen or delayed, so failed and cut requests count
                // too.
                requests.Enqueue((request.Url!.AbsolutePath, request.Headers["Range"], request.Headers["X-Cirro-Key"]));
                var answer = Handle(request);
                var response = context.Response;
                try
                {
                    if (answer.delayMs > 0) await Task.Delay(answer.delayMs, stop.Token);
                    response.StatusCode = answer.status;
                    // The full length is announced even when the body will be cut, so the client
                    // can tell that bytes are missing.
                    response.ContentLength64 = answer.body.Length;
                    if (answer.rangeFrom >= 0) response.Headers["Content-Range"] = $"bytes {answer.rangeFrom}-{answer.rangeFrom + answer.body.Length - 1}/*";
                    int send = Math.Min(answer.cutAfter ?? answer.body.Length, answer.body.Length);
                    await response.OutputStream.WriteAsync(answer.body.AsMemory(0, send));
                    await response.OutputStream.FlushAsync();
                    if (send < answer.body.Length) response.Abort();
                    else response.Close();
                }
                catch (Exception)
                {
                    try { response.Abort(); } catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling first wakes answers still waiting out their delay; closing the listener then
        // releases the loop.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
