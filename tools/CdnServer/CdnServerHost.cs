using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CdnServer;

/// <summary>
/// Serves a CDN folder over HTTP on 127.0.0.1 as a static host does (Range, several ranges as multipart/byteranges,
/// If-Range, ETag, Last-Modified), with injectable <see cref="CdnFaults"/>. Used by the command-line tool and,
/// in process, by tests.
/// </summary>
public sealed class CdnServerHost : IAsyncDisposable
{
    readonly WebApplication app;
    readonly PhysicalFileProvider files;
    readonly TextWriter? log;
    readonly CancellationTokenSource stopping = new();
    readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    int total;
    bool disposed;

    CdnServerHost(WebApplication app, PhysicalFileProvider files, CdnFaults faults, TextWriter? log)
    {
        this.app = app;
        this.files = files;
        this.faults = faults;
        this.log = log == null ? null : TextWriter.Synchronized(log);
    }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string address { get; private set; } = "";

    /// <summary>The faults in force; change them while the server runs.</summary>
    public CdnFaults faults { get; }

    /// <summary>The folder served.</summary>
    public string root => files.Root;

    /// <summary>Requests received for <paramref name="path"/> (without the leading "/").</summary>
    public int RequestCount(string path) => counts.TryGetValue(path.TrimStart('/'), out int n) ? n : 0;

    /// <summary>Requests received for any path.</summary>
    public int RequestCount() => Volatile.Read(ref total);

    /// <summary>
    /// Starts serving <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0 picks a free port).
    /// Each request writes one line to <paramref name="log"/>: method, path, status, bytes sent.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static async Task<CdnServerHost> StartAsync(string root, int port = 0, CdnFaults? faults = null, TextWriter? log = null)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("No CDN folder at " + root);
        var files = new PhysicalFileProvider(Path.GetFullPath(root));

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The host must not take over the process's Ctrl+C and SIGTERM: the caller owns the lifetime.
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var host = new CdnServerHost(app, files, faults ?? new CdnFaults(), log);

        app.Use(host.CountAndLog);
        app.Use(host.InjectFault);
        app.Use(host.ServeSeveralRanges);
        // CDN files have no extension ("masterConfig", bundle ids), so every file is plain bytes.
        // The physical provider keeps requests inside the root and hides dot files.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });

        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        host.address = addresses!.Addresses.First().TrimEnd('/') + "/";
        return host;
    }

    async Task CountAndLog(HttpContext context, RequestDelegate next)
    {
        string path = context.Request.Path.Value ?? "/";
        counts.AddOrUpdate(path.TrimStart('/'), 1, static (_, n) => n + 1);
        Interlocked.Increment(ref total);

        var counting = new CountingStream(context.Response.Body);
        context.Response.Body = counting;
        try { await next(context); }
        finally { log?.WriteLine($"{context.Request.Method} {path} {context.Response.StatusCode} {counting.bytesWritten}"); }
    }

    async Task InjectFault(HttpContext context, RequestDelegate next)
    {
        string path = (context.Request.Path.Value ?? "").TrimStart('/');
        if (faults.TryGet(path, out CdnFault fault) && await FaultResponder.Answer(context, fault, files, path, stopping.Token)) return;
        await next(context);
    }

    // The static file middleware answers one range; a request for several gets multipart/byteranges here.
    async Task ServeSeveralRanges(HttpContext context, RequestDelegate next)
    {
        string path = (context.Request.Path.Value ?? "").TrimStart('/');
        if ((HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)) && FileResponder.AsksSeveralRanges(context.Request))
        {
            IFileInfo file = files.GetFileInfo(path);
            if (file.Exists && !file.IsDirectory && !IsHidden(path))
            {
                try { await FileResponder.Send(context, file, new Misbehaviour(), context.RequestAborted); }
                catch (Exception e) when (e is OperationCanceledException or IOException) { context.Abort(); }
                return;
            }
        }
        await next(context);
    }

    // The physical provider hides dot files from the static files; the range answer hides them too.
    static bool IsHidden(string path) => path.Split('/').Any(s => s.StartsWith('.'));

    /// <summary>Ends stalled responses and stops the server.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        stopping.Cancel();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5))) await app.StopAsync(limit.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        files.Dispose();
        stopping.Dispose();
    }

    sealed class CallerOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken token) => Task.CompletedTask;
        public Task StopAsync(CancellationToken token) => Task.CompletedTask;
    }
}
