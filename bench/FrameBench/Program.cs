using System.Diagnostics;
using System.Globalization;
using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// Runs a scene headless: a warm-up, then measured frames. Prints the allocation and time per frame
/// and the draw calls per frame as its last line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? scene = null;
        int frames = 600, warmup = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: FrameBench [--scene NAME] [--frames N] [--warmup N]");
                    return 2;
            }
        }

        using var runtime = new IsolatedRuntime("glowlane-bench-");
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        EngineLoop.renderer = renderer;
        GameBoot.Start(scene ?? "Demo");
        runner.Run(warmup);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long drawCalls = 0;
        var clock = new Stopwatch();
        // Every game object runs on this thread; background runtime threads (the JIT) are not the game's.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < frames; i++)
        {
            EngineLoop.RunFrame(runner.step);
            drawCalls += renderer.lastFrame.drawCalls;
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} allocated_bytes_per_frame={(double)allocated / frames:0.##} ms_per_frame={clock.Elapsed.TotalMilliseconds / frames:0.###} draw_calls_per_frame={(double)drawCalls / frames:0.##}"));
        return 0;
    }
}
