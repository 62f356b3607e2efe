/*
 * Runs three benchmarks in a fixed order, prints a table after each, and ends with a summary that
 * sets the main ratios beside their goals. Main serves one temporary folder from an in-process
 * server; the download and start-up benches share that server, while the update bench starts its
 * own inside Run. Each bench fills its Samples and byte or request counts during Run, and the
 * print methods only read them, so a bench must have run before its table is printed. The CDN
 * settings and controller instance are static state that the benches repoint at their own server,
 * and Main puts them back at the end.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using GameTools.CDN;
using Glowlane.Engine;

namespace Glowlane.ContentBench;

/// <summary>
/// Content-delivery figures against an in-process loopback CDN: a big download through the CDN client against a
/// plain HttpClient, a cold start (everything downloaded) against a warm start (everything from the cache), and the
/// updates of a big bundle: whole, resumed after a cut, and by delta.
/// </summary>
public static class Program
{
    const int bigBytes = 50 * 1024 * 1024;
    const int bundles = 100;
    /// <summary>
    /// A double, so dividing a byte count by it keeps the fraction: 1,572,864 bytes print as 1.5,
    /// where an integer divisor would give 1.
    /// </summary>
    const double mib = 1024 * 1024;
    /// <summary>
    /// The client may take at most 5 % longer than the plain side, judged on the paired ratio.
    /// </summary>
    const double downloadGoal = 1.05;

    /// <summary>
    /// Missed goals only change the printed text and the exit code stays 0; a failed check inside a
    /// bench throws and ends the run instead.
    /// </summary>
    public static int Main()
    {
        // Covers threads started later, and the next line this one, so decimals print with a point
        // whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Console.WriteLine("ContentBench: content delivery over a loopback CDN (127.0.0.1, in process)");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.ProcessArchitecture}, .NET {Environment.Version}");
        Console.WriteLine("frames: EngineLoop.RunFrame(1/60) back to back on the main thread (no sleep); extra rows: the client with a 1 ms sleep per frame, the WebRequest alone");
        Console.WriteLine("sizes: MiB = 1,048,576 bytes; allocations are GC.GetTotalAllocatedBytes(true) around one run (every thread, the server's too)");
        Console.WriteLine();

        // Declared outside the try, so it is deleted only after the finally block has stopped the
        // server reading from it.
        using var folder = new CdnFolder(bigBytes, bundles, 20 * 1024, 50 * 1024);
        // Started from a pool thread because this thread blocks on the result: a continuation
        // posted back here could not run.
        CdnServer.CdnServerHost cdn = Task.Run(() => CdnServer.CdnServerHost.StartAsync(folder.root)).GetAwaiter().GetResult();
        try
        {
            var download = new DownloadBench(folder.bigPath, cdn.address + folder.bigPath, folder.bigBody);
            // The isolated runtime ends with this block; the later benches create a new one for
            // each run or pair of runs.
            using (new IsolatedRuntime("glowlane-contentbench-"))
            {
                EngineLoop.Initialize();
                BunnyCDNController.Settings.LoadUrl = cdn.address;
                BaseCDNController.Instance = null;
                // Warm-up ends between 5 and 30 rounds, once the last three client and plain runs
                // each lie within 10 % of their fastest. An even 40 measured rounds lets each side
                // go first 20 times.
                download.Run(minWarmup: 5, maxWarmup: 30, measured: 40);
            }
            PrintDownload(download);

            var startup = new StartupBench(cdn, folder.bundleIds);
            // The warm-up count is repeated as literal text in PrintStartup's heading, so change
            // both together.
            startup.Run(warmup: 3, measured: 7);
            PrintStartup(startup, folder);

            using var update = new UpdateBench();
            // Runs six rounds, the first uncounted.
            update.Run(rounds: 5);
            PrintUpdate(update);

            PrintSummary(download, startup, update);
        }
        finally
        {
            BunnyCDNController.Settings.Reset();
            BaseCDNController.Instance = null;
            Task.Run(() => cdn.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        return 0;
    }

    static void PrintDownload(DownloadBench b)
    {
        Console.WriteLine($"1. Download of {bigBytes / mib:0} MiB ({b.warmupRounds} warm-up rounds, then {b.plainSide.count} interleaved runs per side)");
        Console.WriteLine($"   {"side",-24} {"min ms",8} {"median ms",10} {"MiB/s (med)",12} {"alloc MiB (med)",16}");
        // Throughput comes from the median: 50 MiB in 25 ms is 50 / 0.025 = 2000 MiB/s.
        foreach (Samples s in new[] { b.client, b.plainSide, b.clientSleeping, b.webRequest })
            Console.WriteLine($"   {s.name,-24} {s.Min,8:0.0} {s.Median,10:0.0} {bigBytes / mib / (s.Median / 1000),12:0} {s.MedianBytes / mib,16:0.0}");
        Console.WriteLine($"   ratio client/plain: of medians {b.client.Median / b.plainSide.Median:0.000}, of mins {b.client.Min / b.plainSide.Min:0.000}, median of paired runs {b.client.PairedRatio(b.plainSide):0.000} (goal <= {downloadGoal:0.00})");
        Console.WriteLine();
    }

    static void PrintStartup(StartupBench b, CdnFolder folder)
    {
        Console.WriteLine($"2. Start-up with {bundles} bundles ({folder.smallTotalBytes / mib:0.0} MiB in all), {b.cold.count} runs each after 3 warm-up pairs, fresh runtime per run");
        Console.WriteLine($"   {"start",-24} {"min ms",8} {"median ms",10} {"requests",9} {"alloc MiB (med)",16}");
        Console.WriteLine($"   {b.cold.name,-24} {b.cold.Min,8:0.0} {b.cold.Median,10:0.0} {Requests(b.coldRequests),9} {b.cold.MedianBytes / mib,16:0.0}");
        Console.WriteLine($"   {b.warm.name,-24} {b.warm.Min,8:0.0} {b.warm.Median,10:0.0} {Requests(b.warmRequests),9} {b.warm.MedianBytes / mib,16:0.0}");
        Console.WriteLine($"   ratio cold/warm (median): {b.cold.Median / b.warm.Median:0.0}");
        Console.WriteLine();
    }

    /// <summary>
    /// Shares of the bundle's bytes fetched, not of time. A cut at 90 % leaves about 0.10 to fetch,
    /// and one changed asset of fifty is 0.02, so both goals leave some room above that. The
    /// summary repeats these numbers as literal text.
    /// </summary>
    const double resumeGoal = 0.12, deltaGoal = 0.05;

    static void PrintUpdate(UpdateBench b)
    {
        Console.WriteLine($"3. Updates of a {b.size / mib:0.0} MiB bundle ({UpdateBench.Assets} text assets of 1 MiB), each a whole content start, {b.whole.count} runs each after one warm-up");
        Console.WriteLine($"   {"update",-34} {"min ms",8} {"median ms",10} {"fetched MiB",12} {"share",7}");
        // The fetched figures are those of the last round, since each run overwrites them, while
        // the times cover all counted rounds.
        Row(b.whole, b.wholeFetched, b.size);
        Row(b.resumed, b.resumeFetched, b.size, $"  (cut at {100 * b.cutShare:0.0} %)");
        Row(b.delta, b.deltaFetched, b.size);
        Console.WriteLine($"   time against the whole download (median): resume {b.resumed.Median / b.whole.Median:0.00}, delta {b.delta.Median / b.whole.Median:0.00}");
        Console.WriteLine();
    }

    /// <summary>
    /// The cast keeps the share fractional: 5 MiB of 50 gives 0.100, where dividing two longs would
    /// give 0.
    /// </summary>
    static void Row(Samples s, long fetched, long size, string note = "") =>
        Console.WriteLine($"   {s.name,-34} {s.Min,8:0.0} {s.Median,10:0.0} {fetched / mib,12:0.00} {(double)fetched / size,7:0.000}{note}");

    // Every run should ask for the same files; a spread would show here as "min-max".
    static string Requests(List<int> counts) => counts.Min() == counts.Max() ? counts[0].ToString() : $"{counts.Min()}-{counts.Max()}";

    static void PrintSummary(DownloadBench d, StartupBench s, UpdateBench u)
    {
        double ratio = d.client.PairedRatio(d.plainSide);
        Console.WriteLine("Summary");
        Console.WriteLine($"   {"figure",-40} {"value",12}");
        Console.WriteLine($"   {"download client median (ms)",-40} {d.client.Median,12:0.0}");
        Console.WriteLine($"   {"download plain median (ms)",-40} {d.plainSide.Median,12:0.0}");
        // The unrounded ratio is compared, so 1.0504 prints as 1.050 and still misses the goal.
        Console.WriteLine($"   {"download ratio client/plain (paired)",-40} {ratio,12:0.000} {(ratio <= downloadGoal ? "(goal met)" : "(goal missed)")}");
        Console.WriteLine($"   {"download client alloc (MiB)",-40} {d.client.MedianBytes / mib,12:0.0}");
        Console.WriteLine($"   {"download plain alloc (MiB)",-40} {d.plainSide.MedianBytes / mib,12:0.0}");
        Console.WriteLine($"   {"cold start median (ms), requests",-40} {s.cold.Median,12:0.0} {Requests(s.coldRequests)}");
        Console.WriteLine($"   {"warm start median (ms), requests",-40} {s.warm.Median,12:0.0} {Requests(s.warmRequests)}");
        Console.WriteLine($"   {"start ratio cold/warm",-40} {s.cold.Median / s.warm.Median,12:0.0}");
        // These byte shares decide the resume and delta goals; the time ratios printed next are
        // not judged.
        double resume = (double)u.resumeFetched / u.size, delta = (double)u.deltaFetched / u.size;
        Console.WriteLine($"   {"resume / whole download time (median)",-40} {u.resumed.Median / u.whole.Median,12:0.00}");
        Console.WriteLine($"   {"delta / whole download time (median)",-40} {u.delta.Median / u.whole.Median,12:0.00}");
        Console.WriteLine($"resume_ratio={resume:0.000} {(resume <= resumeGoal ? "(goal <= 0.12 met)" : "(goal <= 0.12 missed)")}");
        Console.WriteLine($"delta_ratio={delta:0.000} {(delta <= deltaGoal ? "(goal <= 0.05 met)" : "(goal <= 0.05 missed)")}");
    }
}
