/*
 * Times cold playthroughs from two sides of a process boundary: Measure starts this program again
 * through RunChild, and Child, running in that new process, plays one level and reports its inner
 * times. The link back to the parent is standard output, where one line beginning with ChildLine
 * carries name=value fields that Field reads. The parent's clock supplies the wall time, which
 * also covers the start and exit of the process that the child cannot time itself. A child that
 * fails ends the whole measurement with a BenchException, so no summary is printed.
 */
using System.Diagnostics;
using System.Globalization;
using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// The wall time of one whole level played by the bot in a cold process, the runtime's start, the boot and the level
/// start included: what a headless playthrough pays. <see cref="Measure"/> runs this program again as child processes
/// (<see cref="ChildFlag"/>), one level each, one after another, and prints each run and the medians:
/// <c>level wall_ms=W game_s=G x_real_time=X</c>, W from starting the child to its exit.
/// </summary>
public static class LevelRun
{
    public const string ChildFlag = "--level-child";
    public const int DefaultRuns = 7;
    /// <summary>
    /// Child writes this prefix and RunChild looks for it. The closing space keeps it apart from
    /// the first field when Field splits the line.
    /// </summary>
    const string ChildLine = "level_child ";
    static readonly TimeSpan ChildLimit = TimeSpan.FromMinutes(2);

    public static int Measure(Options o)
    {
        string self = Environment.ProcessPath ?? throw new BenchException("no process path to run the levels in");
        var runs = new List<Run>();
        for (int i = 0; i < o.runs; i++)
        {
            Run r = RunChild(self, o);
            runs.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run={i + 1} wall_ms={r.wallMs:0} boot_ms={r.bootMs:0} started_ms={r.startedMs:0} level_ms={r.levelMs:0} frames={r.frames}"));
        }
        double wall = Median(runs, r => r.wallMs);
        // StartPlayed reseeds the shared random source with 1 in each child, so the first run's
        // game time stands for the others.
        double gameSeconds = runs[0].gameSeconds;
        // The speed is game time over wall time, both in milliseconds: 60 s of play in 1500 ms of
        // wall time gives 60 * 1000 / 1500 = 40.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level wall_ms={wall:0} game_s={gameSeconds:0.0} x_real_time={gameSeconds * 1000 / wall:0} runs={runs.Count} " +
            $"min_ms={runs.Min(r => r.wallMs):0} max_ms={runs.Max(r => r.wallMs):0} " +
            $"boot_ms={Median(runs, r => r.bootMs):0} started_ms={Median(runs, r => r.startedMs):0} nproc={Environment.ProcessorCount}"));
        return 0;
    }

    /// <summary>One level in this process (a child of <see cref="Measure"/>): prints its line and exits.</summary>
    public static int Child(Options o)
    {
        var wall = Stopwatch.StartNew();
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        EngineLoop.renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        AutoplayBot bot = SceneRun.StartPlayed(o, o.scene);
        double bootMs = wall.Elapsed.TotalMilliseconds;
        GameController level = SceneRun.NextLevel(runner, bot);
        // Counted from the top of the method, so it contains the boot time; only level_ms is a
        // difference. With started_ms=450 and 1450 ms on the clock at the end, level_ms is 1000.
        double startedMs = wall.Elapsed.TotalMilliseconds;
        int frames = 0;
        while (level.playing && frames < SceneRun.LevelFrameLimit)
        {
            EngineLoop.RunFrame(runner.step);
            frames++;
        }
        // Tests the level and not the frame count, so a level that ends on the last allowed frame
        // still passes.
        if (level.playing) throw new BenchException("the level did not end");
        double levelMs = wall.Elapsed.TotalMilliseconds - startedMs;
        // Frames are counted from the level's start, so game_s leaves out the boot and the menu.
        // The parent parses with the invariant culture, so the numbers must be written with it
        // too.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ChildLine}boot_ms={bootMs:0.#} started_ms={startedMs:0.#} level_ms={levelMs:0.#} frames={frames} game_s={frames * (double)runner.step:0.###}"));
        return 0;
    }

    readonly record struct Run(double wallMs, double bootMs, double startedMs, double levelMs, int frames, double gameSeconds);

    static Run RunChild(string self, Options o)
    {
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet FrameBench.dll": the host needs the program again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(LevelRun).Assembly.Location);
        psi.ArgumentList.Add(ChildFlag);
        if (o.scene != null) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(o.scene); }
        if (o.autoplay) psi.ArgumentList.Add("--autoplay");
        if (o.missRate > 0) { psi.ArgumentList.Add("--miss-rate"); psi.ArgumentList.Add(o.missRate.ToString(CultureInfo.InvariantCulture)); }

        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(psi) ?? throw new BenchException("could not start " + self);
        // Read in the background while this thread reads standard output: a child blocked on a
        // full error pipe would never close its output, and the loop below would not end.
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        string? line = null;
        while (p.StandardOutput.ReadLine() is string l)
            if (l.StartsWith(ChildLine, StringComparison.Ordinal)) line = l;
        if (!p.WaitForExit(ChildLimit))
        {
            p.Kill(entireProcessTree: true);
            throw new BenchException($"a level run took longer than {ChildLimit.TotalMinutes} minutes");
        }
        // Read after the exit, so the child's shutdown is part of the figure.
        double wallMs = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0 || line == null)
            throw new BenchException($"a level run failed (exit code {p.ExitCode}): {stderr.Result.Trim()}");
        return new Run(wallMs, Field(line, "boot_ms"), Field(line, "started_ms"), Field(line, "level_ms"),
            (int)Field(line, "frames"), Field(line, "game_s"));
    }

    /// <summary>
    /// The name must be followed directly by "=", so "boot_ms" finds 12.5 in "level_child
    /// boot_ms=12.5 frames=900". A missing field throws and does not count as zero.
    /// </summary>
    static double Field(string line, string name)
    {
        foreach (string part in line.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal))
                return double.Parse(part.AsSpan(name.Length + 1), CultureInfo.InvariantCulture);
        throw new BenchException($"a level run printed no {name}: {line}");
    }

    /// <summary>
    /// Needs at least one run, which Options.Parse ensures by raising --runs to 1. Seven runs give
    /// s[3]; four give the mean of s[1] and s[2].
    /// </summary>
    static double Median(List<Run> runs, Func<Run, double> of)
    {
        var s = runs.Select(of).Order().ToList();
        int n = s.Count;
        return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }
}
