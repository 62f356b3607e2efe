using Glowlane.Engine;
using Glowlane.Engine.Content;
using Glowlane.Engine.Reactive;

namespace Glowlane.FrameBench;

/// <summary>One scene in a fresh runtime: warm-up, then the measured window.</summary>
public static class SceneRun
{
    public const string PlayScene = "Play";
    public const int DefaultFrames = 3000;
    /// <summary>Frames a level may take to start or to end before the run gives up.</summary>
    public const int LevelFrameLimit = 100000;

    public static List<string> BuildListNames()
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        ContentLoader.Install();
        var names = new List<string>();
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) names.Add(SceneManager.GetDefinition(i).name);
        return names;
    }

    /// <param name="scene">A build-list scene, or null with <c>--autoplay</c> for the menu's first start button.</param>
    /// <param name="boot">Brings up the menu instead of <see cref="GameBoot.Start"/> (played runs only).</param>
    public static string Measure(Options o, string? scene, Action<HeadlessRunner>? boot = null)
    {
        using var runtime = new IsolatedRuntime("glowlane-bench-");
        var renderer = new HeadlessRenderer();
        var runner = new HeadlessRunner();
        EngineLoop.renderer = renderer;
        bool played = o.autoplay || string.Equals(scene, PlayScene, StringComparison.OrdinalIgnoreCase);
        if (!played)
        {
            GameBoot.Start(scene);
            Warmup.Run(runner.step, static () => true, o.warmupFloor);
            return Window(o.frames ?? DefaultFrames, runner.step, renderer, null).Line();
        }

        AutoplayBot bot = StartPlayed(o, scene, boot == null ? null : () => boot(runner));
        // Whole levels warm the code; the measured level is a later one, from its first frame after the start, and
        // the same one whatever the warm-up took: the shared random source is reseeded before it is made.
        Warmup.Run(runner.step, static () => true, o.warmupFloor);
        if (!runner.RunUntil(() => bot.level is not { playing: true }, LevelFrameLimit)) throw new BenchException("the level did not end");
        SeededRandom.ReseedShared(1);
        GameController level = NextLevel(runner, bot);
        string playing = SceneManager.GetActiveScene().name;
        if (o.autoplay && scene != null && !string.Equals(playing, scene, StringComparison.OrdinalIgnoreCase))
            throw new BenchException($"the menu started a level in {playing}, not in {scene}");
        // The frame that ends the level starts the finish screen: a one-off, not a frame of play.
        FrameStats stats = Window(o.frames ?? int.MaxValue, runner.step, renderer, () => level.playing);
        if (level.playing && o.frames == null) throw new BenchException("the level did not end");
        return stats.Line() + $" level_collected={level.result.cubesCollected} level_missed={level.result.cubeMissed}";
    }

    /// <summary>Boots the Play scene, or with <c>--autoplay</c> the menu, with the bot as the input.</summary>
    public static AutoplayBot StartPlayed(Options o, string? scene, Action? boot = null)
    {
        // Same levels and the same let-through cubes every run.
        SeededRandom.ReseedShared(1);
        var bot = new AutoplayBot(o.missRate, 1, o.autoplay ? scene : null);
        Input.inputSource = bot;
        if (boot != null) boot();
        else GameBoot.Start(o.autoplay ? null : PlayScene);
        return bot;
    }

    /// <summary>Runs until a level other than the one playing now has started, and returns it.</summary>
    public static GameController NextLevel(HeadlessRunner runner, AutoplayBot bot)
    {
        GameController? current = bot.level;
        if (!runner.RunUntil(() => bot.level is { playing: true } gc && gc != current, LevelFrameLimit))
            throw new BenchException("the bot started no level");
        return bot.level!;
    }

    /// <summary>
    /// Measures up to <paramref name="frames"/> frames, while <paramref name="holds"/> (null: always); a frame after
    /// which it no longer holds ends the window uncounted.
    /// </summary>
    public static FrameStats Window(int frames, float step, HeadlessRenderer renderer, Func<bool>? holds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var stats = new FrameStats();
        stats.Begin();
        for (int i = 0; i < frames && (holds == null || holds()); i++) stats.Frame(step, renderer, holds);
        stats.End();
        return stats;
    }
}
