using System.Diagnostics;
using System.Globalization;
using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// The wall time of one whole level played by the bot from a cold process, the boot and the level start included:
/// what a headless playthrough test pays.
/// </summary>
public static class LevelRun
{
    public static int WallTime(Options o)
    {
        var wall = Stopwatch.StartNew();
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        EngineLoop.renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        AutoplayBot bot = SceneRun.StartPlayed(o, o.scene);
        double bootMs = wall.Elapsed.TotalMilliseconds;
        GameController level = SceneRun.NextLevel(runner, bot);
        double startedMs = wall.Elapsed.TotalMilliseconds;
        int frames = 0;
        var gameTime = 0.0;
        while (level.playing && frames < SceneRun.LevelFrameLimit)
        {
            EngineLoop.RunFrame(runner.step);
            gameTime += runner.step;
            frames++;
        }
        wall.Stop();
        if (level.playing) throw new BenchException("the level did not end");
        double seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level_wall_ms={seconds * 1000:0.#} boot_ms={bootMs:0.#} started_ms={startedMs:0.#} level_frames={frames} game_seconds={gameTime:0.#} realtime_x={gameTime / seconds:0.#}"));
        return 0;
    }
}
