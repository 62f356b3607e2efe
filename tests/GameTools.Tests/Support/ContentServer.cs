using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CdnServer;

namespace GameTools.Tests;

/// <summary>A web server on loopback serving a CDN folder: the in-process CdnServer or nginx.</summary>
public abstract class ContentServer : IAsyncDisposable
{
    public const string Cdn = "CdnServer", Nginx = "nginx";

    /// <summary>The server kinds a test runs against, for theories over both.</summary>
    public static TheoryData<string> Kinds => new() { Cdn, Nginx };

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public abstract string address { get; }

    /// <summary>The fault server's faults; null for a server without them (nginx).</summary>
    public virtual CdnFaults? faults => null;

    /// <summary>
    /// Cuts the next <paramref name="times"/> answers for <paramref name="path"/> halfway through their body (the
    /// fault server's Cut; for nginx, a <see cref="CuttingProxy"/> in front, when started with cuts).
    /// </summary>
    public abstract void Cut(string path, int times = 1);

    public abstract ValueTask DisposeAsync();

    /// <summary>Starts a server of <paramref name="kind"/> over <paramref name="root"/>; nginx <paramref name="withCuts"/> is reached through a <see cref="CuttingProxy"/>.</summary>
    public static async Task<ContentServer> StartAsync(string kind, string root, bool withCuts = false) => kind switch
    {
        Cdn => new CdnServerKind(await CdnServerHost.StartAsync(root)),
        Nginx when withCuts => new Proxied(await NginxServer.StartAsync(root)),
        Nginx => await NginxServer.StartAsync(root),
        _ => throw new ArgumentException("no server kind " + kind),
    };

    sealed class CdnServerKind(CdnServerHost host) : ContentServer
    {
        public override string address => host.address;
        public override CdnFaults faults => host.faults;
        public override void Cut(string path, int times = 1) => host.faults.Cut(path, times);
        public override ValueTask DisposeAsync() => host.DisposeAsync();
    }

    sealed class Proxied(NginxServer nginx) : ContentServer
    {
        readonly CuttingProxy proxy = new(new Uri(nginx.address).Port);
        public override string address => proxy.address;
        public override void Cut(string path, int times = 1) => proxy.Cut(path, times);

        public override async ValueTask DisposeAsync()
        {
            await proxy.DisposeAsync();
            await nginx.DisposeAsync();
        }
    }
}

/// <summary>
/// nginx (the Debian package) run in the foreground on a free loopback port, with the project's configuration
/// (tools/nginx/cdn.conf) and its pid, logs and temporary folders in a temporary prefix; stopped on dispose.
/// </summary>
public sealed class NginxServer : ContentServer
{
    readonly Process process;
    readonly string prefix;

    NginxServer(Process process, string prefix, int port)
    {
        this.process = process;
        this.prefix = prefix;
        address = $"http://127.0.0.1:{port}/";
    }

    public override string address { get; }

    /// <summary>The project's configuration template.</summary>
    public static string ConfigTemplate
    {
        get
        {
            for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
                if (File.Exists(Path.Combine(dir, "Glowlane.sln"))) return Path.Combine(dir, "tools", "nginx", "cdn.conf");
            throw new InvalidOperationException("the tests run outside the repository");
        }
    }

    static string Executable()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin"))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "nginx"))) return Path.Combine(dir, "nginx");
        throw new InvalidOperationException("nginx is not installed (the Debian package nginx; .ci/run installs it)");
    }

    public static async Task<NginxServer> StartAsync(string root)
    {
        string nginx = Executable();
        string template = await File.ReadAllTextAsync(ConfigTemplate);
        string lastError = "";
        // A free port can be taken between the probe and nginx's bind: try a few.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string prefix = Directory.CreateTempSubdirectory("glowlane-nginx-").FullName;
            int port = FreePort();
            string config = Path.Combine(prefix, "nginx.conf");
            await File.WriteAllTextAsync(config, template
                .Replace("@PREFIX@", prefix).Replace("@ROOT@", Path.GetFullPath(root)).Replace("@PORT@", port.ToString()));
            var start = new ProcessStartInfo(nginx)
            {
                ArgumentList = { "-p", prefix, "-c", config, "-e", Path.Combine(prefix, "error.log") },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            if (await Listening(process, prefix, port)) return new NginxServer(process, prefix, port);
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
            lastError = File.Exists(Path.Combine(prefix, "error.log")) ? await File.ReadAllTextAsync(Path.Combine(prefix, "error.log")) : "";
            lastError += await process.StandardError.ReadToEndAsync();
            Delete(prefix);
        }
        throw new InvalidOperationException("nginx did not start: " + lastError.Trim());
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // nginx writes its pid file only once its sockets are bound: with our pid in it, the port is ours and not
    // another test's server that took it first.
    static async Task<bool> Listening(Process process, string prefix, int port)
    {
        long until = Environment.TickCount64 + 10_000;
        string pidFile = Path.Combine(prefix, "nginx.pid");
        while (Environment.TickCount64 < until && !process.HasExited)
        {
            if (PidIn(pidFile) != process.Id)
            {
                await Task.Delay(20);
                continue;
            }
            using var socket = new TcpClient();
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(20);
            }
        }
        return false;
    }

    static int PidIn(string file)
    {
        try { return int.TryParse(File.ReadAllText(file).Trim(), out int pid) ? pid : 0; }
        catch (IOException) { return 0; }
    }

    public override void Cut(string path, int times = 1) =>
        throw new InvalidOperationException("nginx cuts nothing: start it with withCuts: true to put a cutting proxy in front");

    public override async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
        Delete(prefix);
    }

    static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
