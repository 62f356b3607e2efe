using System.Diagnostics;
using System.Globalization;
using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// Runs a scene headless: a warm-up, then measured frames. Prints the allocation and time per frame
/// and the draw calls per frame as its last line. With --autoplay the menu opens and the autoplay bot plays
/// a level: the warm-up counts from the level's start and the measured frames end with the level.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? scene = null;
        int frames = 600, warmup = 300;
        bool autoplay = false;
        float missRate = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--autoplay": autoplay = true; break;
                case "--miss-rate" when i + 1 < args.Length: missRate = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: FrameBench [--scene NAME] [--frames N] [--warmup N] [--autoplay [--miss-rate R]]");
                    return 2;
            }
        }

        using var runtime = new IsolatedRuntime("glowlane-bench-");
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        EngineLoop.renderer = renderer;
        AutoplayBot? bot = null;
        if (autoplay)
        {
            // Same level and the same let-through cubes every run.
            Glowlane.Engine.Reactive.SeededRandom.ReseedShared(1);
            bot = new AutoplayBot(missRate, 1, scene);
            Input.inputSource = bot;
            GameBoot.Start(null);
            if (!runner.RunUntil(() => bot.currentMenu?.gc is { playing: true }, 3000))
            {
                Console.Error.WriteLine("FrameBench: the bot started no level");
                return 1;
            }
        }
        else GameBoot.Start(scene ?? "Demo");
        runner.Run(warmup);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long drawCalls = 0;
        var clock = new Stopwatch();
        // Every game object runs on this thread; background runtime threads (the JIT) are not the game's.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        GameController? level = bot?.currentMenu?.gc;
        int measured = 0;
        for (; measured < frames && (level == null || level.playing); measured++)
        {
            EngineLoop.RunFrame(runner.step);
            drawCalls += renderer.lastFrame.drawCalls;
        }
        frames = Math.Max(measured, 1);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        string line = string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} allocated_bytes_per_frame={(double)allocated / frames:0.##} ms_per_frame={clock.Elapsed.TotalMilliseconds / frames:0.###} draw_calls_per_frame={(double)drawCalls / frames:0.##}");
        if (level != null) line += $" level_collected={level.result.cubesCollected} level_missed={level.result.cubeMissed}";
        Console.WriteLine(line);
        return 0;
    }
}
