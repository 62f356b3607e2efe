using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glowlane.Engine.Tests.Networking;

/// <summary>
/// A real HTTP server on 127.0.0.1 for network tests, with scripted answers per path: files, status codes,
/// responses that stall, bodies cut short. Unknown paths answer 404.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener;
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public LoopbackServer()
    {
        listener = StartOnFreePort(out int port);
        baseUrl = $"http://127.0.0.1:{port}/";
        loop = Task.Run(Serve);
    }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string baseUrl { get; }

    /// <summary>Paths requested so far, in order (without the leading "/").</summary>
    public readonly ConcurrentQueue<string> requested = new();

    public string Url(string path) => baseUrl + path;

    public void Route(string path, Func<HttpListenerContext, CancellationToken, Task> handler) => routes[path] = handler;

    public void File(string path, byte[] body, int status = 200) => Route(path, (c, _) => Reply(c, status, body));

    public void Status(string path, int status, string body = "") => File(path, Encoding.UTF8.GetBytes(body), status);

    /// <summary>Sends the headers and <paramref name="firstPart"/> bytes of the body, then waits for <paramref name="release"/> to send the rest.</summary>
    public void InTwoParts(string path, byte[] body, int firstPart, SemaphoreSlim release) => Route(path, async (c, token) =>
    {
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body.AsMemory(0, firstPart), token);
        await c.Response.OutputStream.FlushAsync(token);
        await release.WaitAsync(token);
        await c.Response.OutputStream.WriteAsync(body.AsMemory(firstPart), token);
        c.Response.Close();
    });

    /// <summary>Accepts the request and never answers.</summary>
    public void Stall(string path) => Route(path, (_, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>Promises <paramref name="declaredLength"/> bytes, sends <paramref name="sent"/> of them and drops the connection.</summary>
    public void CutAfter(string path, int declaredLength, int sent) => Route(path, async (c, token) =>
    {
        c.Response.ContentLength64 = declaredLength;
        await c.Response.OutputStream.WriteAsync(new byte[sent], token);
        await c.Response.OutputStream.FlushAsync(token);
        c.Response.Abort();
    });

    /// <summary>Answers <paramref name="status"/> with a Location header pointing at <paramref name="location"/>.</summary>
    public void Redirect(string path, string location, int status = 302) => Route(path, (c, _) =>
    {
        c.Response.RedirectLocation = location;
        return Reply(c, status, []);
    });

    /// <summary>Streams <paramref name="length"/> zero bytes chunked, without a Content-Length.</summary>
    public void Chunked(string path, long length) => Route(path, async (c, token) =>
    {
        c.Response.SendChunked = true;
        byte[] chunk = new byte[64 * 1024];
        for (long sent = 0; sent < length; sent += chunk.Length)
            await c.Response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, length - sent)), token);
        c.Response.Close();
    });

    static async Task Reply(HttpListenerContext c, int status, byte[] body)
    {
        c.Response.StatusCode = status;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath.TrimStart('/');
        requested.Enqueue(path);
        try
        {
            if (routes.TryGetValue(path, out var handler)) await handler(context, stop.Token);
            else await Reply(context, 404, Encoding.UTF8.GetBytes("not found"));
        }
        catch (Exception)
        {
            // The client went away or the server is stopping; the connection just ends.
            try { context.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    static HttpListener StartOnFreePort(out int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();

            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Cancel();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
