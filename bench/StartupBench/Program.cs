/*
 * Compares how long the game and a bare raylib window take to reach their first frame. Main checks
 * the options, the display and the game's executable, then lets two Side objects start child
 * processes in turn; the empty side is this same program, called with a flag that sends Main into
 * EmptyWindow. Each child reports its own time in a line starting with Marker, while the parent
 * times the span from the spawn until it reads that line. Each Side collects its samples over the
 * rounds, and Main closes with the ratios of their medians.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Glowlane.StartupBench;

/// <summary>
/// Time from process start to the first presented frame: the game on its menu against an empty raylib
/// window with the game's window settings. Runs each as a child process, interleaved, and prints medians.
/// </summary>
public static class Program
{
    const string EmptyWindowFlag = "--empty-window";
    /// <summary>
    /// Both children must begin their result line with exactly this text. The equals sign belongs
    /// to it, so that Field can parse the number right behind it.
    /// </summary>
    const string Marker = "first_frame_ms=";
    const string PresentedField = "presented_ms=";
    static readonly TimeSpan ChildLimit = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        // Comes before the option loop, which does not know this flag and would answer it with the
        // usage text.
        if (args.Length == 1 && args[0] == EmptyWindowFlag) return EmptyWindow();

        int runs = 10, warmup = 2;
        string? app = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                // Made absolute because Side.Run takes the child's working directory from this
                // path.
                case "--app" when i + 1 < args.Length: app = Path.GetFullPath(args[++i]); break;
                default:
                    Console.Error.WriteLine("usage: StartupBench [--runs N] [--warmup N] [--app PATH-TO-Glowlane]");
                    return 2;
            }
        }
        // One of the two variables is enough. Both sides open a window, so this is checked before
        // a child is started.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("StartupBench: no display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 1;
        }
        app ??= DefaultApp();
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"StartupBench: {app} is missing; build the App in the same configuration first");
            return 1;
        }
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");

        var game = new Side("game", app, "--report-first-frame");
        var empty = new Side("empty", self, EmptyWindowFlag);
        Console.WriteLine($"app={app} runs={runs} warmup={warmup} nproc={Environment.ProcessorCount}");
        // With the defaults this makes 12 rounds: rounds 0 and 1 run but are not recorded, rounds
        // 2 to 11 give the 10 samples of each side.
        for (int i = 0; i < warmup + runs; i++)
        {
            // Interleaved, so a drift of the machine's load falls on both sides alike.
            game.Run(record: i >= warmup);
            empty.Run(record: i >= warmup);
        }
        game.Print();
        empty.Print();
        // Each ratio divides two medians: 450 ms for the game and 300 ms for the empty window
        // print as 1.50.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio first_frame game/empty={Median(game.firstFrame) / Median(empty.firstFrame):F2} presented game/empty={Median(game.presented) / Median(empty.presented):F2} wall game/empty={Median(game.wall) / Median(empty.wall):F2}"));
        return 0;
    }

    /// <summary>The Glowlane built next to this bench: src/App/bin/CONFIG/TFM of the same repository.</summary>
    static string DefaultApp()
    {
        // Relies on the bench's own output folder ending in CONFIG/TFM: the last folder name is
        // taken as the framework and its parent as the configuration.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        // Climbs towards the root until a folder holds the solution file. The path returned is not
        // checked here; Main tests that the executable exists.
        for (DirectoryInfo? d = baseDir; d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glowlane.sln")))
                return Path.Combine(d.FullName, "src", "App", "bin", config, tfm, OperatingSystem.IsWindows() ? "Glowlane.exe" : "Glowlane");
        throw new InvalidOperationException("Glowlane.sln not found above " + baseDir.FullName + "; pass --app");
    }

    /// <summary>
    /// The three lists grow together, one entry per recorded run, so the same index means the same
    /// run in each. The first two hold the child's own figures, the third the parent's.
    /// </summary>
    sealed class Side(string name, string path, string flag)
    {
        public readonly List<double> firstFrame = [];
        public readonly List<double> presented = [];
        public readonly List<double> wall = [];

        /// <summary>
        /// A warm-up run goes through the same steps and also throws when the child prints no
        /// figure; it only stores nothing.
        /// </summary>
        public void Run(bool record)
        {
            var psi = new ProcessStartInfo(path, flag)
            {
                WorkingDirectory = Path.GetDirectoryName(path)!,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Without a content server the game opens straight on the menu.
            psi.Environment.Remove("GLOWLANE_CDN_URL");
            var clock = Stopwatch.StartNew();
            using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + path);
            p.ErrorDataReceived += (_, _) => { };
            // Drains the error pipe and drops the text, so a talkative child cannot stall on a
            // full pipe while this thread waits for its standard output.
            p.BeginErrorReadLine();
            double? ms = null, shown = null;
            double seen = 0;
            while (p.StandardOutput.ReadLine() is string line)
            {
                if (!line.StartsWith(Marker, StringComparison.Ordinal)) continue;
                // Taken before the line is parsed, so parsing adds nothing to the time.
                seen = clock.Elapsed.TotalMilliseconds;
                ms = Field(line, Marker);
                // A side that does nothing after presenting (the empty window) prints only the first figure.
                shown = line.Contains(PresentedField, StringComparison.Ordinal) ? Field(line, PresentedField) : ms;
                break;
            }
            // The figures are already read at this point, so killing a child that lingers does not
            // lose its sample.
            if (!p.WaitForExit(ChildLimit)) p.Kill(entireProcessTree: true);
            // ExitCode throws while a process is still running, hence the -1 for a child that has
            // not yet gone.
            if (ms == null) throw new InvalidOperationException($"{name}: {path} {flag} printed no {Marker} (exit code {(p.HasExited ? p.ExitCode : -1)})");
            if (!record) return;
            firstFrame.Add(ms.Value);
            presented.Add(shown!.Value);
            wall.Add(seen);
        }

        public void Print() => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: first_frame_ms median={Median(firstFrame):F0} min={firstFrame.Min():F0} max={firstFrame.Max():F0}; presented_ms median={Median(presented):F0}; spawn_to_line_ms median={Median(wall):F0}"));

        /// <summary>
        /// The caller must know that the name is in the line. In "first_frame_ms=412
        /// presented_ms=430" the first value starts at 15 and the next space is at 18, which leaves
        /// "412"; the last field has no space behind it and runs to the end of the line.
        /// </summary>
        static double Field(string line, string name)
        {
            int at = line.IndexOf(name, StringComparison.Ordinal) + name.Length;
            int end = line.IndexOf(' ', at);
            return double.Parse(line.AsSpan(at, (end < 0 ? line.Length : end) - at), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Sorts a copy, so the samples stay in run order. Needs at least one value: ten give the mean
    /// of s[4] and s[5], three give s[1].
    /// </summary>
    static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        int n = s.Count;
        return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    /// <summary>The baseline: the game's window settings, one cleared frame, the same measure, gone.</summary>
    static int EmptyWindow()
    {
        // Keeps raylib's information messages out of the standard output, which the parent reads.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "empty");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        // The time first: asking for the process start costs a few ms the first time.
        DateTime now = DateTime.Now;
        using var self = Process.GetCurrentProcess();
        // Both times are local, so their difference is valid; it counts from the start of the
        // process and so includes the start of the runtime.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker}{(now - self.StartTime).TotalMilliseconds:F0}"));
        // Closed after the figure is printed, so the teardown is not measured.
        Raylib.CloseWindow();
        return 0;
    }
}
