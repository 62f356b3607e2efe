/*
 * Measures score servers under load, with the servers, the game's bot and the database tool all
 * run as child processes. Main parses the options, gets a PostgreSQL connection, creates a new
 * database, has the bot play the honest runs, and only then starts the server instances one after
 * another. Their addresses and the runs go to a Load object, which is called in a fixed order:
 * Register, Run, Report. Report's result becomes the exit code. Cleanup kills the servers first,
 * then stops and deletes the cluster if it was started here.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Npgsql;

namespace Glowlane.ScoreLoad;

/// <summary>
/// Load and abuse against real score servers: several instances on one PostgreSQL database, many clients submitting
/// honest runs (replays the game's bot wrote) and tampered ones, and reading boards, for a bounded time. Prints
/// throughput, latencies, verification throughput per core, and checks that no honest run was lost or counted twice
/// and that every tampered run was refused or scored by its replay.
/// </summary>
public static class Program
{
    sealed class Options
    {
        public int seconds = 60, clients = 200, instances = 2, runs = 1000;
        /// <summary>
        /// Null unless given; Main then derives the count from the processor count and the number
        /// of instances.
        /// </summary>
        public int? workers;
        public string? db;
    }

    const string Usage = """
        Usage: ScoreLoad [--seconds N] [--clients N] [--instances N] [--workers N] [--runs N] [--db CONNECTION]
          --seconds N    how long the clients send (default 60)
          --clients N    concurrent clients (default 200)
          --instances N  score server instances on the one database (default 2)
          --workers N    verification workers per instance (default: the cores shared out)
          --runs N       honest runs the game's bot plays first (default 1000)
          --db CONNECTION  a PostgreSQL cluster to use (a new database is made on it); default: tools/scoredb in /tmp
        """;

    /// <summary>
    /// Returns 2 for a bad command line, before any process is started. Later exceptions are not
    /// caught here; they leave after the finally block has run.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"ScoreLoad: {e.Message}\n{Usage}");
            return 2;
        }
        // Stays null when --db is given, which is how the finally block knows to leave that
        // cluster alone.
        string? clusterDir = null;
        var servers = new List<Process>();
        try
        {
            // The directory is assigned while the argument is evaluated, before StartCluster runs,
            // so a start that throws is still stopped and deleted below.
            string admin = o.db ?? await StartCluster(clusterDir = Path.Combine("/tmp", "glowlane-scoreload-" + Guid.NewGuid().ToString("N")[..8]));
            string db = await NewDatabase(admin);
            int cores = Environment.ProcessorCount;
            // One core is left out of the division and each instance gets at least one worker: 8
            // cores and 2 instances give 7 / 2 = 3 each, 2 cores and 2 instances give 0, raised to
            // 1.
            int workers = o.workers ?? Math.Max(1, (cores - 1) / o.instances);

            Console.WriteLine($"playing {o.runs} honest runs with the game's bot...");
            var clock = Stopwatch.StartNew();
            List<Honest> honest = await HonestRuns.Play(o.runs, cores);
            Console.WriteLine($"  {honest.Count} runs in {clock.Elapsed.TotalSeconds:0.0} s");

            var urls = new List<string>();
            for (int i = 0; i < o.instances; i++)
            {
                var (p, url) = await StartServer(db, workers);
                // Recorded before the next instance starts, so if that one throws, this one is
                // still killed.
                servers.Add(p);
                urls.Add(url);
            }
            Console.WriteLine($"{o.instances} instances ({workers} verification workers each) on one database: {string.Join(", ", urls)}");

            var load = new Load(o.clients, o.seconds, urls, honest);
            await load.Register();
            Console.WriteLine($"{o.clients} clients for {o.seconds} s...");
            await load.Run();
            return await load.Report(db, workers * o.instances, cores);
        }
        finally
        {
            foreach (Process p in servers)
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            if (clusterDir != null)
            {
                // Disposed Npgsql connections stay open in their pool, so this process's own are
                // closed before the cluster is stopped.
                NpgsqlConnection.ClearAllPools();
                await Scoredb("stop", clusterDir);
                Directory.Delete(clusterDir, recursive: true);
            }
        }
    }

    static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index past the value, so the loop does not read it as an
            // option. An option at the end of the line throws.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} expects a value");
            // NumberStyles.None takes digits only, so "-5", "+5" and "1,000" are refused, as is a
            // number too large for int. Both bounds are allowed.
            int Number(int min, int max) =>
                int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n
                    : throw new ArgumentException($"{a} expects a whole number from {min} to {max}");
            switch (a)
            {
                case "--seconds": o.seconds = Number(1, 3600); break;
                case "--clients": o.clients = Number(1, 5000); break;
                case "--instances": o.instances = Number(1, 16); break;
                case "--workers": o.workers = Number(1, 256); break;
                case "--runs": o.runs = Number(1, 100_000); break;
                case "--db": o.db = Value(); break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        return o;
    }

    static string RepoRoot => typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;

    static async Task<string> StartCluster(string dir)
    {
        // Port 0 lets the system choose a free port. It is read while the listener holds it, then
        // released for the cluster to bind.
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        string output = await Scoredb("start", dir, port.ToString(CultureInfo.InvariantCulture));
        // The connection string is the last line scoredb prints. Without the Trim, a closing
        // newline would make the last element empty.
        return output.Trim().Split('\n')[^1];
    }

    static async Task<string> Scoredb(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(RepoRoot, "tools", "scoredb")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        // Both pipes are read at once: if stderr were left until stdout ended, a child filling the
        // stderr pipe would block and neither side would finish.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0) throw new InvalidOperationException($"tools/scoredb {string.Join(' ', args)}: {await err}");
        return output;
    }

    static async Task<string> NewDatabase(string admin)
    {
        // The tick count keeps names apart when several runs use the same --db cluster.
        string name = "scoreload_" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        await using (var conn = new NpgsqlConnection(admin))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);   // a name made here, not outside input
            await cmd.ExecuteNonQueryAsync();
        }
        // Keeps the admin connection's other settings. Pools belong to a process, so the limit of
        // 60 applies to each process using this string, not to all of them together.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 60 }.ConnectionString;
    }

    /// <summary>
    /// Starts one instance on a port the system picks and learns its address from the "listening
    /// on" line. Output that ends without that line leads to the exception at the bottom; 60
    /// seconds without it cancels the read, which throws too.
    /// </summary>
    static async Task<(Process, string)> StartServer(string db, int workers)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "ScoreServer.dll"), "--db", db, "--port", "0", "--workers", workers.ToString(CultureInfo.InvariantCulture),
                     "--submits-per-minute", "1000000", "--requests-per-minute", "10000000", "--registers-per-hour", "1000000" })
            info.ArgumentList.Add(a);
        Process p = Process.Start(info)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        p.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await p.StandardOutput.ReadLineAsync(limit.Token) is string line)
        {
            Match m = Regex.Match(line, @"listening on (\S+)");
            if (m.Success)
            {
                // Stdout stays redirected for the life of the server, so it must be read on; a
                // full pipe would block the server at its next write.
                _ = Task.Run(async () => { while (await p.StandardOutput.ReadLineAsync() != null) { } });
                return (p, m.Groups[1].Value.TrimEnd('/') + "/");
            }
        }
        throw new InvalidOperationException("a server instance did not start");
    }
}

/// <summary>An honest run: the replay the game wrote and the result its level line printed.</summary>
public sealed record Honest(byte[] bytes, int score, string board)
{
    /// <summary>
    /// Uppercase hex digest of the replay's content. The record's equality compares the bytes array
    /// by reference, so use this to tell whether two replays are the same.
    /// </summary>
    public readonly string hash = Convert.ToHexString(SHA256.HashData(bytes));
}

/// <summary>Honest runs from the game itself: headless bot processes in parallel, each playing its share of levels.</summary>
public static class HonestRuns
{
    public static async Task<List<Honest>> Play(int runs, int processes)
    {
        // The replay store keeps a process's newest 100 runs.
        int per = Math.Min(90, (runs + processes - 1) / processes);
        // Rounds up so that the last job takes the rest. For 1000 runs and 8 processes, 125 each
        // is cut to 90, giving 12 jobs: 11 of 90 and one of 10.
        int count = (runs + per - 1) / per;
        string[] scenes = ["city", "dunes", "glacier"];
        // Miss rates cycle through 0.05 to 0.30 in six steps while scenes cycle in three, so each
        // scene meets two rates (the first 0.05 and 0.20). The seed differs for every job, so jobs
        // that share scene and rate still differ.
        var jobs = Enumerable.Range(0, count).Select(i => PlayOne(scenes[i % scenes.Length], 1000 + i, Math.Min(per, runs - i * per), 0.05f + 0.05f * (i % 6)));
        var all = new List<Honest>();
        using var gate = new SemaphoreSlim(processes);
        var tasks = jobs.Select(async job => { await gate.WaitAsync(); try { return await job; } finally { gate.Release(); } }).ToList();
        // Awaited in job order, so the list's order does not depend on which process ends first.
        foreach (var t in tasks) all.AddRange(await t);
        return all;
    }

    static async Task<List<Honest>> PlayOne(string scene, int seed, int levels, float missRate)
    {
        await Task.Yield();
        // A data directory per process keeps the replay stores apart, so the store's limit counts
        // for each job alone.
        string data = Directory.CreateTempSubdirectory("glowlane-scoreload-runs-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Glowlane.dll"), "--headless", "--autoplay", "--play", scene,
                         "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
                         "--miss-rate", missRate.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            info.Environment["GLOWLANE_DATA_DIR"] = data;
            using Process p = Process.Start(info)!;
            Task<string> err = p.StandardError.ReadToEndAsync();
            string output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            if (p.ExitCode != 0) throw new InvalidOperationException($"the bot failed: {await err}");
            var list = new List<Honest>();
            // Only level lines that name a replay match; others are skipped, so the list can be
            // shorter than the levels asked for. The replay is read into memory here because the
            // directory is deleted on return. The board is the lowercase scene and the level, so
            // scene=City level=3 gives "city/3".
            foreach (Match m in Regex.Matches(output, @"^level scene=(\S+) level=(\d+) scoreCount=(\d+) .* replay=(\S+)$", RegexOptions.Multiline))
                list.Add(new Honest(await File.ReadAllBytesAsync(m.Groups[4].Value), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                    $"{m.Groups[1].Value.ToLowerInvariant()}/{m.Groups[2].Value}"));
            return list;
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
