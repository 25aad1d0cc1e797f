/*
 * Serves a fixed set of byte arrays over loopback HTTP, keyed by request path. The constructor
 * picks a port, loads the folder and the version row into memory, and starts the accept loop in
 * the background; each request is then answered in its own task, so a slow download does not hold
 * up the others. Disposing ends both the loop and the downloads in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Probe;

/// <summary>
/// A content host and backend on 127.0.0.1 for the loading-shot probe: the version row names a newer patch, and the
/// new content (a newer version file and a larger update window) is served at a throttled rate so the download line
/// can be seen.
/// </summary>
internal sealed class ContentHostStandIn : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Filled before the accept loop starts and only read afterwards, which lets concurrent
    /// requests share it without a lock.
    /// </summary>
    private readonly Dictionary<string, byte[]> files = new();
    private readonly CancellationTokenSource stop = new();
    public readonly string baseUrl;

    public ContentHostStandIn(string remoteFolder, string version, int bytesPerSecond)
    {
        // Binding to port 0 makes the system choose a free port; the listener is closed again so
        // that the HTTP prefix, which needs an explicit number, can use it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        baseUrl = $"http://127.0.0.1:{port}/";
        foreach (var f in Directory.GetFiles(remoteFolder)) files["/content/" + Path.GetFileName(f)] = File.ReadAllBytes(f);
        files["/api/classes/version/" + Quillo.Main.VersionRowId] = Encoding.UTF8.GetBytes(
            $"{{\"objectId\":\"{Quillo.Main.VersionRowId}\",\"version\":\"{version}\",\"ios\":\"{version}\",\"debugVersion\":\"{version}\"}}");
        listener.Prefixes.Add(baseUrl);
        listener.Start();
        _ = Task.Run(() => Serve(bytesPerSecond));
    }

    private async Task Serve(int bytesPerSecond)
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, and that is how the loop ends on
            // disposal.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var response = context.Response;
                try
                {
                    if (!files.TryGetValue(context.Request.Url!.AbsolutePath, out var body))
                    {
                        response.StatusCode = 404;
                        response.Close();
                        return;
                    }
                    response.ContentLength64 = body.Length;
                    const int chunk = 16 * 1024;
                    for (int at = 0; at < body.Length; at += chunk)
                    {
                        int n = Math.Min(chunk, body.Length - at);
                        await response.OutputStream.WriteAsync(body.AsMemory(at, n), stop.Token);
                        // Bodies of up to 16 KB, such as the version row, go out without delay.
                        // Larger ones pause after each chunk: at 65536 bytes per second that is
                        // 1000 * 16384 / 65536 = 250 ms.
                        if (body.Length > chunk) await Task.Delay(1000 * chunk / bytesPerSecond, stop.Token);
                    }
                    response.Close();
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
        // Cancelling first interrupts writes and pauses under way, whose tasks then abort their
        // responses.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
