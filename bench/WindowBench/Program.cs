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
/// change of the machine's load falls on both sides alike. Prints one line per side and the ratios to the empty frame.
/// </summary>
public static class Program
{
    const string Usage = "usage: WindowBench [--blocks N] [--block-seconds S] [--warmup S] [--scene NAME]";
    const int FramesPerSide = 200_000;
    /// <summary>Frames the bot may take from the menu to a level in play.</summary>
    const int LevelStartLimit = 3000;

    public static int Main(string[] args)
    {
        int blocks = 8;
        double blockSeconds = 0.5, warmupSeconds = 3;
        string? scene = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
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
        if (DesktopWindow.MissingDisplay() is string missing)
        {
            Console.Error.WriteLine("WindowBench: " + missing);
            return 1;
        }

        var wall = Stopwatch.StartNew();
        using var runtime = new IsolatedRuntime("glowlane-windowbench-");
        RenderSettings.Reset();
        EngineLoop.Initialize();
        // The game's window size; no frame cap and no vsync, so a frame takes what it costs.
        using DesktopWindow window = DesktopWindow.Open(new DesktopWindowOptions { vsync = false, targetFrameRate = 0 });
        AudioMixer.mute = true;
        SeededRandom.ReseedShared(1);
        Input.inputSource = new NoInput();
        GameBoot.Start("Start");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window_bench size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} blocks={blocks} block_seconds={blockSeconds} warmup_seconds={warmupSeconds} nproc={Environment.ProcessorCount} loadavg={LoadAverage()}"));

        var empty = new Side("empty", FramesPerSide);
        var menu = new Side("menu", FramesPerSide);
        var play = new Side("play", FramesPerSide);
        Action emptyFrame = EmptyFrame;
        Action gameFrame = () => window.RunFrame(1f / 60f);

        // The menu first: warm the code of both sides, then alternate.
        Alternate(new Side("empty", FramesPerSide), new Side("menu", FramesPerSide), emptyFrame, gameFrame, null, Blocks(warmupSeconds, blockSeconds), blockSeconds);
        Alternate(empty, menu, emptyFrame, gameFrame, null, blocks, blockSeconds);

        // Then the bot presses a start button and plays; only frames of the level in play count.
        var bot = new AutoplayBot(0f, 1, scene, null);
        Input.inputSource = bot;
        int started = 0;
        while (bot.level is not { playing: true } && started++ < LevelStartLimit) window.RunFrame(1f / 60f);
        GameController? level = bot.level;
        if (level is not { playing: true })
        {
            Console.Error.WriteLine(bot.failed ? $"WindowBench: no start button for \"{scene}\"" : $"WindowBench: no level started in {LevelStartLimit} frames");
            return 1;
        }
        Func<bool> playing = () => level.playing;
        Alternate(new Side("empty", FramesPerSide), new Side("play", FramesPerSide), emptyFrame, gameFrame, playing, Blocks(warmupSeconds, blockSeconds), blockSeconds);
        Alternate(empty, play, emptyFrame, gameFrame, playing, blocks, blockSeconds);

        Console.WriteLine(empty.Line());
        Console.WriteLine(menu.Line());
        Console.WriteLine(play.Line());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window_frame ratio_play_to_empty={play.msPerFrame / empty.msPerFrame:F2} ratio_menu_to_empty={menu.msPerFrame / empty.msPerFrame:F2} level_still_playing={(level.playing ? 1 : 0)} wall_s={wall.Elapsed.TotalSeconds:F1} loadavg={LoadAverage()}"));
        return 0;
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
