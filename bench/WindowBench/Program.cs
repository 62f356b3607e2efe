using System.Diagnostics;
using System.Globalization;
using Glowlane.Engine;
using Glowlane.Engine.Desktop;
using Glowlane.Engine.Reactive;
using Raylib_cs;

namespace Glowlane.WindowBench;

/// <summary>
/// The cost of a frame in a real window with the frame cap off: the game's menu and a level played by the autoplay
/// bot, each in blocks alternating with blocks of empty raylib frames (begin, clear, end) in the same window, so a
/// change of the machine's load falls on both sides alike. Every window size (540x960 and 1280x720 unless told) is
/// measured in several runs; each run prints its sides and ratios, each size the median ratios of its runs.
/// </summary>
public static class Program
{
    const string Usage = "usage: WindowBench [--runs N] [--size WxH]... [--blocks N] [--block-seconds S] [--warmup S] [--scene NAME]";
    const int FramesPerSide = 200_000;
    /// <summary>Frames the bot may take from the menu (or a finished level) to a level in play.</summary>
    const int LevelStartLimit = 6000;
    static readonly (int w, int h)[] DefaultSizes = [(540, 960), (1280, 720)];

    public static int Main(string[] args)
    {
        int blocks = 6, runs = 3;
        double blockSeconds = 0.5, warmupSeconds = 3;
        string? scene = null;
        var sizes = new List<(int w, int h)>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--runs" when i + 1 < args.Length: runs = Bounded(args[++i], 1, 20); break;
                    case "--size" when i + 1 < args.Length: sizes.Add(Size(args[++i])); break;
                    case "--blocks" when i + 1 < args.Length: blocks = Bounded(args[++i], 1, 50); break;
                    case "--block-seconds" when i + 1 < args.Length: blockSeconds = Bounded(args[++i], 0.05, 2); break;
                    case "--warmup" when i + 1 < args.Length: warmupSeconds = Bounded(args[++i], 0, 10); break;
                    case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                    default: throw new ArgumentException(Usage);
                }
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (sizes.Count == 0) sizes.AddRange(DefaultSizes);
        if (DesktopWindow.MissingDisplay() is string missing)
        {
            Console.Error.WriteLine("WindowBench: " + missing);
            return 1;
        }

        var wall = Stopwatch.StartNew();
        using var runtime = new IsolatedRuntime("glowlane-windowbench-");
        RenderSettings.Reset();
        EngineLoop.Initialize();
        // No frame cap and no vsync, so a frame takes what it costs.
        using DesktopWindow window = DesktopWindow.Open(new DesktopWindowOptions { width = sizes[0].w, height = sizes[0].h, vsync = false, targetFrameRate = 0 });
        AudioMixer.mute = true;
        SeededRandom.ReseedShared(1);
        Input.inputSource = new NoInput();
        GameBoot.Start("Start");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window_bench sizes={string.Join(',', sizes.Select(z => $"{z.w}x{z.h}"))} runs={runs} blocks={blocks} block_seconds={blockSeconds} warmup_seconds={warmupSeconds} nproc={Environment.ProcessorCount} loadavg={LoadAverage()}"));

        Action emptyFrame = EmptyFrame;
        Action gameFrame = () => window.RunFrame(1f / 60f);
        var menuRatios = sizes.Select(_ => new List<(double wall, double cpu)>()).ToArray();
        var playRatios = sizes.Select(_ => new List<(double wall, double cpu)>()).ToArray();

        // The menu at every size first, with nothing pressed: warm the code of both sides, then alternate.
        for (int z = 0; z < sizes.Count; z++)
        {
            Resize(window, sizes[z]);
            Alternate(new Side("empty", FramesPerSide), new Side("menu", FramesPerSide), emptyFrame, gameFrame, null, Blocks(warmupSeconds, blockSeconds), blockSeconds);
            for (int r = 0; r < runs; r++)
            {
                var empty = new Side("empty", FramesPerSide);
                var menu = new Side("menu", FramesPerSide);
                Alternate(empty, menu, emptyFrame, gameFrame, null, blocks, blockSeconds);
                menuRatios[z].Add(Report(sizes[z], r, empty, menu));
            }
        }

        // Then the bot presses a start button and plays; only frames of a level in play count (it plays the next
        // level when one ends).
        var bot = new AutoplayBot(0f, 1, scene, null);
        Input.inputSource = bot;
        for (int z = 0; z < sizes.Count; z++)
        {
            Resize(window, sizes[z]);
            bool warm = false;
            for (int r = 0; r < runs; r++)
            {
                var empty = new Side("empty", FramesPerSide);
                var play = new Side("play", FramesPerSide);
                while (play.blocks < blocks)
                {
                    GameController? level = NextLevel(window, bot);
                    if (level == null)
                    {
                        Console.Error.WriteLine(bot.failed ? $"WindowBench: no start button for \"{scene}\"" : $"WindowBench: no level started in {LevelStartLimit} frames");
                        return 1;
                    }
                    Func<bool> playing = () => level.playing;
                    if (!warm)
                    {
                        Alternate(new Side("empty", FramesPerSide), new Side("play", FramesPerSide), emptyFrame, gameFrame, playing, Blocks(warmupSeconds, blockSeconds), blockSeconds);
                        warm = true;
                    }
                    Alternate(empty, play, emptyFrame, gameFrame, playing, blocks - play.blocks, blockSeconds);
                }
                playRatios[z].Add(Report(sizes[z], r, empty, play));
            }
        }

        for (int z = 0; z < sizes.Count; z++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window_frame size={sizes[z].w}x{sizes[z].h} ratio_play_to_empty={Median(playRatios[z], r => r.wall):F2} ratio_menu_to_empty={Median(menuRatios[z], r => r.wall):F2} runs={runs} play_runs=[{Runs(playRatios[z])}] menu_runs=[{Runs(menuRatios[z])}] cpu_ratio_play_to_empty={Median(playRatios[z], r => r.cpu):F2} cpu_ratio_menu_to_empty={Median(menuRatios[z], r => r.cpu):F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window_bench wall_s={wall.Elapsed.TotalSeconds:F1} loadavg={LoadAverage()}"));
        return 0;
    }

    /// <summary>Prints a run's two sides and its ratio; returns the ratio.</summary>
    static (double wall, double cpu) Report((int w, int h) size, int run, Side empty, Side game)
    {
        double ratio = game.msPerFrame / empty.msPerFrame, cpu = game.cpuMsPerFrame / empty.cpuMsPerFrame;
        string head = $"window_run size={size.w}x{size.h} run={run + 1} ";
        Console.WriteLine(head + empty.Line());
        Console.WriteLine(head + game.Line());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{head}ratio_{game.name}_to_empty={ratio:F2} cpu_ratio_{game.name}_to_empty={cpu:F2}"));
        return (ratio, cpu);
    }

    static double Median(List<(double wall, double cpu)> runs, Func<(double wall, double cpu), double> of) => Side.Median(runs.Select(of).ToList());

    static string Runs(List<(double wall, double cpu)> runs) => string.Join(' ', runs.Select(r => r.wall.ToString("F2", CultureInfo.InvariantCulture)));

    static void Resize(DesktopWindow window, (int w, int h) size)
    {
        if (Raylib.GetScreenWidth() == size.w && Raylib.GetScreenHeight() == size.h) return;
        window.SetSize(size.w, size.h);
        // A few frames for the window system and the renderer's targets to follow.
        for (int i = 0; i < 10; i++) window.RunFrame(1f / 60f);
        if (Raylib.GetScreenWidth() != size.w || Raylib.GetScreenHeight() != size.h)
            throw new InvalidOperationException($"the window did not take the size {size.w}x{size.h} (it is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()})");
    }

    /// <summary>The level in play, or once the bot has started the next one; null when none started.</summary>
    static GameController? NextLevel(DesktopWindow window, AutoplayBot bot)
    {
        int frames = 0;
        while (bot.level is not { playing: true } && frames++ < LevelStartLimit && !bot.failed) window.RunFrame(1f / 60f);
        return bot.level is { playing: true } level ? level : null;
    }

    static (int w, int h) Size(string text)
    {
        string[] parts = text.Split('x');
        if (parts.Length != 2) throw new ArgumentException($"expected a size WxH, got \"{text}\"\n{Usage}");
        return (Bounded(parts[0], 64, 4096), Bounded(parts[1], 64, 4096));
    }

    static void Alternate(Side a, Side b, Action frameA, Action frameB, Func<bool>? canRunB, int blocks, double seconds)
    {
        for (int i = 0; i < blocks && (canRunB == null || canRunB()); i++)
        {
            a.Block(frameA, seconds);
            b.Block(frameB, seconds, canRunB);
        }
    }

    static int Blocks(double warmupSeconds, double blockSeconds) => (int)Math.Ceiling(warmupSeconds / (2 * blockSeconds));

    /// <summary>The least a frame in the window costs: nothing drawn but the clear.</summary>
    static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    static T Bounded<T>(string text, T min, T max) where T : System.Numerics.INumber<T>
    {
        if (!T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out T? v) || v < min || v > max)
            throw new ArgumentException($"expected a number from {min} to {max}, got \"{text}\"\n{Usage}");
        return v;
    }

    /// <summary>Nothing pressed, nowhere: the menu stays as it is.</summary>
    sealed class NoInput : IInputSource
    {
        public void Poll(InputFrame frame) { }
    }
}
